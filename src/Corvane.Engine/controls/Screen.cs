using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Controls;

/// <summary>The size of the screen the view draws into, in pixels, written by the window when it opens and
/// whenever it is resized (540 x 960, the portrait phone default, until then). It belongs to the current
/// <see cref="World"/>.</summary>
public static class Screen
{
    /// <summary>One world's screen: the portrait phone default until the window says otherwise.</summary>
    private sealed class State
    {
        public int Width = 540;
        public int Height = 960;
        public float Dpi = 96f;
        public int SleepTimeout = SystemSetting;
    }

    private static State Current => WorldState<State>.Current;

    public static int Width { get => Current.Width; private set => Current.Width = value; }
    public static int Height { get => Current.Height; private set => Current.Height = value; }

    /// <summary>Dots per inch of the display (the desktop reports 96).</summary>
    public static float Dpi { get => Current.Dpi; set => Current.Dpi = value; }

    /// <summary><see cref="SleepTimeout"/>: the screen never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/>: the device's own setting.</summary>
    public const int SystemSetting = -2;

    /// <summary>Seconds without input before the screen dims, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.
    /// The desktop window never dims; the value is kept for the view to set and read.</summary>
    public static int SleepTimeout { get => Current.SleepTimeout; set => Current.SleepTimeout = value; }

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), FormattableString.Invariant($"A screen needs a positive size; got {width}x{height}."));
        Width = width;
        Height = height;
    }
}
