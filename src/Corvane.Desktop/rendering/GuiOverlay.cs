using Corvane.Engine;
using Raylib_cs;

namespace Corvane.Desktop.Rendering;

/// <summary>Draws the immediate-mode elements of the last frame over the scene: boxes and buttons as
/// translucent panels with their caption, labels as plain text. Rectangles are in pixels from the top left.</summary>
internal static class GuiOverlay
{
    const int FontSize = 18;
    const int Padding = 4;

    public static void Draw(IReadOnlyList<GuiCommand> commands)
    {
        foreach (GuiCommand command in commands)
        {
            var rect = new Rectangle(command.Rect.X, command.Rect.Y, command.Rect.Width, command.Rect.Height);
            switch (command.Kind)
            {
                case GuiCommandKind.Box:
                    Raylib.DrawRectangleRec(rect, new Raylib_cs.Color(0, 0, 0, 150));
                    DrawCaption(command.Text, rect, centred: true);
                    break;
                case GuiCommandKind.Button:
                    Raylib.DrawRectangleRec(rect, command.Pressed ? new Raylib_cs.Color(90, 90, 90, 220) : new Raylib_cs.Color(50, 50, 50, 200));
                    Raylib.DrawRectangleLinesEx(rect, 1, new Raylib_cs.Color(200, 200, 200, 255));
                    DrawCaption(command.Text, rect, centred: true);
                    break;
                default:
                    DrawCaption(command.Text, rect, centred: false);
                    break;
            }
        }
    }

    static void DrawCaption(string text, Rectangle rect, bool centred)
    {
        if (string.IsNullOrEmpty(text)) return;
        text = text.Replace("\r\n", "\n").Replace('\r', '\n'); // the font has no glyph for a carriage return
        int width = Raylib.MeasureText(text, FontSize);
        int x = centred ? (int)(rect.X + (rect.Width - width) / 2) : (int)rect.X + Padding;
        int y = centred ? (int)(rect.Y + (rect.Height - FontSize) / 2) : (int)rect.Y + Padding;
        Raylib.DrawText(text, x, y, FontSize, Raylib_cs.Color.White);
    }
}
