using System.Globalization;
using Corvane.Engine.Logging;
using Corvane.VecGeom.PathData;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Turns SVG path data into subpaths of cubic pieces, through the vector-path library's parser
/// (every command of the grammar, both cases, implicit repeats, arcs). Data that goes wrong part-way is
/// drawn up to the last whole command, as SVG viewers do, and the fault is logged.</summary>
internal static class PathDataReader
{
    /// <exception cref="ShapeGeometryException">A coordinate is not finite or is beyond
    /// <see cref="GeometryLimits.MaxCoordinate"/>.</exception>
    public static List<PathContour> Read(string data, double scale)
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
            PlanePoint end = Point(segment.end, scale);
            if (segment.isMove)
            {
                current = null;
                contours.Add(current = new PathContour(end));
                continue;
            }
            if (current is null) contours.Add(current = new PathContour(new PlanePoint(0, 0)));
            current.Segments.Add(new CubicSegment(Point(segment.control1, scale), Point(segment.control2, scale), end));
        }
        contours.RemoveAll(c => c.Segments.Count == 0);
        return contours;
    }

    private static PlanePoint Point(System.Numerics.Vector2 p, double scale)
    {
        var point = new PlanePoint(p.X * scale, p.Y * scale);
        if (!point.IsFinite || Math.Abs(point.X) > GeometryLimits.MaxCoordinate || Math.Abs(point.Y) > GeometryLimits.MaxCoordinate)
            throw new ShapeGeometryException(string.Create(CultureInfo.InvariantCulture,
                $"the path has the point ({p.X}, {p.Y}), beyond the {GeometryLimits.MaxCoordinate:G3} units a coordinate may reach"));
        return point;
    }
}
