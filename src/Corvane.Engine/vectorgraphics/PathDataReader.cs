using System.Globalization;
using Corvane.Engine.Logging;
using Corvane.VecGeom.PathData;
using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Turns SVG path data into subpaths of cubic pieces, through the vector-path library's parser
/// (every command of the grammar, both cases, implicit repeats, arcs). Data that goes wrong part-way is
/// drawn up to the last whole command, as SVG viewers do, and the fault is logged.</summary>
internal static class PathDataReader
{
    /// <exception cref="ShapeGeometryException">A coordinate is not finite or is beyond
    /// <see cref="GeometryLimits.MaxCoordinate"/>.</exception>
    public static List<PathContour> Read(string data, float pixelsPerUnit)
    {
        var parser = new CVPathDataParser();
        try
        {
            parser.AppendPathData(data);
        }
        catch (Exception exception) when (exception is ArgumentException or FormatException or OverflowException)
        {
            EngineLog.Warning($"SVG path data: {exception.Message}; drawn up to the last complete command");
        }

        var contours = new List<PathContour>();
        PathContour? current = null;
        foreach (CVPathSegment segment in parser.Segments)
        {
            PlanePoint end = Point(segment.end, pixelsPerUnit);
            if (segment.isMove)
            {
                current = null;
                contours.Add(current = new PathContour(end));
                continue;
            }
            if (current is null) contours.Add(current = new PathContour(new PlanePoint(0, 0)));
            current.Segments.Add(new CubicSegment(Point(segment.control1, pixelsPerUnit), Point(segment.control2, pixelsPerUnit), end));
        }
        contours.RemoveAll(c => c.Segments.Count == 0);
        return contours;
    }

    /// <summary>The parser's point in document units (divided by the pixels per unit). The parser reads 32-bit floats and the flattener and
    /// the clipping grid work from them, so the point stays a float: the grid resolves no finer than a
    /// float does at the shape's extent.</summary>
    private static PlanePoint Point(PlanePoint p, float pixelsPerUnit)
    {
        PlanePoint point = p / pixelsPerUnit;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)
            || Math.Abs(point.X) > GeometryLimits.MaxCoordinate || Math.Abs(point.Y) > GeometryLimits.MaxCoordinate)
            throw new ShapeGeometryException(string.Create(CultureInfo.InvariantCulture,
                $"the path has the point ({p.X}, {p.Y}), beyond the {GeometryLimits.MaxCoordinate:G3} units a coordinate may reach"));
        return point;
    }
}
