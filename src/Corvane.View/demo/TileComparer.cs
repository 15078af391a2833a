namespace Corvane.View.Demo;

/// <summary>Orders tiles row by row: <see cref="Tile.z"/> ascending, then <see cref="Tile.x"/> ascending.</summary>
public sealed class TileComparer : IComparer<Tile>
{
    public int Compare(Tile? a, Tile? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        int byRow = a.z.CompareTo(b.z);
        return byRow != 0 ? byRow : a.x.CompareTo(b.x);
    }
}
