using Clipper2Lib;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate.Polygon;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Triangulates the rings of an <see cref="OutlineClipper"/> result, each outer ring with its
/// holes. Holes that touch their outer ring or each other are handled. Every triangle's corners are
/// ring vertices; a triangulation whose area does not match its polygon's is redone with the
/// constrained Delaunay method, and refused if that fails too.</summary>
internal static class OutlineTriangulator
{
    private static readonly GeometryFactory Factory = new();

    public static GridMesh Triangulate(PolyTree64 tree)
    {
        var mesh = new GridMesh();
        AddOuterRings(tree, mesh);
        return mesh;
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
