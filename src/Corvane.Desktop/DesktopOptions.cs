namespace Corvane.Desktop;

/// <summary>The program's command line. Option names are stable: scripts and checks rely on them.</summary>
public sealed class DesktopOptions
{
    public string Scene { get; set; } = "view";
    public string Platform { get; set; } = "android";
    public string? Script { get; set; }
    public string? Language { get; set; }
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Options a scene reads for itself (e.g. the shape scene's path data), as given.</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);
}
