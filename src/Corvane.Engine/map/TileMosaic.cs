using System.Runtime.InteropServices;
using Corvane.Engine.Maths;

namespace Corvane.Engine.Map;

/// <summary>
/// The picture of a map view: a window of the world's pixels at one zoom, filled tile by tile.
/// Pixels are kept as a texture keeps them, row 0 at the bottom (south) and column 0 at the west.
/// </summary>
internal sealed class TileMosaic
{
    public TileMosaic(int zoom, double centrePixelX, double centrePixelY, int width, int height)
        : this(zoom, centrePixelX, centrePixelY, new Color32[width * height], width, height)
    {
    }

    /// <summary>A window whose pixels are <paramref name="pixels"/> (width x height of them), whatever they held
    /// before: filling and placing overwrite them.</summary>
    public TileMosaic(int zoom, double centrePixelX, double centrePixelY, Color32[] pixels, int width, int height)
    {
        if (pixels.Length != width * height)
            throw new ArgumentException(FormattableString.Invariant($"a {width}x{height} window needs {width * height} pixels, not {pixels.Length}"), nameof(pixels));
        Zoom = zoom;
        Width = width;
        Height = height;
        // Snapped to whole pixels so tiles land on pixel boundaries; at most half a pixel off the centre.
        Left = (long)Math.Round(centrePixelX - width / 2.0);
        Top = (long)Math.Round(centrePixelY - height / 2.0);
        Pixels = pixels;
    }

    public int Zoom { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>World pixel x of column 0.</summary>
    public long Left { get; }
    /// <summary>World pixel y of the top row (the last row of <see cref="Pixels"/>).</summary>
    public long Top { get; }
    public Color32[] Pixels { get; }

    /// <summary>Every tile that covers part of the window, west to east and north to south; rows
    /// outside the world are included (they have no picture and stay as filled).</summary>
    public IEnumerable<TileKey> CoveringTiles()
    {
        const int size = WebMercator.TileSize;
        long firstColumn = FloorDiv(Left, size), lastColumn = FloorDiv(Left + Width - 1, size);
        long firstRow = FloorDiv(Top, size), lastRow = FloorDiv(Top + Height - 1, size);
        for (long row = firstRow; row <= lastRow; row++)
            for (long column = firstColumn; column <= lastColumn; column++)
                yield return new TileKey(Zoom, (int)column, (int)row);
    }

    /// <summary>Whether a tile (its column wrapped or not) covers part of the window.</summary>
    public bool Covers(TileKey wrappedTile)
    {
        foreach (TileKey tile in CoveringTiles())
            if (tile.Wrapped == wrappedTile) return true;
        return false;
    }

    /// <summary>Fills the whole window with one colour.</summary>
    public void Fill(Color32 colour) => Array.Fill(Pixels, colour);

    /// <summary>Copies the part of a tile's pixels (RGBA, top row first, 256²) that lies in the window.
    /// The tile is given by its unwrapped column, as <see cref="CoveringTiles"/> names it.</summary>
    public void Place(TileKey tile, byte[] tilePixels)
    {
        const int size = WebMercator.TileSize;
        long tileLeft = (long)tile.X * size, tileTop = (long)tile.Y * size;
        long fromX = Math.Max(tileLeft, Left), toX = Math.Min(tileLeft + size, Left + Width);
        long fromY = Math.Max(tileTop, Top), toY = Math.Min(tileTop + size, Top + Height);
        if (fromX >= toX) return;
        // Color32 is four bytes R, G, B, A in that order: a tile row is copied as it is.
        ReadOnlySpan<Color32> source = MemoryMarshal.Cast<byte, Color32>(tilePixels.AsSpan(0, size * size * 4));
        int count = (int)(toX - fromX);
        for (long worldY = fromY; worldY < toY; worldY++)
        {
            int row = Height - 1 - (int)(worldY - Top);
            int sourceRow = (int)(worldY - tileTop);
            source.Slice(sourceRow * size + (int)(fromX - tileLeft), count)
                .CopyTo(Pixels.AsSpan(row * Width + (int)(fromX - Left), count));
        }
    }

    private static long FloorDiv(long value, long divisor) => (long)Math.Floor((double)value / divisor);
}
