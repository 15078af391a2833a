using Corvane.Desktop.Scenes;
using Corvane.Desktop.Window;
using Corvane.Engine;
using Corvane.View.Scene;
using Raylib_cs;

namespace Corvane.Desktop.Host;

/// <summary>Runs a scene driven by the host channel: the scene is built from its set-up (and built again on
/// <c>Reset</c>), the channel's due lines run before each frame, the first included, and the run ends when the view
/// is unloaded, the window is closed, or the given number of frames has run.</summary>
public static class HostedViewRun
{
    /// <summary>Where the bundled demo script lies in the output folder.</summary>
    public static string DemoScriptPath => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "demo", "demo.script");

    private const int InteractiveFramesPerSecond = 60;

    // The host's controller joins the scene's building component, and the host feeds and draws the building from
    // now on: the stand-in demo keeps only its keys.
    private static void TakeOver(World world, DesktopOptions options)
    {
        foreach (var demo in world.FindComponents<ViewSceneDemo>(includeInactive: true)) demo.DrawDemoAtStart = false;
        var building = world.FindComponents<CVBuildingNode>(includeInactive: true).FirstOrDefault();
        if (building is not null) ViewHostWiring.Attach(world, options, building);
    }

    /// <summary>The source of host lines the options name: the script file, standard input for "-", or the bundled
    /// demo script when no script is given.</summary>
    public static IHostLineSource OpenSource(DesktopOptions options, TextReader standardInput)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Script switch
        {
            "-" => new StandardInputLineSource(standardInput),
            null => new ScriptLineSource(DemoScriptPath),
            string path => new ScriptLineSource(path),
        };
    }

    /// <summary>A new current world holding <paramref name="scene"/> with the host's controller in it (built again by
    /// <c>Reset</c>), shown in <paramref name="window"/> when one is given; the engine log also goes to standard
    /// error.</summary>
    public static World CreateWorld(DesktopOptions options, ISceneSetup scene, DesktopWindow? window)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(scene);
        var world = new World();
        if (window is not null) window.Show(world);
        else world.MakeCurrent();
        world.Log.EchoToStandardError = true;
        world.SceneLoader = w =>
        {
            scene.Build(w, options);
            TakeOver(w, options);
        };
        world.LoadSceneNow();
        return world;
    }

    /// <summary>Runs <paramref name="scene"/> with the host lines of <paramref name="source"/>; returns the last
    /// frame's pixels when <paramref name="captureLastFrame"/>.</summary>
    public static FrameCapture? Run(DesktopOptions options, ISceneSetup scene, IHostLineSource source, TextWriter output,
        TextWriter errors, bool captureLastFrame)
    {
        using var window = new DesktopWindow(options.Width, options.Height, DesktopRun.Title);
        var world = CreateWorld(options, scene, window);
        using var channel = new HostChannel(source, output, errors);
        // The scene's components start now, as the first frame would start them, so that the lines due at once run
        // before the first frame and it already shows what they draw.
        world.RunPendingStarts();
        FrameCapture? capture = null;
        if (options.Frames is int count)
        {
            for (int frame = 1; frame <= count && !world.QuitRequested; frame++)
            {
                channel.Pump(world);
                capture = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, captureLastFrame && (frame == count || world.QuitRequested));
            }
            return capture;
        }
        var pacer = new FramePacer(InteractiveFramesPerSecond);
        while (!window.CloseRequested && !world.QuitRequested)
        {
            channel.Pump(world);
            // The frame after the view was unloaded is the last one drawn: that is the screenshot.
            capture = window.RunFrame(world, null, capture: captureLastFrame && world.QuitRequested) ?? capture;
            pacer.Wait();
        }
        return captureLastFrame && !world.QuitRequested ? window.RunFrame(world, null, capture: true) : capture;
    }
}
