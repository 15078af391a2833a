using System.Globalization;
using Corvane.Engine;
using Corvane.View.AR;

namespace Corvane.Desktop.Host;

/// <summary>Stands in for the host application. Between frames it runs the host lines that are due: a line
/// "CommandName argument-text" calls that host command (an argument "@FILE" is the text of that file, found from the
/// script's folder), "wait SECONDS" holds the lines that follow for that much engine time, "waitframes N" for N
/// frames, "dump" writes the view's state, and empty lines and lines starting with "#" are skipped. Notifications
/// from the view go to <see cref="Output"/> as lines; a bad line gets an error on <see cref="Errors"/> and changes
/// nothing, and the lines after it still run.</summary>
public sealed class HostChannel : IDisposable
{
    /// <summary>Largest file an "@FILE" argument may name.</summary>
    public const long MaxArgumentFileBytes = 64L * 1024 * 1024;
    private const double MaxWaitSeconds = 86400; // a day: longer waits are typing errors, not scripts

    private readonly IHostLineSource source;
    private double resumeTime = double.NegativeInfinity;
    private int resumeFrame = int.MinValue;
    private bool stopped;

    public HostChannel(IHostLineSource source, TextWriter output, TextWriter errors)
    {
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        Output = output ?? throw new ArgumentNullException(nameof(output));
        Errors = errors ?? throw new ArgumentNullException(nameof(errors));
        JavaBridge.Register(CVARCoreController.ActivityClassName, ReceiveFromView);
    }

    public TextWriter Output { get; }

    public TextWriter Errors { get; }

    /// <summary>True once every line has been read, or a line ended the view.</summary>
    public bool Finished => stopped || source.AtEnd;

    /// <summary>Runs the lines that are due now, until a wait, the end of what has arrived, or the end of the view.
    /// Call it between frames, on the main thread.</summary>
    public void Pump(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        while (!stopped && !Waiting(world) && source.TryRead(out HostLine line))
        {
            RunLine(world, line);
        }
        Output.Flush();
        Errors.Flush();
    }

    private bool Waiting(World world) =>
        world.Clock.TimeAsDouble < resumeTime - 1e-9 || world.Clock.FrameCount < resumeFrame;

    private void RunLine(World world, HostLine line)
    {
        if (line.TooLong)
        {
            Report(line, FormattableString.Invariant($"the line is longer than {HostLineReader.MaxLineLength} characters; it was skipped"));
            return;
        }
        string text = line.Text.Trim();
        if (text.Length == 0 || text.StartsWith('#')) return;
        int space = text.IndexOfAny([' ', '\t']);
        string name = space < 0 ? text : text[..space];
        string? argument = space < 0 ? null : text[(space + 1)..].Trim();
        switch (name)
        {
            case "wait":
                if (!double.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds) || seconds < 0 || seconds > MaxWaitSeconds)
                {
                    Report(line, FormattableString.Invariant($"wait needs a number of seconds from 0 to {MaxWaitSeconds}, not \"{argument}\""));
                    return;
                }
                resumeTime = world.Clock.TimeAsDouble + seconds;
                return;
            case "waitframes":
                if (!int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames > 1_000_000)
                {
                    Report(line, $"waitframes needs a whole number of frames from 0 to 1000000, not \"{argument}\"");
                    return;
                }
                resumeFrame = world.Clock.FrameCount + frames;
                return;
            case "dump":
                Output.WriteLine("state " + HostStateDump.Describe(world));
                return;
        }
        if (HostCommandDispatcher.Check(name, argument) is { } refused)
        {
            Report(line, refused);
            return;
        }
        if (argument is not null && argument.StartsWith('@'))
        {
            if (!TryReadArgumentFile(argument[1..], out argument, out string problem))
            {
                Report(line, $"{name}: {problem}");
                return;
            }
        }
        string? failed;
        // What the command logs names the line that sent it.
        using (EngineLog.Context(Where(line))) failed = HostCommandDispatcher.Run(name, argument);
        if (failed is not null)
        {
            Report(line, failed);
            return;
        }
        switch (name)
        {
            case "Reset":
                // The scene is loaded again at the end of the next frame; later lines go to the new controller.
                resumeFrame = world.Clock.FrameCount + 1;
                break;
            case "Unload":
                stopped = true;
                break;
        }
    }

    private bool TryReadArgumentFile(string relative, out string? text, out string problem)
    {
        text = null;
        string path = Path.GetFullPath(Path.Combine(source.BaseFolder, relative.Trim()));
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"no file at {path}";
                return false;
            }
            if (info.Length > MaxArgumentFileBytes)
            {
                problem = FormattableString.Invariant($"{path} is larger than {MaxArgumentFileBytes} bytes");
                return false;
            }
            text = File.ReadAllText(path, System.Text.Encoding.UTF8);
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path} could not be read: {ex.Message}";
            return false;
        }
    }

    private void Report(HostLine line, string message) => Errors.WriteLine($"host: {Where(line)}: {message}");

    private string Where(HostLine line) => $"{source.Origin}:{line.Number.ToString(CultureInfo.InvariantCulture)}";

    // The host activity's static method: the view's notifications, one a line.
    private object? ReceiveFromView(string method, object?[] arguments)
    {
        if (method != "receiveMessage" || arguments.Length != 1 || arguments[0] is not string text)
            throw new InvalidOperationException("the host activity has no method " + method + " taking these arguments");
        Output.WriteLine(text);
        Output.Flush();
        return null;
    }

    public void Dispose()
    {
        JavaBridge.Unregister(CVARCoreController.ActivityClassName);
        source.Dispose();
    }
}
