namespace Corvane.VecGeom.Meshing;

/// <summary>Two vertex indices: an edge, or the two other corners of a triangle in a vertex's star.
/// Ordered by <see cref="first"/>, then <see cref="second"/>.</summary>
public struct CVIntPair : IComparable<CVIntPair>
{
    public int first;
    public int second;

    public CVIntPair(int first, int second)
    {
        this.first = first;
        this.second = second;
    }

    /// <summary>The difference of the first fields when they differ, else of the second fields; only
    /// its sign is the order (indices are never far enough apart for the difference to overflow).</summary>
    public readonly int CompareTo(CVIntPair other) => first != other.first ? first - other.first : second - other.second;
}
