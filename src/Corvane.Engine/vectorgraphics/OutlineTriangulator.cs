using Clipper2Lib;
using Corvane.VecGeom;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate.Polygon;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Triangulates the rings of an <see cref="OutlineClipper"/> result. First the vector-path
/// library's sweep triangulates all rings at once (every ring vertex kept, faces inside an odd number
/// of rings selected); its result is taken only when it covers exactly the rings' area (grid areas are
/// exact integers) with every triangle wound the same way. The sweep refuses rings that touch inside
/// an edge, so then each outer ring is triangulated with its holes by ear clipping, redone with the
/// constrained Delaunay method where the area does not match, and refused if that fails too.</summary>
internal static class OutlineTriangulator
{
    private static readonly GeometryFactory Factory = new();

    /// <summary>How often the sweep's result was not taken and ear clipping ran instead (tests read it).</summary>
    internal static int EarClippingRuns;

    public static GridMesh Triangulate(PolyTree64 tree)
    {
        var mesh = new GridMesh();
        if (TrySweep(tree, mesh)) return mesh;
        Interlocked.Increment(ref EarClippingRuns);
        mesh = new GridMesh();
        AddOuterRings(tree, mesh);
        return mesh;
    }

    private static bool TrySweep(PolyTree64 tree, GridMesh mesh)
    {
        var builder = new CVMeshBuilder();
        var pool = new CVObjectPool();
        CVPooledList<System.Numerics.Vector2> points = pool.Take<System.Numerics.Vector2>();
        Int128 ringArea = 0;
        AddRings(tree, builder, points, ref ringArea);
        pool.Give(ref points);
        if (builder.Vertices.Count == 0) return true;

        var triangulator = new CVTriangulator { refineDelaunay = false, keepExterior = false, pool = pool };
        try
        {
            triangulator.Triangulate(builder);
        }
        catch (ArgumentException)
        {
            return false; // rings touching inside an edge
        }

        // Grid coordinates below 2^24 are exact floats, so the vertices convert back without loss.
        var vertexOf = new int[builder.Vertices.Count];
        for (int i = 0; i < vertexOf.Length; i++)
            vertexOf[i] = mesh.DistinctVertex((long)builder.Vertices[i].X, (long)builder.Vertices[i].Y);
        List<int> indices = builder.Indices;
        Int128 covered = 0;
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = vertexOf[indices[t]], b = vertexOf[indices[t + 1]], c = vertexOf[indices[t + 2]];
            Int128 area = mesh.DoubleArea(a, b, c);
            if (area <= 0) return false; // every face comes counter-clockwise
            covered += area;
            mesh.Indices.Add(a);
            mesh.Indices.Add(b);
            mesh.Indices.Add(c);
        }
        if (covered != Int128.Abs(ringArea)) return false;
        mesh.NeedsRepair = !OnlyRingEdgesOpen(mesh, builder.Edges, vertexOf);
        return true;
    }

    /// <summary>Whether every edge that one triangle uses is a ring edge: the sweep refuses a vertex
    /// inside a ring edge, so then no T-junction is possible.</summary>
    private static bool OnlyRingEdgesOpen(GridMesh mesh, List<CVIntPair> ringEdges, int[] vertexOf)
    {
        long vertexCount = mesh.VertexCount;
        var rings = new HashSet<long>(ringEdges.Count);
        foreach (CVIntPair edge in ringEdges)
        {
            long a = vertexOf[edge.first], b = vertexOf[edge.second];
            rings.Add(Math.Min(a, b) * vertexCount + Math.Max(a, b));
        }
        List<int> indices = mesh.Indices;
        var directed = new HashSet<long>(indices.Count);
        for (int slot = 0; slot < indices.Count; slot++)
            directed.Add(indices[slot] * vertexCount + indices[slot % 3 == 2 ? slot - 2 : slot + 1]);
        for (int slot = 0; slot < indices.Count; slot++)
        {
            long a = indices[slot], b = indices[slot % 3 == 2 ? slot - 2 : slot + 1];
            if (!directed.Contains(b * vertexCount + a) && !rings.Contains(Math.Min(a, b) * vertexCount + Math.Max(a, b)))
                return false;
        }
        return true;
    }

    /// <summary>Adds every ring of the tree as a closed outline and sums their signed areas (twice the
    /// area): outer rings and holes run opposite ways, so the sum is the covered area.</summary>
    private static void AddRings(PolyPathBase parent, CVMeshBuilder builder, CVPooledList<System.Numerics.Vector2> points,
        ref Int128 ringArea)
    {
        foreach (PolyPathBase child in parent)
        {
            var node = (PolyPath64)child;
            if (node.Polygon is { Count: >= 3 } ring)
            {
                points.Clear();
                for (int i = 0; i < ring.Count; i++)
                {
                    points.Add(new System.Numerics.Vector2(ring[i].X, ring[i].Y));
                    Point64 next = ring[(i + 1) % ring.Count];
                    ringArea += (Int128)ring[i].X * next.Y - (Int128)next.X * ring[i].Y;
                }
                builder.AddContour(points);
            }
            AddRings(node, builder, points, ref ringArea);
        }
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
                $"a ring of {polygon.NumPoints} points could not be triangulated");
        for (int i = 0; i < triangles.NumGeometries; i++)
        {
            Coordinate[] corners = triangles.GetGeometryN(i).Coordinates;
            int a = mesh.Vertex((long)corners[0].X, (long)corners[0].Y);
            int b = mesh.Vertex((long)corners[1].X, (long)corners[1].Y);
            int c = mesh.Vertex((long)corners[2].X, (long)corners[2].Y);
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
