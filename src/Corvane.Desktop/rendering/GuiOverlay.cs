using Corvane.Desktop.Text;
using Corvane.Engine.Gui;
using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>Draws the immediate-mode elements of the last frame over the scene: boxes and buttons as
/// translucent panels with their caption, labels as plain text, in the interface's font. Rectangles are in pixels
/// from the top left.</summary>
internal static class GuiOverlay
{
    const int FontSize = 18;
    const int Padding = 4;

    public static void Draw(IReadOnlyList<GuiCommand> commands, RaylibTextRasterizer text)
    {
        foreach (GuiCommand command in commands)
        {
            var rect = new Rectangle(command.Rect.X, command.Rect.Y, command.Rect.Width, command.Rect.Height);
            switch (command.Kind)
            {
                case GuiCommandKind.Box:
                    Raylib.DrawRectangleRec(rect, new Raylib_cs.Color(0, 0, 0, 150));
                    DrawCaption(text, command.Text, rect, centred: true);
                    break;
                case GuiCommandKind.Button:
                    Raylib.DrawRectangleRec(rect, command.Pressed ? new Raylib_cs.Color(90, 90, 90, 220) : new Raylib_cs.Color(50, 50, 50, 200));
                    Raylib.DrawRectangleLinesEx(rect, 1, new Raylib_cs.Color(200, 200, 200, 255));
                    DrawCaption(text, command.Text, rect, centred: true);
                    break;
                default:
                    DrawLabel(text, command.Text, rect);
                    break;
            }
        }
    }

    const int SmallestFontSize = 10;

    /// <summary>A label's text wrapped at word breaks to its rectangle, at the largest font size (from
    /// <see cref="FontSize"/> down to <see cref="SmallestFontSize"/>) whose lines all fit it.</summary>
    static void DrawLabel(RaylibTextRasterizer font, string text, Rectangle rect)
    {
        if (string.IsNullOrEmpty(text)) return;
        string[] paragraphs = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        int width = (int)rect.Width - 2 * Padding, height = (int)rect.Height - 2 * Padding;
        List<string> lines = [];
        int size = FontSize;
        for (; size >= SmallestFontSize; size--)
        {
            lines = Wrap(font, paragraphs, width, size);
            if (lines.Count * LineStep(size) <= height + (LineStep(size) - size) && lines.All(l => font.Measure(l, size).X <= width)) break;
        }
        size = Math.Max(size, SmallestFontSize);
        for (int i = 0; i < lines.Count; i++)
            font.Draw(lines[i], rect.X + Padding, rect.Y + Padding + i * LineStep(size), size, Raylib_cs.Color.White);
    }

    static int LineStep(int size) => size + size / 4 + 1;

    static List<string> Wrap(RaylibTextRasterizer font, string[] paragraphs, int width, int size)
    {
        var lines = new List<string>();
        foreach (string paragraph in paragraphs)
        {
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.Measure(longer, size).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = longer;
            }
            lines.Add(line);
        }
        return lines;
    }

    static void DrawCaption(RaylibTextRasterizer font, string text, Rectangle rect, bool centred)
    {
        if (string.IsNullOrEmpty(text)) return;
        text = text.Replace("\r\n", "\n").Replace('\r', '\n'); // the font has no glyph for a carriage return
        System.Numerics.Vector2 size = font.Measure(text, FontSize);
        float x = centred ? MathF.Round(rect.X + (rect.Width - size.X) / 2) : rect.X + Padding;
        float y = centred ? MathF.Round(rect.Y + (rect.Height - size.Y) / 2) : rect.Y + Padding;
        font.Draw(text, x, y, FontSize, Raylib_cs.Color.White);
    }
}
