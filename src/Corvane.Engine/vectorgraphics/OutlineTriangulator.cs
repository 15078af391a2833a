using Clipper2Lib;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate.Polygon;
using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Triangulates the rings of an <see cref="OutlineClipper"/> result. The vector-path library's
/// sweep triangulates all rings at once (every ring vertex kept, faces inside an odd number of rings
/// selected); where it refuses rings that touch inside an edge, those edges are split at the touching
/// corners (<see cref="RingConformer"/>) and the sweep runs again. Its result is taken only when it
/// covers the rings' area (grid areas are exact integers; only slivers of rounding may differ) with
/// every triangle wound the same way. Where the sweep still refuses the rings (clipping's rounding can
/// leave them crossing by a grid step), each outer ring is triangulated with its holes by ear
/// clipping, redone with the constrained Delaunay method where the area does not match, and refused
/// if that fails too.</summary>
internal static class OutlineTriangulator
{
    private static readonly GeometryFactory Factory = new();

    /// <summary>Largest polygon (rings and holes) handed to ear clipping, whose time grows with the square
    /// of the points: about a second at this size.</summary>
    private const int MaxEarClippingPoints = 20_000;

    // The library's working lists, its triangulator and its mesh builder (whose arrays and tables grow to the largest
    // shape), kept between shapes so that each shape reuses them.
    [ThreadStatic] private static CVObjectPool? workingLists;
    [ThreadStatic] private static CVTriangulator? sweeper;
    [ThreadStatic] private static CVMeshBuilder? ringBuilder;

    /// <summary>How often the sweep's result was not taken and ear clipping ran instead on this thread (tests read it;
    /// counted per thread so that shapes triangulated elsewhere at the same time do not show).</summary>
    [ThreadStatic] internal static int EarClippingRuns;

    public static GridMesh Triangulate(PolyTree64 tree)
    {
        var mesh = new GridMesh();
        return TrySweep(tree, mesh) ? mesh : TriangulateByEarClipping(tree);
    }

    /// <summary>The fallback alone: each outer ring with its holes by ear clipping.</summary>
    internal static GridMesh TriangulateByEarClipping(PolyTree64 tree)
    {
        EarClippingRuns++;
        int largest = LargestPolygon(tree);
        if (largest > MaxEarClippingPoints)
            throw new ShapeGeometryException(
                FormattableString.Invariant($"a ring with its holes has {largest} points, too many to triangulate by ear clipping (at most {MaxEarClippingPoints})"));
        var mesh = new GridMesh();
        AddOuterRings(tree, mesh);
        return mesh;
    }

    private static int LargestPolygon(PolyPathBase parent)
    {
        int largest = 0;
        foreach (PolyPathBase child in parent)
        {
            var outer = (PolyPath64)child;
            int points = outer.Polygon?.Count ?? 0;
            foreach (PolyPathBase grandChild in outer)
            {
                points += ((PolyPath64)grandChild).Polygon?.Count ?? 0;
                largest = Math.Max(largest, LargestPolygon(grandChild));
            }
            largest = Math.Max(largest, points);
        }
        return largest;
    }

