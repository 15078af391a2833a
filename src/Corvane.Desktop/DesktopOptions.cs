using System.Globalization;

namespace Corvane.Desktop;

/// <summary>The program's command line. Option names are stable: scripts and checks rely on them.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Corvane.Desktop [--scene view|lines|shapes|tilewalk] [--platform android|ios] [--script FILE|-]\n" +
        "                       [--lang CODE] [--frames N] [--screenshot PATH.png] [--size WxH] [--set NAME=VALUE]...\n" +
        "                       [--verbose] [--help]";

    /// <summary>What each option does, printed by <c>--help</c> after <see cref="Usage"/>.</summary>
    public const string OptionHelp =
        "  --scene NAME         the scene to run (default view: the venue driven by host lines)\n" +
        "  --platform P         android (default) or ios: which platform controller the view runs\n" +
        "  --script FILE|-      host lines from FILE, or from standard input for -; default the bundled demo script\n" +
        "  --lang CODE          the system language the view sees, e.g. en, de, ru\n" +
        "  --frames N           run N frames of 1/60 s without waiting, then exit\n" +
        "  --screenshot P.png   write the last drawn frame to P.png (its folder must exist)\n" +
        "  --size WxH           window size in pixels (default 540x960)\n" +
        "  --set NAME=VALUE     a setting the scene reads (the view: camera=orbit|phone, debug=true, map-tiles=FOLDER,\n" +
        "                       map-tile-address=TEMPLATE; the shapes scene: path, scale, stroke, depth)\n" +
        "  --verbose            log the stack trace of every exception, also of those caused by bad input\n" +
        "  --help, -h           print this and exit";

    // Smallest window either side may have; below this raylib and the layout code have nothing to draw into.
    private const int MinimumSide = 16;
    private const int MaximumSide = 16384;

    public string Scene { get; set; } = "view";
    public string Platform { get; set; } = "android";
    public string? Script { get; set; }
    public string? Language { get; set; }
    public int? Frames { get; set; }
    /// <summary><c>--help</c> or <c>-h</c> stood anywhere on the line: print the usage and do nothing else.</summary>
    public bool Help { get; set; }
    /// <summary>Stack traces of exceptions go to the log too, also of those that bad input causes.</summary>
    public bool Verbose { get; set; }
    public string? ScreenshotPath { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>The scene runs under the host channel: not an option a person gives, but set by the program for the
    /// scene it drives with host lines (the view), so that the scene's set-up wires the host's side in itself.</summary>
    public bool Hosted { get; set; }
    /// <summary>Options a scene reads for itself (e.g. the shape scene's path data), as given
    /// with <c>--set NAME=VALUE</c>.</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the command line. Every problem is reported as an <see cref="ArgumentException"/>
    /// whose message names the option and what was wrong; nothing is half-read. <c>--help</c> anywhere wins over
    /// everything else, problems included. An option that needs a value never takes the next option as it (so
    /// <c>--scene --frames 5</c> is refused, not read as a scene called "--frames").</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Any(IsHelp)) return new DesktopOptions { Help = true };
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"option {option} needs a value");
                string value = args[i + 1];
                if (value.StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"option {option} needs a value, not the option {value}");
                i++;
                return value;
            }
            switch (option)
            {
                case "--scene":
                    options.Scene = Value();
                    break;
                case "--platform":
                    string platform = Value();
                    if (platform != "android" && platform != "ios")
                        throw new ArgumentException($"--platform must be android or ios, not \"{platform}\"");
                    options.Platform = platform;
                    break;
                case "--script":
                    options.Script = Value();
                    break;
                case "--lang":
                    string language = Value();
                    if (language.Length == 0) throw new ArgumentException("--lang needs a language code");
                    options.Language = language;
                    break;
                case "--frames":
                    string frames = Value();
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not \"{frames}\"");
                    options.Frames = count;
                    break;
                case "--screenshot":
                    string path = Value();
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new ArgumentException($"--screenshot writes a PNG: the path must end in .png, not \"{path}\"");
                    options.ScreenshotPath = path;
                    break;
                case "--size":
                    (options.Width, options.Height) = ParseSize(Value());
                    break;
                case "--set":
                    string pair = Value();
                    int equals = pair.IndexOf('=');
                    if (equals <= 0) throw new ArgumentException($"--set needs NAME=VALUE, not \"{pair}\"");
                    options.Extra[pair[..equals]] = pair[(equals + 1)..];
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option \"{option}\"");
            }
        }
        return options;
    }

    private static bool IsHelp(string arg) => arg is "--help" or "-h";

    /// <summary>The <c>--set</c> names that <paramref name="known"/> does not list, in the order given.</summary>
    public IEnumerable<string> UnknownSettings(IReadOnlyCollection<string> known) =>
        Extra.Keys.Where(name => !known.Contains(name));

    private static (int Width, int Height) ParseSize(string text)
    {
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width >= MinimumSide && height >= MinimumSide && width <= MaximumSide && height <= MaximumSide)
            return (width, height);
        throw new ArgumentException(
            FormattableString.Invariant($"--size needs WIDTHxHEIGHT in pixels, each {MinimumSide} to {MaximumSide} (like 540x960), not \"{text}\""));
    }
}
