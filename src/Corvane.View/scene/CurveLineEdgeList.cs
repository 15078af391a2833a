using Corvane.Engine.Maths;

namespace Corvane.View.Scene;

/// <summary>The cross-sections of a ribbon before triangle assembly. In the strip layout (every type but
/// <see cref="CurveLineType.Splitted"/>) consecutive pairs of <see cref="Edges"/> are the ribbon's
/// cross-sections and neighbouring quads share a pair; in the separate layout each group of four is one
/// rectangle. <see cref="Coordinates"/> holds four texture coordinates per quad (start-first, start-second,
/// end-first, end-second); a strip list carries two more past its last quad, which are not used.</summary>
public sealed class CurveLineEdgeList
{
    public CurveLineEdgeList(List<Vector3> edges, List<Vector2> coordinates)
    {
        Edges = edges;
        Coordinates = coordinates;
    }

    public List<Vector3> Edges { get; }

    public List<Vector2> Coordinates { get; }

    /// <summary>The number of quads: a quarter of the coordinate count, rounded down.</summary>
    public int QuadCount => Coordinates.Count / 4;
}