    private static bool TrySweep(PolyTree64 tree, GridMesh mesh)
    {
        var rings = new List<List<PlanePoint>>();
        CollectRings(tree, rings);
        int ringPoints = rings.Sum(r => r.Count);
        if (ringPoints > GeometryLimits.MaxPointsPerShape)
            throw new ShapeGeometryException(
                FormattableString.Invariant($"the shape's outline has {ringPoints} corners, more than {GeometryLimits.MaxPointsPerShape}"));
        ExactSum ringArea = 0;
        foreach (List<PlanePoint> ring in rings) ringArea += DoubleArea(ring);

        // Rings touching inside an edge are rare: split them only when the sweep refuses the rings as they are.
        CVMeshBuilder? builder = SweepRings(rings) ?? SweepRings(RingConformer.SplitTouchingEdges(rings));
        if (builder is null) return false;
        if (builder.Vertices.Count == 0) return true;

        var vertexOf = new int[builder.Vertices.Count];
        for (int i = 0; i < vertexOf.Length; i++) vertexOf[i] = mesh.DistinctVertex(builder.Vertices[i].X, builder.Vertices[i].Y);
        List<int> indices = builder.Indices;
        ExactSum covered = 0;
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = vertexOf[indices[t]], b = vertexOf[indices[t + 1]], c = vertexOf[indices[t + 2]];
            long area = mesh.DoubleArea(a, b, c);
            if (area <= 0) return false; // every face comes counter-clockwise
            covered += area;
            mesh.Indices.Add(a);
            mesh.Indices.Add(b);
            mesh.Indices.Add(c);
        }
        if (!SameArea(covered, ringArea.Abs())) return false; // faces left out or doubled
        mesh.NeedsRepair = !OnlyRingEdgesOpen(mesh, builder.Edges, vertexOf);
        return true;
    }

    /// <summary>Whether the triangles cover the rings' area. Clipping rounds crossing points to the grid,
    /// which can leave rings crossing each other by less than a grid step; the sweep's triangles then
    /// differ from the rings by slivers of that size, which are accepted. Anything larger is a wrong
    /// triangulation.</summary>
    internal static bool SameArea(ExactSum covered, ExactSum rings)
    {
        ExactSum difference = (covered - rings).Abs();
        return difference <= RoundingSlivers || (double)difference <= (double)rings * 1e-9;
    }

    /// <summary>Twice the area, in grid steps squared, that rounding to the grid may add or take away.</summary>
    private const int RoundingSlivers = 64;

    /// <summary>The sweep's triangles of the rings, faces inside an odd number of rings kept; null when
    /// the sweep refuses the rings (crossing, or a corner inside an edge). The builder is this thread's, valid until
    /// the next call.</summary>
    private static CVMeshBuilder? SweepRings(List<List<PlanePoint>> rings)
    {
        CVMeshBuilder builder = ringBuilder ??= new CVMeshBuilder();
        builder.Clear();
        foreach (List<PlanePoint> ring in rings) builder.AddContour(ring);
        if (builder.Vertices.Count == 0) return builder;
        CVTriangulator triangulator = sweeper ??= new CVTriangulator
        {
            refineDelaunay = false, keepExterior = false, pool = workingLists ??= new CVObjectPool(),
        };
        try
        {
            triangulator.Triangulate(builder);
            return builder;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Whether every edge that one triangle uses is a ring edge: the sweep refuses a vertex
    /// inside a ring edge, so then no T-junction is possible. Edges are looked up in lists by vertex (a handful
    /// each), not in sets.</summary>
    private static bool OnlyRingEdgesOpen(GridMesh mesh, List<CVIntPair> ringEdges, int[] vertexOf)
    {
        int vertexCount = mesh.VertexCount;
        List<int> indices = mesh.Indices;
        // Each triangle side a -> b listed under a; each ring edge under its smaller vertex.
        using var sides = new VertexEdgeLists(vertexCount, indices.Count);
        foreach (int a in indices) sides.Count(a);
        sides.Seal();
        for (int slot = 0; slot < indices.Count; slot++) sides.Add(indices[slot], indices[Next(slot)]);
        sides.Finish();
        using var rings = new VertexEdgeLists(vertexCount, ringEdges.Count);
        foreach (CVIntPair edge in ringEdges) rings.Count(Math.Min(vertexOf[edge.first], vertexOf[edge.second]));
        rings.Seal();
        foreach (CVIntPair edge in ringEdges)
        {
            int a = vertexOf[edge.first], b = vertexOf[edge.second];
            rings.Add(Math.Min(a, b), Math.Max(a, b));
        }
        rings.Finish();

        for (int slot = 0; slot < indices.Count; slot++)
        {
            int a = indices[slot], b = indices[Next(slot)];
            if (sides.Uses(b, a, 1) == 0 && rings.Uses(Math.Min(a, b), Math.Max(a, b), 1) == 0) return false;
        }
        return true;

        static int Next(int slot) => slot % 3 == 2 ? slot - 2 : slot + 1;
    }

    /// <summary>The rings of the clipping result as the floats the library's triangulator and the mesh work
    /// in. Clipping needs integers to be exact; every grid coordinate (at most 2^24 in magnitude) is exactly
    /// a float, so the rings change type here once and lose nothing.</summary>
    private static void CollectRings(PolyPathBase parent, List<List<PlanePoint>> rings)
    {
        foreach (PolyPathBase child in parent)
        {
            var node = (PolyPath64)child;
            if (node.Polygon is { Count: >= 3 } path)
            {
                var ring = new List<PlanePoint>(path.Count);
                foreach (Point64 p in path) ring.Add(new PlanePoint(p.X, p.Y));
                rings.Add(ring);
            }
            CollectRings(node, rings);
        }
    }

    /// <summary>Twice the signed area of a ring, exactly. Clipping gives outer rings and holes opposite
    /// windings, so the sum over all rings is the covered area.</summary>
    private static ExactSum DoubleArea(List<PlanePoint> ring)
    {
        ExactSum sum = 0;
        PlanePoint origin = ring[0];
        for (int i = 1; i + 1 < ring.Count; i++)
            sum += GridArithmetic.DoubleArea(origin.X, origin.Y, ring[i].X, ring[i].Y, ring[i + 1].X, ring[i + 1].Y);
        return sum;
    }

    private static void AddOuterRings(PolyPathBase parent, GridMesh mesh)
    {
        foreach (PolyPathBase child in parent)
        {
            var outer = (PolyPath64)child;
            if (outer.Polygon is null || outer.Polygon.Count < 3) continue;
            var holes = new List<LinearRing>();
            foreach (PolyPathBase grandChild in outer)
            {
                var hole = (PolyPath64)grandChild;
                if (hole.Polygon is { Count: >= 3 }) holes.Add(Ring(hole.Polygon));
                AddOuterRings(hole, mesh); // islands inside the hole
            }
            AddPolygon(Factory.CreatePolygon(Ring(outer.Polygon), holes.ToArray()), mesh);
        }
    }

    /// <summary>A ring for the ear-clipping library, which works in doubles: they hold the grid's integers exactly.</summary>
    private static LinearRing Ring(Path64 path)
    {
        var coordinates = new Coordinate[path.Count + 1];
        for (int i = 0; i < path.Count; i++) coordinates[i] = new Coordinate(path[i].X, path[i].Y);
        coordinates[path.Count] = coordinates[0];
        return Factory.CreateLinearRing(coordinates);
    }

    private static void AddPolygon(Polygon polygon, GridMesh mesh)
    {
        Geometry? triangles = TryTriangulate(polygon, constrainedDelaunay: false)
            ?? TryTriangulate(polygon, constrainedDelaunay: true)
            ?? throw new ShapeGeometryException(
                FormattableString.Invariant($"a ring of {polygon.NumPoints} points could not be triangulated"));
        for (int i = 0; i < triangles.NumGeometries; i++)
        {
            Coordinate[] corners = triangles.GetGeometryN(i).Coordinates;
            // Ear clipping adds no point: its corners are the rings' grid points, exact as floats.
            int a = mesh.Vertex((float)corners[0].X, (float)corners[0].Y);
            int b = mesh.Vertex((float)corners[1].X, (float)corners[1].Y);
            int c = mesh.Vertex((float)corners[2].X, (float)corners[2].Y);
            if (mesh.DoubleArea(a, b, c) == 0) continue; // a sliver along an edge: the repair closes any gap
            mesh.Indices.Add(a);
            mesh.Indices.Add(b);
            mesh.Indices.Add(c);
        }
    }

    private static Geometry? TryTriangulate(Polygon polygon, bool constrainedDelaunay)
    {
        try
        {
            Geometry triangles = constrainedDelaunay
                ? ConstrainedDelaunayTriangulator.Triangulate(polygon)
                : PolygonTriangulator.Triangulate(polygon);
            double area = polygon.Area, covered = 0;
            for (int i = 0; i < triangles.NumGeometries; i++) covered += triangles.GetGeometryN(i).Area;
            return Math.Abs(covered - area) <= area * 1e-9 ? triangles : null;
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException
                                              or NetTopologySuite.Geometries.TopologyException)
        {
            return null;
        }
    }
}
