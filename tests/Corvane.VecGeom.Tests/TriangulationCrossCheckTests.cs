/*
 * Compares the constrained Delaunay triangulator with NetTopologySuite and checks it on country
 * outlines read from a fixture file. Run produces our index list, and the TriangleSet overloads
 * bring both libraries' results into one form, so that triangle order and starting corner do not
 * matter. ToPolygon rebuilds a polygon from the builder's edges, giving the other library the same
 * input. The country test needs no second library: it checks the result against areas computed
 * from the rings.
 */
using System.Numerics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate;
using NetTopologySuite.Triangulate.Polygon;

namespace Corvane.VecGeom.Tests;

/// <summary>Cross-checks against a triangulator this project does not write, and real outlines.</summary>
public class TriangulationCrossCheckTests
{
    private static readonly GeometryFactory Factory = new();

    private static List<int> Run(CVMeshBuilder builder, bool interiorOnly)
    {
        new CVTriangulator { pool = new CVObjectPool(), keepExterior = !interiorOnly }.Triangulate(builder);
        return builder.Indices.ToList();
    }

    /// <summary>Triangles as sorted vertex triples, the vertices found by their coordinates.</summary>
    private static SortedSet<string> TriangleSet(CVMeshBuilder builder, IEnumerable<NetTopologySuite.Geometries.Polygon> triangles)
    {
        // Widening float to double is exact, so corners can be looked up by equality. A corner
        // that is not an input vertex throws instead of being matched to a near one.
        var index = new Dictionary<(double, double), int>();
        for (int i = 0; i < builder.Vertices.Count; i++) index[(builder.Vertices[i].X, builder.Vertices[i].Y)] = i;
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var triangle in triangles)
        {
            // The ring of a triangle has four coordinates, the last repeating the first, so three
            // are taken. Sorting makes 3, 0, 1 and 0, 1, 3 the same key, "0,1,3".
            var corners = triangle.ExteriorRing.Coordinates.Take(3).Select(c => index[(c.X, c.Y)]).Order().ToArray();
            set.Add(string.Join(",", corners));
        }
        return set;
    }

    private static SortedSet<string> TriangleSet(IReadOnlyList<int> indices)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        for (int t = 0; t < indices.Count; t += 3) set.Add(string.Join(",", new[] { indices[t], indices[t + 1], indices[t + 2] }.Order()));
        return set;
    }

    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 500)]
    [InlineData(3, 3000)]
    public void DelaunayOfRandomPointsMatchesNetTopologySuite(int seed, int n)
    {
        // Lattice points would not do here: four corners of a grid square lie on one circle,
        // either diagonal is then Delaunay, and the two libraries could rightly differ.
        var input = TriangulationInputs.RandomPoints(seed, n, integer: false);
        var ours = TriangleSet(Run(input.Builder, interiorOnly: false));
        var builder = new DelaunayTriangulationBuilder();
        builder.SetSites(input.Builder.Vertices.Select(v => new Coordinate(v.X, v.Y)).ToArray());
        var theirs = TriangleSet(input.Builder, ((GeometryCollection)builder.GetTriangles(Factory)).Geometries.Cast<NetTopologySuite.Geometries.Polygon>());
        Assert.Equal(theirs, ours);
    }

    [Theory]
    [InlineData(1, 80, 2, 12)]
    [InlineData(2, 400, 4, 30)]
    [InlineData(3, 2000, 6, 60)]
    public void ConstrainedDelaunayOfPolygonsWithHolesMatchesNetTopologySuite(int seed, int outer, int rows, int holeVertices)
    {
        // The third argument counts rows and columns alike, so 2, 4 and 6 give 4, 16 and 36 holes.
        var input = TriangulationInputs.PolygonWithHoles(seed, outer, rows, holeVertices);
        var ours = Run(input.Builder, interiorOnly: true);
        var polygon = ToPolygon(input.Builder);
        var theirs = ((GeometryCollection)ConstrainedDelaunayTriangulator.Triangulate(polygon)).Geometries.Cast<NetTopologySuite.Geometries.Polygon>().ToList();
        // The area is checked against both the other library's triangles and the polygon itself,
        // so a shared gap or overlap would not pass unnoticed.
        Assert.Null(TriangulationValidator.CheckSelection(input.Builder, ours, theirs.Sum(t => t.Area)));
        Assert.Null(TriangulationValidator.CheckSelection(input.Builder, ours, polygon.Area));
        Assert.Equal(TriangleSet(input.Builder, theirs), TriangleSet(ours));
    }

    /// <summary>The builder's contours (closed edge loops, in edge order) as a polygon: the loop with
    /// the largest area is the shell, the others holes.</summary>
    private static NetTopologySuite.Geometries.Polygon ToPolygon(CVMeshBuilder builder)
    {
        var rings = new List<LinearRing>();
        var points = new List<Coordinate>();
        int start = -1;
        foreach (var edge in builder.Edges)
        {
            // A start of -1 means no loop is open. The walk relies on each contour's edges being
            // consecutive and returning to its first vertex before the next contour begins.
            if (start < 0) start = edge.first;
            points.Add(new Coordinate(builder.Vertices[edge.first].X, builder.Vertices[edge.first].Y));
            if (edge.second == start)
            {
                // A linear ring must be closed, so the first point is repeated at the end.
                points.Add(points[0]);
                rings.Add(Factory.CreateLinearRing(points.ToArray()));
                points.Clear();
                start = -1;
            }
        }
        // Sorts by descending area, which puts the shell first. Polygon areas are unsigned here,
        // so holes of either winding sort correctly.
        rings.Sort((a, b) => Factory.CreatePolygon(b).Area.CompareTo(Factory.CreatePolygon(a).Area));
        return Factory.CreatePolygon(rings[0], rings.Skip(1).ToArray());
    }

    public static TheoryData<string, int> CountryPolygons()
    {
        var data = new TheoryData<string, int>();
        // Only the name and the turn go into the test data; the test reads the rings again by
        // name. Names must therefore be unique in the fixture, or Single throws.
        foreach (var (name, _) in ReadCountries())
            foreach (int quarterTurns in new[] { 0, 1, 2, 3 }) data.Add(name, quarterTurns);
        return data;
    }

    /// <summary>Polygons with holes of real country outlines (integer coordinates), each checked in
    /// four orientations: every outline edge present, counter-clockwise, the hull covered once and
    /// the interior's area exactly the outlines' area.</summary>
    [Theory]
    [MemberData(nameof(CountryPolygons))]
    public void CountryOutlinesWithHolesTriangulateExactly(string name, int quarterTurns)
    {
        var rings = ReadCountries().Single(c => c.Name == name).Rings;
        var builder = new CVMeshBuilder();
        double area = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            // A quarter turn only swaps and negates coordinates, so it adds no rounding, yet it
            // changes the order in which a sweep meets the points.
            var turned = rings[r].Select(p => TriangulationFixtures.Turn(p, quarterTurns)).ToList();
            double ringArea = Math.Abs(TriangulationInputs.Add(builder, turned));
            // The first ring is the outline and the later ones are holes. Add returns a signed
            // area, so its absolute value is used and the winding in the fixture does not matter.
            area += r == 0 ? ringArea : -ringArea;
        }
        var full = Run(builder, interiorOnly: false);
        Assert.Null(TriangulationValidator.CheckHullTriangulation(builder, full, delaunay: true));
        Assert.Null(TriangulationValidator.CheckSelection(builder, Run(builder, interiorOnly: true), area));
    }

    private static List<(string Name, List<List<Vector2>> Rings)> ReadCountries()
        => TriangulationFixtures.Read("country-outlines.txt", "polygon");
}
