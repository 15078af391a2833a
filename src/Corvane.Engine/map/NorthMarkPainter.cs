using Corvane.Engine.Maths;

namespace Corvane.Engine.Map;

/// <summary>Paints a north mark (an arrowhead pointing north over the letter N) near the middle of
/// the north edge of a picture kept as a texture keeps it (row 0 at the south).</summary>
internal static class NorthMarkPainter
{
    public static void Paint(Color32[] pixels, int width, int height, Color32 colour)
    {
        int unit = Math.Max(2, Math.Min(width, height) / 128); // stroke width; the mark is about 1/16 of the picture
        int centreX = width / 2;
        int apexRow = height - 1 - 2 * unit;
        int arrowHeight = 5 * unit, arrowHalfWidth = 3 * unit;
        for (int i = 0; i < arrowHeight; i++)
        {
            int half = arrowHalfWidth * i / arrowHeight;
            FillRect(pixels, width, height, centreX - half, apexRow - i, 2 * half + 1, 1, colour);
        }
        // The letter N below the arrowhead: two uprights and the falling stroke between them.
        int letterTop = apexRow - arrowHeight - unit, letterHeight = 5 * unit, letterWidth = 4 * unit;
        int left = centreX - letterWidth / 2;
        FillRect(pixels, width, height, left, letterTop - letterHeight + 1, unit, letterHeight, colour);
        FillRect(pixels, width, height, left + letterWidth - unit, letterTop - letterHeight + 1, unit, letterHeight, colour);
        for (int i = 0; i < letterHeight; i++)
        {
            int x = left + (letterWidth - unit) * i / Math.Max(1, letterHeight - 1);
            FillRect(pixels, width, height, x, letterTop - i, unit, 1, colour);
        }
    }

    private static void FillRect(Color32[] pixels, int width, int height, int x, int row, int w, int h, Color32 colour)
    {
        for (int r = Math.Max(0, row); r < Math.Min(height, row + h); r++)
            for (int c = Math.Max(0, x); c < Math.Min(width, x + w); c++)
                pixels[r * width + c] = colour;
    }
}
