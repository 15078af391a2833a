using Corvane.Engine;
using Raylib_cs;

namespace Corvane.Desktop.Window;

/// <summary>Runs a scene in a window: until the user closes it, or for a given number of frames
/// with a fixed frame delta (the headless mode that CI and screenshot tests use).</summary>
public static class DesktopRun
{
    public const string Title = "Corvane";
    private const int InteractiveFramesPerSecond = 60;

    /// <summary>Opens a window of <paramref name="width"/> x <paramref name="height"/>, makes a world,
    /// lets <paramref name="build"/> fill it, and runs it. With <paramref name="frames"/> it runs that
    /// many frames of <see cref="DesktopWindow.HeadlessFrameDelta"/> and returns the last one's pixels
    /// when <paramref name="captureLastFrame"/>; without, it runs until the window is closed (and
    /// captures the last frame shown). <paramref name="afterFrame"/> sees the world after each frame.
    /// With <paramref name="echoLog"/> the engine log also goes to standard error as it is written.</summary>
    public static FrameCapture? Run(int width, int height, Action<World> build, int? frames, bool captureLastFrame,
        Action<World, DesktopWindow>? afterFrame = null, bool echoLog = false)
    {
        using var window = new DesktopWindow(width, height, Title);
        var world = new World();
        window.Show(world);
        world.Log.EchoToStandardError = echoLog;
        build(world);
        FrameCapture? capture = null;
        if (frames is int count)
        {
            for (int frame = 1; frame <= count; frame++)
            {
                capture = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, captureLastFrame && frame == count);
                afterFrame?.Invoke(world, window);
            }
            return capture;
        }
        var pacer = new FramePacer(InteractiveFramesPerSecond);
        while (!window.CloseRequested)
        {
            window.RunFrame(world, null);
            afterFrame?.Invoke(world, window);
            pacer.Wait();
        }
        return captureLastFrame ? window.RunFrame(world, null, capture: true) : null;
    }
}
