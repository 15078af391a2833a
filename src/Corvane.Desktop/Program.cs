/*
 * Checks the command line, then runs one scene and turns the outcome into an exit code. Everything
 * that can be refused up front (options, scene name, script file, screenshot folder) is checked
 * first and ends with the usage text and code 2. A failure from then on, while the host lines are
 * opened, the scene runs or the picture is written, gives code 1. Only the view scene gets a host
 * line source, whose channel runs as the frame hook.
 */
using System.Globalization;
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Window;

namespace Corvane.Desktop;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;
    private const string HostedScene = "view";

    public static int Main(string[] args)
    {
        // Covers threads that set no culture of their own, so that 0.5 is never written or read as
        // 0,5 on a machine with other regional settings.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        DesktopOptions options;
        ISceneSetup scene;
        try
        {
            options = DesktopOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(DesktopOptions.Usage);
                Console.WriteLine(DesktopOptions.OptionHelp);
                Console.WriteLine("scenes: " + string.Join(", ", SceneCatalog.Names));
                return 0;
            }
            if (options.Language is { } language) Corvane.Engine.Platform.SystemInfo.Language = Corvane.Engine.Platform.SystemInfo.ParseLanguage(language);
            scene = SceneCatalog.Create(options.Scene);
            if (options.Script is { } script && script != "-" && !File.Exists(script))
                throw new ArgumentException($"--script: no file at {script}");
            // GetFullPath makes a bare "shot.png" resolve to the current folder, so that folder is
            // checked too. Checking now spares a long run that could not save its picture at the
            // end.
            if (options.ScreenshotPath is { } shot && Path.GetDirectoryName(Path.GetFullPath(shot)) is { Length: > 0 } folder
                && !Directory.Exists(folder))
                throw new ArgumentException($"--screenshot: there is no folder {folder} to write {Path.GetFileName(shot)} into");
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine("error: " + error.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }

        // A misspelt setting only warns; the run goes on and the exit code is unaffected.
        foreach (string name in options.UnknownSettings(scene.SettingNames))
        {
            string reads = scene.SettingNames.Count == 0 ? "it reads none" : "it reads " + string.Join(", ", scene.SettingNames);
            Console.Error.WriteLine($"warning: --set {name} is not read by the {scene.Name} scene and has no effect ({reads})");
        }
        Corvane.Engine.Logging.EngineLog.Verbose = options.Verbose;

        try
        {
            FrameCapture? capture;
            Func<Corvane.Engine.SceneGraph.World, IFrameHook>? hook = null;
            using IHostLineSource? source = options.Scene == HostedScene ? HostLineSources.Open(options, Console.In) : null;
            // Hosted has to be set before the run starts, because scene.Build reads this same
            // options object.
            if (source is not null)
            {
                // The view is driven by host lines: a script, standard input, or the bundled demo script. The channel
                // joins the world once it is made, and runs the lines before each frame.
                options.Hosted = true;
                hook = _ => new HostChannel(source, Console.Out, Console.Error);
            }
            capture = DesktopRun.Run(options.Width, options.Height, world => scene.Build(world, options),
                options.Frames, options.ScreenshotPath is not null, hook, echoLog: true);
            // With no captured frame the throw lands in the catch below, giving exit code 1.
            if (options.ScreenshotPath is { } path)
                (capture ?? throw new InvalidOperationException("no frame was drawn, so there is no screenshot")).WritePng(path);
            return 0;
        }
        catch (Exception error)
        {
            Console.Error.WriteLine("error: " + error.Message);
            return ExitFailure;
        }
    }
}
