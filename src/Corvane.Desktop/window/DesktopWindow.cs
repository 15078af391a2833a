using Corvane.Desktop.Rendering;
using Corvane.Desktop.Text;
using Corvane.Engine;
using Raylib_cs;
using Color = Corvane.Engine.Color;
using Texture2D = Corvane.Engine.Texture2D;

namespace Corvane.Desktop.Window;

/// <summary>The native window and its frame loop. Each frame writes the window's input into the
/// engine, gives the cameras the window's pixel size, steps the world once, and draws it.
/// Raylib holds one window a process, so one of these is open at a time.</summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>The frame delta of headless runs, so that N frames are the same N frames everywhere.</summary>
    public const float HeadlessFrameDelta = 1f / 60f;

    // A frame longer than this (a breakpoint, a dragged window) is taken as this long, so that
    // fixed steps do not pile up into a spiral of catching up.
    private const float LongestFrameDelta = 0.1f;

    private static bool open;
    private readonly RaylibTextRasterizer textRasterizer;
    private readonly Func<string, int, Color, Texture2D> textHook;
    private readonly InputBridge input = new();
    private readonly UiOverlay uiOverlay = new();

    public DesktopWindow(int width, int height, string title)
    {
        if (open) throw new InvalidOperationException("a window is already open");
        DisplayCheck.EnsureDisplay();
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        DisplayCheck.OpeningWindow = true;
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            DisplayCheck.OpeningWindow = false;
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        open = true;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Renderer = new SceneRenderer();
            textRasterizer = new RaylibTextRasterizer();
            textHook = textRasterizer.Rasterize;
        }
        catch
        {
            Raylib.CloseWindow();
            open = false;
            throw;
        }
    }

    public SceneRenderer Renderer { get; }

    /// <summary>Makes <paramref name="world"/> current and the one this window shows: its screen is the window's size
    /// and its texts are drawn with the window's font. Call it before building a scene, so the scene measures its
    /// texts with that font; every frame calls it again.</summary>
    public void Show(World world)
    {
        world.MakeCurrent();
        TextRasterizer.Hook = textHook;
        int width = PixelWidth, height = PixelHeight;
        if (width > 0 && height > 0) Screen.SetSize(width, height);
    }

    /// <summary>Whether the user asked the window to close.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public int PixelWidth => Raylib.GetRenderWidth();
    public int PixelHeight => Raylib.GetRenderHeight();

    /// <summary>Runs one frame of <paramref name="world"/>: input, one step of the frame loop with
    /// <paramref name="delta"/> seconds (the measured frame time when null), drawing. With
    /// <paramref name="capture"/> the drawn frame is read back before it is shown.</summary>
    public FrameCapture? RunFrame(World world, float? delta, bool capture = false)
    {
        Show(world);
        int width = PixelWidth, height = PixelHeight;
        input.Write();
        foreach (Camera camera in SceneQuery.Cameras(world, includeDisabled: true))
        {
            // A camera's pixels are those of its viewport rectangle; one wholly off the frame keeps a 1-pixel size.
            var area = SceneRenderer.PixelRect(camera.ViewportRect, width, height) ?? (0, 0, 1, 1);
            (camera.PixelX, camera.PixelY, camera.PixelWidth, camera.PixelHeight) = area;
        }
        world.Clock.FrameDelta = delta ?? Math.Clamp(Raylib.GetFrameTime(), 0f, LongestFrameDelta);
        world.Step();

        Raylib.BeginDrawing();
        Renderer.Render(world, width, height);
        // The immediate-mode elements (debug buttons, toasts) go over the interface canvas, as they are drawn last.
        uiOverlay.Draw(world, height);
        GuiOverlay.Draw(ImmediateGui.Commands, textRasterizer);
        FrameCapture? result = capture ? FrameCapture.FromScreen() : null;
        Raylib.EndDrawing();
        return result;
    }

    public void Dispose()
    {
        if (!open) return;
        if (World.CurrentOrNull is not null && TextRasterizer.Hook == textHook) TextRasterizer.Hook = null;
        textRasterizer.Dispose();
        uiOverlay.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
        open = false;
    }
}
