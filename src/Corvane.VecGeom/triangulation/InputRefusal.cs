using System.Globalization;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Triangulation;

/// <summary>The errors of triangulation input that cannot be triangulated, worded with the caller's
/// contours and points (see <see cref="CVMeshBuilder.DescribeVertex"/>), so that a failing outline
/// can be found in the caller's data rather than in the merged lists.</summary>
internal static class InputRefusal
{
    public static ArgumentException NotFinite(CVMeshBuilder builder, int vertex)
        => Refuse($"{Capital(builder.DescribeVertex(vertex))} is not finite.");

    public static ArgumentException NoSuchVertex(CVMeshBuilder builder, int edge)
    {
        CVIntPair e = builder.Edges[edge];
        return Refuse(string.Create(CultureInfo.InvariantCulture,
            $"Edge {edge} ({e.first}, {e.second}) names a vertex that does not exist (there are {builder.Vertices.Count})."));
    }

    public static ArgumentException Coincide(CVMeshBuilder builder, int first, int second)
        => Refuse($"{Capital(builder.DescribeVertex(Math.Min(first, second)))} and {builder.DescribeVertex(Math.Max(first, second))} lie at one position.");

    public static ArgumentException InsideEdge(CVMeshBuilder builder, int vertex, int edge)
        => Refuse($"{Capital(builder.DescribeVertex(vertex))} lies inside {builder.DescribeEdge(edge)}.");

    public static ArgumentException Crossing(CVMeshBuilder builder, int edge, int other)
        => Refuse($"{Capital(builder.DescribeEdge(Math.Min(edge, other)))} crosses {builder.DescribeEdge(Math.Max(edge, other))}.");

    public static ArgumentException CrossingUnknown(CVMeshBuilder builder, int edge)
        => Refuse($"{Capital(builder.DescribeEdge(edge))} crosses another edge.");

    private static ArgumentException Refuse(string message) => new(message, "builder");

    private static string Capital(string text) => char.ToUpperInvariant(text[0]) + text[1..];
}
