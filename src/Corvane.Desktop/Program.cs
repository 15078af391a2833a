using System.Globalization;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Window;

namespace Corvane.Desktop;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 1 && (args[0] == "--help" || args[0] == "-h"))
        {
            Console.WriteLine(DesktopOptions.Usage);
            Console.WriteLine("scenes: " + string.Join(", ", SceneCatalog.Names));
            return 0;
        }

        DesktopOptions options;
        ISceneSetup scene;
        try
        {
            options = DesktopOptions.Parse(args);
            scene = SceneCatalog.Create(options.Scene);
            if (options.Script is { } script && script != "-" && !File.Exists(script))
                throw new ArgumentException($"--script: no file at {script}");
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine("error: " + error.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }

        try
        {
            FrameCapture? capture = DesktopRun.Run(options.Width, options.Height, world => scene.Build(world, options),
                options.Frames, options.ScreenshotPath is not null, echoLog: true);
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
