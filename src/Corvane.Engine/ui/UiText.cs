using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;

namespace Corvane.Engine.UI;

/// <summary>A text label of the interface. <see cref="FontSize"/> is the line height in canvas units;
/// with <see cref="RichText"/> set, <c>&lt;size=N&gt;</c> tags change it for a part of the text (see
/// <see cref="RichTextParser"/>). Lines break at '\n' only; the block of lines is placed in the rectangle
/// by <see cref="Alignment"/>, each line aligned the same way, runs of one line standing on a common foot.
/// Text is rasterised by <see cref="TextRasterizer"/> (the window's TrueType font, which covers Latin,
/// Greek and Cyrillic scripts) at the on-screen pixel size, once per change of text or size.</summary>
public sealed class UiText : UiGraphic, ITextLabel
{
    [SceneField] private string text = "";
    private Dictionary<(string Text, int PixelSize), Texture2D> rasterised = new();
    private Func<string, int, Color, Texture2D>? rasterisedWith;

    public float FontSize = 14f;
    public UiTextAlignment Alignment = UiTextAlignment.UpperLeft;
    public bool RichText = true;

    public UiText() => Color = Color.Black;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The runs of the text at their sizes in canvas units, as they are drawn.</summary>
    public List<RichTextRun> Runs => RichText ? RichTextParser.Parse(text, FontSize) : [new RichTextRun(text, FontSize)];

    internal override void AddDrawCommands(Rect screenRect, float pixelsPerUnit, List<UiDrawCommand> commands)
    {
        if (text.Length == 0) return;
        if (rasterisedWith != TextRasterizer.Hook) rasterised.Clear();
        rasterisedWith = TextRasterizer.Hook;
        var used = new Dictionary<(string, int), Texture2D>();
        var lines = new List<List<(string Text, int PixelSize, Texture2D Texture)>> { new() };
        foreach (RichTextRun run in Runs)
        {
            int pixelSize = Math.Max(1, (int)MathF.Round(run.Size * pixelsPerUnit));
            string[] pieces = run.Text.Split('\n');
            for (int p = 0; p < pieces.Length; p++)
            {
                if (p > 0) lines.Add(new());
                if (pieces[p].Length == 0) continue;
                var key = (pieces[p], pixelSize);
                if (!used.TryGetValue(key, out Texture2D? texture))
                {
                    if (!rasterised.TryGetValue(key, out texture)) texture = TextRasterizer.Rasterize(pieces[p], pixelSize, Color.White);
                    used[key] = texture;
                }
                lines[^1].Add((pieces[p], pixelSize, texture));
            }
        }
        rasterised = used;

        int emptyLineHeight = Math.Max(1, (int)MathF.Round(FontSize * pixelsPerUnit));
        var heights = lines.Select(line => line.Count == 0 ? emptyLineHeight : line.Max(piece => piece.Texture.Height)).ToArray();
        float blockHeight = heights.Sum();
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => screenRect.YMax,
            1 => screenRect.Center.Y + blockHeight / 2f,
            _ => screenRect.YMin + blockHeight,
        };
        for (int l = 0; l < lines.Count; l++)
        {
            float foot = top - heights[l];
            float width = lines[l].Sum(piece => piece.Texture.Width);
            float x = column switch
            {
                0 => screenRect.XMin,
                1 => screenRect.Center.X - width / 2f,
                _ => screenRect.XMax - width,
            };
            foreach (var piece in lines[l])
            {
                var rect = new Rect(MathF.Round(x), MathF.Round(foot), piece.Texture.Width, piece.Texture.Height);
                commands.Add(UiDrawCommand.ForText(rect, piece.Texture, piece.Text, piece.PixelSize, Color));
                x += piece.Texture.Width;
            }
            top = foot;
        }
    }
}
