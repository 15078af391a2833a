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
        double stepInPixels = GridStepInMetres(metresPerPixel) / metresPerPixel;
        // Per column and per row: 0 no line, 1 minor line, 2 major line.
        Span<byte> columnLines = stackalloc byte[size];
        Span<byte> rowLines = stackalloc byte[size];
        MarkLines(columnLines, (double)tile.X * size, stepInPixels);
        MarkLines(rowLines, (double)tile.Y * size, stepInPixels);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int line = Math.Max(columnLines[x], rowLines[y]);
                Color32 c = line == 2 ? majorLine : line == 1 ? minorLine : ground;
                int i = (y * size + x) * 4;
                pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B; pixels[i + 3] = c.A;
            }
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
