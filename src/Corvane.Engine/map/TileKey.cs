namespace Corvane.Engine.Map;

/// <summary>One slippy-map tile: zoom, column (x, east-growing) and row (y, south-growing).</summary>
public readonly record struct TileKey(int Zoom, int X, int Y)
{
    /// <summary>Whether the row lies inside the world at this zoom (columns wrap, rows do not).</summary>
    public bool IsInsideWorld => Y >= 0 && Y < (1 << Zoom);

    /// <summary>The same tile with its column wrapped into [0, 2^zoom).</summary>
    public TileKey Wrapped
    {
        get
        {
            int count = 1 << Zoom;
            int x = X % count;
            return this with { X = x < 0 ? x + count : x };
        }
    }

    /// <summary>Relative path "z/x/y.png" of the tile inside a tile folder, with the system's separator.</summary>
    public string RelativePath => Path.Combine(
        Zoom.ToString(System.Globalization.CultureInfo.InvariantCulture),
        X.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Y.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
