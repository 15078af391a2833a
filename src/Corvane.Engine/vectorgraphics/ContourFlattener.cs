namespace Corvane.Engine.VectorGraphics;

/// <summary>Turns parsed subpaths into point lists with <see cref="CurveSampler"/>, within
/// <see cref="GeometryLimits.MaxPointsPerShape"/>.</summary>
internal static class ContourFlattener
{
    /// <exception cref="ShapeGeometryException">The shape flattens to more than <paramref name="maxPoints"/> points.</exception>
    public static List<FlatContour> Flatten(IReadOnlyList<PathContour> contours, TessellationOptions options,
        int maxPoints = GeometryLimits.MaxPointsPerShape)
    {
        var result = new List<FlatContour>(contours.Count);
        int total = 0;
        foreach (PathContour contour in contours)
        {
            var points = new List<PlanePoint> { contour.Start };
            PlanePoint pen = contour.Start;
            foreach (CubicSegment segment in contour.Segments)
            {
                CurveSampler.AppendCubic(points, pen, segment, options);
                pen = segment.End;
                if (total + points.Count > maxPoints)
                    throw new ShapeGeometryException(FormattableString.Invariant($"the shape flattens to more than {maxPoints} points"));
            }
            RemoveRepeats(points);
            total += points.Count;
            result.Add(new FlatContour(points, contour.IsClosed));
        }
        return result;
    }

    private static void RemoveRepeats(List<PlanePoint> points)
    {
        int kept = 1;
        for (int i = 1; i < points.Count; i++)
            if (points[i] != points[kept - 1]) points[kept++] = points[i];
        points.RemoveRange(kept, points.Count - kept);
    }
}
