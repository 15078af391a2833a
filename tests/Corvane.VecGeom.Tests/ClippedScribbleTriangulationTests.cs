using System.Numerics;
using Clipper2Lib;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;

namespace Corvane.VecGeom.Tests;

/// <summary>The rings Clipper2 makes of self-crossing scribbles (non-zero union, rounded to the
/// integer grid): either the sweep refuses them and they really cross or touch inside an edge, as
/// rounding can leave them, or the interior is exactly the faces an independent winding count puts
/// inside an odd number of rings, with Clipper2's area wherever no face is wound other than 0 or 1.</summary>
public class ClippedScribbleTriangulationTests
{
    private static readonly double[] ReportedScribble = [0, 0, 18, 18, 8, 3, 4, 12, 15, 19, 16, 14, 2, 13, 18, 11, 13, 7, 17, 4, 10, 6, 18, 9, 4, 17];

    [Theory]
    [InlineData(12, 20, 400)]
    [InlineData(8, 12, 400)]
    [InlineData(100, 1000, 15)]
    [InlineData(40, 10_000_000, 10)]
    public void RandomScribbles(int points, long extent, int cases)
    {
        for (int seed = 0; seed < cases; seed++)
        {
            var random = new Random(seed);
            var path = new Path64(points);
            for (int i = 0; i < points; i++) path.Add(new Point64(random.NextInt64(extent), random.NextInt64(extent)));
            string? fault = Check(path);
            Assert.True(fault is null, $"{points} points in {extent}, seed {seed}: {fault}");
        }
    }

    /// <summary>The scribble that was reported covering too little, at every grid step from 1 to 2^-20.</summary>
    [Fact]
    public void ReportedScribbleAtEveryGridStep()
    {
        for (int bits = 0; bits <= 20; bits++)
        {
            var path = new Path64();
            for (int i = 0; i < ReportedScribble.Length; i += 2)
                path.Add(new Point64((long)Math.ScaleB(ReportedScribble[i], bits), (long)Math.ScaleB(ReportedScribble[i + 1], bits)));
            string? fault = Check(path);
            Assert.True(fault is null, $"grid step 2^-{bits}: {fault}");
        }
    }

    private static string? Check(Path64 path)
    {
        var clipper = new Clipper64();
        clipper.AddSubject(new Paths64 { path });
        var rings = new Paths64();
        clipper.Execute(ClipType.Union, FillRule.NonZero, rings);
        rings.RemoveAll(r => r.Count < 3);
        var builder = new CVMeshBuilder();
        foreach (Path64 ring in rings)
        {
            var list = new CVPooledList<Vector2>(ring.Count);
            foreach (Point64 p in ring) list.Add(new Vector2(p.X, p.Y));
            builder.AddContour(list);
        }
        var triangulator = new CVTriangulator { pool = new CVObjectPool(), refineDelaunay = false };
        try
        {
            triangulator.Triangulate(builder);
        }
        catch (ArgumentException refusal)
        {
            return RingsMeetInsideAnEdge(rings) ? null : $"refused rings that meet only at vertices: {refusal.Message}";
        }
        string? fault = TriangulationValidator.CheckHullTriangulation(builder, builder.Indices, delaunay: false);
        if (fault is not null) return fault;

        var odd = new HashSet<(int, int, int)>();
        double oddArea = 0;
        bool woundOnce = true;
        foreach (int[] face in builder.Indices.Chunk(3))
        {
            int winding = Winding(builder, face);
            woundOnce &= winding is 0 or 1;
            if ((winding & 1) == 0) continue;
            odd.Add(Sorted(face));
            oddArea += TriangulationValidator.TwiceArea(builder, face[0], face[1], face[2]) / 2;
        }
        triangulator.keepExterior = false;
        triangulator.Triangulate(builder);
        if (!odd.SetEquals(builder.Indices.Chunk(3).Select(Sorted))) return "the interior is not the faces inside an odd number of rings";
        return TriangulationValidator.CheckSelection(builder, builder.Indices, woundOnce ? Clipper.Area(rings) : oddArea);
    }

    private static (int, int, int) Sorted(int[] face)
    {
        int[] s = face.Order().ToArray();
        return (s[0], s[1], s[2]);
    }

    /// <summary>The winding number of the rings' directed edges about the face's centroid, exactly
    /// (coordinates times three).</summary>
    private static int Winding(CVMeshBuilder builder, int[] face)
    {
        Int128 X(int i) => (long)builder.Vertices[i].X;
        Int128 Y(int i) => (long)builder.Vertices[i].Y;
        Int128 cx = X(face[0]) + X(face[1]) + X(face[2]), cy = Y(face[0]) + Y(face[1]) + Y(face[2]);
        int winding = 0;
        foreach (CVIntPair edge in builder.Edges)
        {
            Int128 px = 3 * X(edge.first), py = 3 * Y(edge.first), qx = 3 * X(edge.second), qy = 3 * Y(edge.second);
            Int128 side = (qx - px) * (cy - py) - (cx - px) * (qy - py);
            if (py <= cy) { if (qy > cy && side > 0) winding++; }
            else if (qy <= cy && side < 0) winding--;
        }
        return winding;
    }

    /// <summary>Whether two ring edges cross, or a ring corner lies inside an edge, by trying every pair.</summary>
    private static bool RingsMeetInsideAnEdge(Paths64 rings)
    {
        var edges = new List<(Point64 A, Point64 B)>();
        foreach (Path64 ring in rings)
            for (int i = 0; i < ring.Count; i++) edges.Add((ring[i], ring[(i + 1) % ring.Count]));
        static int Turn(Point64 a, Point64 b, Point64 c) => (((Int128)b.X - a.X) * ((Int128)c.Y - a.Y) - ((Int128)b.Y - a.Y) * ((Int128)c.X - a.X)).CompareTo(0);
        static bool Inside(Point64 a, Point64 b, Point64 p)
            => p != a && p != b && Turn(a, b, p) == 0 && p.X >= Math.Min(a.X, b.X) && p.X <= Math.Max(a.X, b.X) && p.Y >= Math.Min(a.Y, b.Y) && p.Y <= Math.Max(a.Y, b.Y);
        for (int i = 0; i < edges.Count; i++)
            for (int j = i + 1; j < edges.Count; j++)
            {
                var (a, b) = edges[i];
                var (c, d) = edges[j];
                if (Turn(a, b, c) * Turn(a, b, d) < 0 && Turn(c, d, a) * Turn(c, d, b) < 0) return true;
                if (Inside(a, b, c) || Inside(a, b, d) || Inside(c, d, a) || Inside(c, d, b)) return true;
            }
        return false;
    }
}
