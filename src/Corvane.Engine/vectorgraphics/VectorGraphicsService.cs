using Clipper2Lib;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>The vector-graphics service: imports an SVG document, tessellates its shapes into triangle
/// geometry and fills meshes with it. Fill is non-zero; a stroke is the outline of its width with mitred
/// joins (limit 4) and butt ends. Each shape becomes one welded, conforming geometry wound clockwise
/// with y up, whatever the direction of its path. Geometry from outside is bounded: a shape with a
/// number that is not finite, beyond <see cref="GeometryLimits"/>, or that cannot be triangulated is
/// logged and gives no triangles.</summary>
public static class VectorGraphicsService
{
    /// <summary>Reads an SVG document. <paramref name="dotsPerInch"/> 0 or less takes the default of 90
    /// (it only matters for lengths in physical units); coordinates are divided by
    /// <paramref name="pixelsPerUnit"/>; the window size stands in for a missing width or height.</summary>
    /// <exception cref="FormatException">The text is not well-formed XML, holds a DTD, or has no svg root.</exception>
    public static VectorScene ImportSvg(string svgText, float dotsPerInch, float pixelsPerUnit, int windowWidth,
        int windowHeight, bool clipViewport) =>
        SvgDocumentReader.Read(svgText, dotsPerInch, pixelsPerUnit, windowWidth, windowHeight, clipViewport);

    /// <summary>One geometry for each fill and each stroke of the scene's shapes, in document order.</summary>
    public static List<VectorGeometry> Tessellate(VectorScene scene, TessellationOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        if (!(options.SamplingStepSize > 0))
            throw new ArgumentOutOfRangeException(nameof(options), options.SamplingStepSize, "the sampling step size must be above 0");

        var geometries = new List<VectorGeometry>();
        foreach (VectorShape shape in scene.Shapes)
        {
            if (shape.IsFilled) geometries.Add(Build(scene, shape, options, strokeWidth: 0));
            if (shape.StrokeWidth > 0) geometries.Add(Build(scene, shape, options, shape.StrokeWidth));
        }
        return geometries;
    }

    /// <summary>Clears <paramref name="mesh"/> and fills it with the geometries in the plane z = 0,
    /// coordinates divided by <paramref name="svgPixelsPerUnit"/>; with <paramref name="flipY"/> y is
    /// negated and each triangle's winding reversed with it, so that triangles keep their outward side.</summary>
    public static void FillMesh(Mesh mesh, IReadOnlyList<VectorGeometry> geometries, float svgPixelsPerUnit, bool flipY)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(geometries);
        if (!(svgPixelsPerUnit > 0) || !float.IsFinite(svgPixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(svgPixelsPerUnit), svgPixelsPerUnit, "pixels per unit must be a finite number above 0");

        int vertexCount = geometries.Sum(g => g.Vertices.Length), indexCount = geometries.Sum(g => g.Indices.Length);
        var vertices = new Vector3[vertexCount];
        var indices = new int[indexCount];
        int v = 0, i = 0;
        float ySign = flipY ? -1f : 1f;
        foreach (VectorGeometry geometry in geometries)
        {
            int first = v;
            foreach (Vector2 p in geometry.Vertices)
                vertices[v++] = new Vector3(p.X / svgPixelsPerUnit, ySign * p.Y / svgPixelsPerUnit, 0f);
            for (int t = 0; t < geometry.Indices.Length; t += 3)
            {
                indices[i++] = geometry.Indices[t] + first;
                indices[i++] = geometry.Indices[t + (flipY ? 2 : 1)] + first;
                indices[i++] = geometry.Indices[t + (flipY ? 1 : 2)] + first;
            }
        }
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Uv = new Vector2[vertexCount];
        mesh.Triangles = indices;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    private static VectorGeometry Build(VectorScene scene, VectorShape shape, TessellationOptions options, float strokeWidth)
    {
        try
        {
            if (strokeWidth > GeometryLimits.MaxCoordinate)
                throw new ShapeGeometryException(FormattableString.Invariant($"the stroke width is beyond {GeometryLimits.MaxCoordinate:G3} units"));
            // An outline has a corner on each side of every point of its line.
            int maxPoints = strokeWidth > 0 ? GeometryLimits.MaxPointsPerShape / 2 : GeometryLimits.MaxPointsPerShape;
            List<FlatContour> contours = ContourFlattener.Flatten(shape.Contours, options, maxPoints);
            CrossingBudget.Check(contours, strokeWidth);
            // A mitred corner reaches up to the mitre limit times half the width beyond its point.
            double reach = strokeWidth * 0.5 * OutlineClipper.MiterLimit;
            double extent = reach;
            foreach (FlatContour contour in contours)
                foreach (PlanePoint p in contour.Points)
                    extent = Math.Max(extent, Math.Max(Math.Abs(p.X), Math.Abs(p.Y)) + reach);
            if (scene.ClipToViewport) extent = Math.Max(extent, Math.Max(Math.Abs(scene.Width), Math.Abs(scene.Height)));
            ClipGrid grid = ClipGrid.For(extent);
            Rect64? clip = null;
            if (scene.ClipToViewport)
            {
                Point64 corner = grid.ToGrid(new PlanePoint(scene.Width, scene.Height));
                clip = new Rect64(0, 0, corner.X, corner.Y);
            }
            GridMesh mesh;
            if (strokeWidth > 0)
            {
                mesh = OutlineTriangulator.Triangulate(OutlineClipper.Stroke(contours, strokeWidth, grid, clip));
            }
            else
            {
                Paths64 paths = OutlineClipper.FillPaths(contours, grid);
                mesh = TiledFill.TryTriangulate(paths, clip) ?? OutlineTriangulator.Triangulate(OutlineClipper.Fill(paths, clip));
            }
            if (mesh.NeedsRepair) ConformingRepair.Apply(mesh);
            return ToGeometry(mesh, grid);
        }
        catch (ShapeGeometryException exception)
        {
            EngineLog.Warning($"SVG shape: {exception.Message}; it is left empty");
            return VectorGeometry.Empty;
        }
    }

    /// <summary>Winds every triangle clockwise with y up and keeps only the vertices triangles use.</summary>
    internal static VectorGeometry ToGeometry(GridMesh mesh, ClipGrid grid)
    {
        List<int> source = mesh.Indices;
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var vertices = new List<Vector2>(mesh.VertexCount);
        var indices = new int[source.Count];
        // The grid's step is a power of two, so scaling a grid point back to document units is exact.
        float unit = (float)(1.0 / grid.Scale);
        for (int t = 0; t < source.Count; t += 3)
        {
            int a = source[t], b = source[t + 1], c = source[t + 2];
            if (mesh.DoubleArea(a, b, c) > 0) (b, c) = (c, b);
            indices[t] = Use(a);
            indices[t + 1] = Use(b);
            indices[t + 2] = Use(c);
        }
        return new VectorGeometry(vertices.ToArray(), indices);

        int Use(int vertex)
        {
            if (remap[vertex] < 0)
            {
                remap[vertex] = vertices.Count;
                vertices.Add(new Vector2(mesh.X[vertex] * unit, mesh.Y[vertex] * unit));
            }
            return remap[vertex];
        }
    }
}
