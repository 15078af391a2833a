using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Window;

/// <summary>The desktop's one run loop: opens the window, makes the world, builds the scene (and builds it again when
/// the scene is reset), and runs frames until the user closes the window, for a given number of frames with a fixed
/// frame delta (the headless mode that CI and screenshot tests use), or until the world quits or the frame hook ends
/// the run. Interactive frames are paced to <see cref="InteractiveFramesPerSecond"/> and drawn only when the picture
/// changed; headless ones run back to back and are all drawn.</summary>
public static class DesktopRun
{
    public const string Title = "Corvane";
    private const int InteractiveFramesPerSecond = 60;

    /// <summary>Opens a window of <paramref name="width"/> x <paramref name="height"/> and runs the scene that
    /// <paramref name="buildScene"/> builds. With <paramref name="frames"/> it runs at most that many frames of
    /// <see cref="DesktopWindow.HeadlessFrameDelta"/>; without, until the window is closed. When
    /// <paramref name="captureLastFrame"/> it returns the last frame's pixels: the last frame drawn, or one more drawn
    /// after the window was closed. <paramref name="hook"/> makes the run's frame hook once the scene is built (the
    /// run disposes it at the end when it is disposable). With <paramref name="echoLog"/> the engine log also goes to
    /// standard error as it is written. An exception from the first build ends the run; one from a later build is
    /// logged.</summary>
    public static FrameCapture? Run(int width, int height, Action<World> buildScene, int? frames, bool captureLastFrame,
        Func<World, IFrameHook>? hook = null, bool echoLog = false)
    {
        ArgumentNullException.ThrowIfNull(buildScene);
        using var window = new DesktopWindow(width, height, Title);
        World world = CreateWorld(window, buildScene, echoLog);
        IFrameHook? frameHook = hook?.Invoke(world);
        using var ownedHook = frameHook as IDisposable;
        // The scene's components start now, as the first frame would start them, so that what the hook does before
        // the first frame finds them started and the first frame already shows it.
        world.RunPendingStarts();
        bool Ending() => world.QuitRequested || frameHook?.Ended == true;

        FrameCapture? capture = null;
        if (frames is int count)
        {
            for (int frame = 1; frame <= count && !Ending(); frame++)
            {
                frameHook?.BeforeFrame(world);
                capture = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, captureLastFrame && (frame == count || Ending()));
                frameHook?.AfterFrame(world, window);
            }
            return capture;
        }
        var pacer = new FramePacer(InteractiveFramesPerSecond);
        while (!window.CloseRequested && !Ending())
        {
            frameHook?.BeforeFrame(world);
            // The frame after the run was ended is the last one drawn: that is the screenshot.
            // A frame that would show the same picture as the last one drawn is not drawn again, so a still view
            // leaves the processor (and the software rasteriser) alone; its logic steps all the same.
            capture = window.RunFrame(world, null, capture: captureLastFrame && Ending(), skipUnchanged: true) ?? capture;
            frameHook?.AfterFrame(world, window);
            pacer.Wait();
        }
        return captureLastFrame && !Ending() ? window.RunFrame(world, null, capture: true) : capture;
    }

    /// <summary>A new current world holding the scene <paramref name="buildScene"/> builds, which also builds it again
    /// on <see cref="World.ReloadScene"/>; shown in <paramref name="window"/> when one is given (so the scene measures
    /// its texts with the window's font). With <paramref name="echoLog"/> the engine log also goes to standard error.
    /// An exception from this first build is not caught.</summary>
    public static World CreateWorld(DesktopWindow? window, Action<World> buildScene, bool echoLog)
    {
        ArgumentNullException.ThrowIfNull(buildScene);
        var world = new World();
        if (window is not null) window.Show(world);
        else world.MakeCurrent();
        world.Log.EchoToStandardError = echoLog;
        world.SceneLoader = buildScene;
        buildScene(world);
        return world;
    }
}
