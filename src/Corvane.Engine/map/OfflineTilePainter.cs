using System.Runtime.InteropServices;
using Corvane.Engine.Maths;

namespace Corvane.Engine.Map;

/// <summary>
/// Paints the tiles the map view draws itself when no tile picture is to be had: a plain ground
/// colour crossed by a grid of round metre steps. Grid lines sit at whole multiples of the step in
/// the world's pixel space, so neighbouring tiles join without a seam and a redraw at the same zoom
/// draws the same lines.
/// </summary>
internal static class OfflineTilePainter
{
    /// <summary>Smallest gap between grid lines in pixels, so the grid never turns into a grey wash.</summary>
    public const double MinimumLineGapInPixels = 24.0;

    /// <summary>Every this many steps a line is drawn stronger, so distances can be counted.</summary>
    public const int MajorLineEvery = 10;

    /// <summary>The smallest step of the 1-2-5 series (1 m, 2 m, 5 m, 10 m, ...) whose lines lie at
    /// least <see cref="MinimumLineGapInPixels"/> apart at this ground resolution.</summary>
    public static double GridStepInMetres(double metresPerPixel)
    {
        if (!(metresPerPixel > 0) || !double.IsFinite(metresPerPixel)) return 1.0;
        double step = 1.0;
        ReadOnlySpan<double> factors = [1.0, 2.0, 5.0];
        while (true)
        {
            foreach (double factor in factors)
                if (step * factor / metresPerPixel >= MinimumLineGapInPixels) return step * factor;
            step *= 10.0;
        }
    }

    /// <summary>Paints one tile into <paramref name="pixels"/> (RGBA, top row first, 256²).</summary>
    public static void Paint(byte[] pixels, TileKey tile, double metresPerPixel, Color32 ground, Color32 minorLine, Color32 majorLine)
    {
        const int size = WebMercator.TileSize;
        Span<Color32> target = MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan(0, size * size * 4));
        Paint(tile, metresPerPixel, [ground, minorLine, majorLine], 0, size, 0, size, target, 0, size);
    }

    /// <summary>Paints the part of a tile that lies in <paramref name="mosaic"/> straight into its pixels: the same
    /// pixels as painting the whole tile and placing it (<see cref="TileMosaic.Place"/>), without the tile's own
    /// picture. <paramref name="covering"/> is the tile as <see cref="TileMosaic.CoveringTiles"/> names it (its
    /// column unwrapped); its lines are those of its wrapped tile. The tiles of one mosaic paint disjoint pixels, so
    /// they may be painted side by side.</summary>
    public static void PaintInto(TileMosaic mosaic, TileKey covering, double metresPerPixel, Color32 ground, Color32 minorLine, Color32 majorLine)
    {
        const int size = WebMercator.TileSize;
        long tileLeft = (long)covering.X * size, tileTop = (long)covering.Y * size;
        long fromX = Math.Max(tileLeft, mosaic.Left), toX = Math.Min(tileLeft + size, mosaic.Left + mosaic.Width);
        long fromY = Math.Max(tileTop, mosaic.Top), toY = Math.Min(tileTop + size, mosaic.Top + mosaic.Height);
        if (fromX >= toX || fromY >= toY) return;
        // The mosaic's rows run from the bottom: each tile row lands one mosaic row lower than the one before.
        int firstTarget = (mosaic.Height - 1 - (int)(fromY - mosaic.Top)) * mosaic.Width + (int)(fromX - mosaic.Left);
        Paint(covering.Wrapped, metresPerPixel, [ground, minorLine, majorLine], (int)(fromX - tileLeft), (int)(toX - fromX),
            (int)(fromY - tileTop), (int)(toY - fromY), mosaic.Pixels, firstTarget, -mosaic.Width);
    }

    /// <summary>Paints columns [firstColumn, firstColumn + columns) of rows [firstRow, firstRow + rows) of a tile
    /// into <paramref name="target"/>: the first row's first column at <paramref name="firstTarget"/>, each next row
    /// <paramref name="rowStep"/> further on. <paramref name="colours"/>: ground, minor line, major line.</summary>
    private static void Paint(TileKey tile, double metresPerPixel, ReadOnlySpan<Color32> colours, int firstColumn, int columns,
        int firstRow, int rows, Span<Color32> target, int firstTarget, int rowStep)
    {
        const int size = WebMercator.TileSize;
        double stepInPixels = GridStepInMetres(metresPerPixel) / metresPerPixel;
        // Per column and per row: 0 no line, 1 minor line, 2 major line.
        Span<byte> columnLines = stackalloc byte[size];
        Span<byte> rowLines = stackalloc byte[size];
        MarkLines(columnLines, (double)tile.X * size, stepInPixels);
        MarkLines(rowLines, (double)tile.Y * size, stepInPixels);
        ReadOnlySpan<byte> lineOfColumn = columnLines.Slice(firstColumn, columns);
        for (int r = 0; r < rows; r++)
        {
            Span<Color32> row = target.Slice(firstTarget + r * rowStep, columns);
            int rowLine = rowLines[firstRow + r];
            for (int x = 0; x < row.Length; x++) row[x] = colours[Math.Max(lineOfColumn[x], rowLine)];
        }
    }

    /// <summary>Marks the pixels [start, start + 256) that hold a multiple of the step.</summary>
    private static void MarkLines(Span<byte> lines, double start, double stepInPixels)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            double from = Math.Floor((start + i) / stepInPixels);
            double to = Math.Floor((start + i + 1) / stepInPixels);
            if (to == from) { lines[i] = 0; continue; }
            lines[i] = (byte)(to % MajorLineEvery == 0 ? 2 : 1);
        }
    }
}
