namespace Corvane.Engine;

/// <summary>The size of the screen the view draws into, in pixels, written by the window when it opens and
/// whenever it is resized (540 x 960, the portrait phone default, until then).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;

    /// <summary>Dots per inch of the display (the desktop reports 96).</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary><see cref="SleepTimeout"/>: the screen never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/>: the device's own setting.</summary>
    public const int SystemSetting = -2;

    /// <summary>Seconds without input before the screen dims, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.
    /// The desktop window never dims; the value is kept for the view to set and read.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), FormattableString.Invariant($"A screen needs a positive size; got {width}x{height}."));
        Width = width;
        Height = height;
    }
}
