using Corvane.Desktop.Rendering;
using Corvane.Desktop.Text;
using Corvane.Engine.Controls;
using Corvane.Engine.Gui;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Raylib_cs;
using Color = Corvane.Engine.Maths.Color;
using Texture2D = Corvane.Engine.Rendering.Texture2D;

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
    private readonly Action<Corvane.Engine.Rendering.Mesh> preparation = GpuMesh.Prepare;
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
            // Large meshes made on a Draw's workers have their triangle groups worked out as they are made.
            MeshPreparation.Hook = preparation;
            textRasterizer = new RaylibTextRasterizer();
            textHook = textRasterizer.Rasterize;
            // A font is made the first time its size is asked for (the labels' one takes about 4 ms, their first
            // picture as much again): made now, with the window, rather than in the frame that first shows a venue.
            textRasterizer.Rasterize("0", MeshTextLabel.RasterLineHeight, Color.White);
            DrawingWarmUp.Run(Renderer, uiOverlay, input, textRasterizer, PixelWidth, PixelHeight);
            // The input's key table is made from the key names by enum reflection, slow the first time in a process:
            // made now, with the window, rather than in the first frame.
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(InputBridge).TypeHandle);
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

    /// <summary>Frames <see cref="RunFrame"/> drew, and frames it left undrawn because nothing on screen had changed.</summary>
    public int FramesDrawn { get; private set; }
    public int FramesSkipped { get; private set; }

    /// <summary>Runs one frame of <paramref name="world"/>: input, one step of the frame loop with
    /// <paramref name="delta"/> seconds (the time since the last frame when null), drawing. With
    /// <paramref name="capture"/> the drawn frame is read back before it is shown. With
    /// <paramref name="skipUnchanged"/> a frame that would draw the same picture as the last drawn one is not drawn
    /// again (the window still reads its events, and the world steps all the same), except when the window gained or
    /// lost focus (a window brought back to the front is painted again); a capture is always drawn.</summary>
    public FrameCapture? RunFrame(World world, float? delta, bool capture = false, bool skipUnchanged = false)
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
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float sinceLastFrame = lastFrameStart == 0 ? 0f : (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameStart, now).TotalSeconds;
        lastFrameStart = now;
        world.Clock.FrameDelta = delta ?? Math.Clamp(sinceLastFrame, 0f, LongestFrameDelta);
        world.Step();

        List<UiDrawCommand> interfaceCommands = UiDrawList.Build(world);
        IReadOnlyList<GuiCommand> guiCommands = ImmediateGui.Commands;
        bool written = skipUnchanged && !capture;
        if (written && !MustDraw(world, width, height, interfaceCommands, guiCommands))
        {
            // What drawing would have done besides drawing: the window's input and events are read for the next frame.
            Raylib.PollInputEvents();
            FramesSkipped++;
            return null;
        }
        if (written) signature.Keep();
        else signature.Forget();

        Raylib.BeginDrawing();
        Renderer.Render(world, width, height);
        // The immediate-mode elements (debug buttons, toasts) go over the interface canvas, as they are drawn last.
        uiOverlay.Draw(interfaceCommands, height);
        GuiOverlay.Draw(guiCommands, textRasterizer);
        FrameCapture? result = capture ? FrameCapture.FromScreen() : null;
        Raylib.EndDrawing();
        FramesDrawn++;
        return result;
    }

    private readonly FrameSignature signature = new();
    private long lastFrameStart;
    private bool wasFocused;

    private bool MustDraw(World world, int width, int height, List<UiDrawCommand> interfaceCommands, IReadOnlyList<GuiCommand> guiCommands)
    {
        bool unchanged = signature.Write(world, width, height, interfaceCommands, guiCommands);
        bool focused = Raylib.IsWindowFocused();
        bool focusChanged = focused != wasFocused;
        wasFocused = focused;
        return !unchanged || focusChanged;
    }

    public void Dispose()
    {
        if (!open) return;
        if (World.CurrentOrNull is not null && TextRasterizer.Hook == textHook) TextRasterizer.Hook = null;
        if (MeshPreparation.Hook == preparation) MeshPreparation.Hook = null;
        textRasterizer.Dispose();
        uiOverlay.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
        open = false;
    }
}
