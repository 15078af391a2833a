namespace Corvane.VecGeom.Meshing;

/// <summary>Three vertex indices of a face (−1 stands for the vertex at infinity in open hull faces).
/// Ordered by <see cref="first"/>, then <see cref="second"/>, then <see cref="third"/>.</summary>
internal struct CVIntTriple : IComparable<CVIntTriple>
{
    public int first;
    public int second;
    public int third;

    public CVIntTriple(int first, int second, int third)
    {
        this.first = first;
        this.second = second;
        this.third = third;
    }

    /// <summary>The difference of the first differing fields; only its sign is the order.</summary>
    public readonly int CompareTo(CVIntTriple other)
    {
        if (first != other.first) return first - other.first;
        if (second != other.second) return second - other.second;
        return third - other.third;
    }
}
