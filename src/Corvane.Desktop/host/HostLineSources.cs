namespace Corvane.Desktop.Host;

/// <summary>Where the program's host lines come from.</summary>
public static class HostLineSources
{
    /// <summary>Where the bundled demo script lies in the output folder.</summary>
    public static string DemoScriptPath => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "demo", "demo.script");

    /// <summary>The source of host lines the options name: the script file, standard input for "-", or the bundled
    /// demo script when no script is given.</summary>
    public static IHostLineSource Open(DesktopOptions options, TextReader standardInput)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Script switch
        {
            "-" => new StandardInputLineSource(standardInput),
            null => new ScriptLineSource(DemoScriptPath),
            string path => new ScriptLineSource(path),
        };
    }
}
