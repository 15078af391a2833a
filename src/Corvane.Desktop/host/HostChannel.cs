using System.Diagnostics;
using System.Globalization;
using Corvane.Desktop.Window;
using Corvane.Engine.Android;
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.View.AR;

namespace Corvane.Desktop.Host;

/// <summary>Stands in for the host application. Between frames it runs the host lines that are due: a line
/// "CommandName argument-text" calls that host command (an argument "@FILE" is the text of that file, found from the
/// script's folder), "wait SECONDS" holds the lines that follow for that much engine time, "waitframes N" for N
/// frames, "dump" writes the view's state, and empty lines and lines starting with "#" are skipped. Notifications
/// from the view go to <see cref="Output"/> as lines; a bad line gets an error on <see cref="Errors"/> and changes
/// nothing, and the lines after it still run.
/// <para>The lines of one frame share a budget of wall time (<see cref="FrameBudget"/>): once it is spent, the next
/// line that does work waits for the next frame, so a burst of any size is worked off over the following frames, in
/// its order, while the view goes on drawing. Every frame runs at least one line.</para>
/// <para>When the source's end means the host has gone (<see cref="IHostLineSource.EndUnloadsView"/>), reaching it
/// ends the view as <c>Unload</c> does, after every line before it.</para>
/// <para>As the run's frame hook it runs the due lines before each frame, and the view's end ends the run.</para></summary>
public sealed class HostChannel : IFrameHook, IDisposable
{
    /// <summary>Largest file an "@FILE" argument may name.</summary>
    public const long MaxArgumentFileBytes = 64L * 1024 * 1024;
    private const double MaxWaitSeconds = 86400; // a day: longer waits are typing errors, not scripts

    /// <summary>Wall time the host lines of one frame may take: about half a frame at 60 frames a second, so that the
    /// frame's own work and drawing fit in the rest.</summary>
    public static readonly TimeSpan DefaultFrameBudget = TimeSpan.FromMilliseconds(8);

    private readonly IHostLineSource source;
    private double resumeTime = double.NegativeInfinity;
    private int resumeFrame = int.MinValue;
    private bool stopped;
    private HostLine? held; // read, but left for the next frame when the budget was spent
    private bool opened; // the lines before the first frame have run

    public HostChannel(IHostLineSource source, TextWriter output, TextWriter errors)
    {
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        Output = output ?? throw new ArgumentNullException(nameof(output));
        Errors = errors ?? throw new ArgumentNullException(nameof(errors));
        JavaBridge.Register(CVARCoreController.ActivityClassName, ReceiveFromView);
    }

    public TextWriter Output { get; }

    public TextWriter Errors { get; }

    /// <summary>True once every line has been run and nothing more will come of the source, or the view has ended.</summary>
    public bool Finished => stopped || (held is null && source.AtEnd && !source.EndUnloadsView);

    /// <summary>True once the view has ended: <c>Unload</c> ran, or the host went away.</summary>
    public bool Ended => stopped;

    /// <summary>Wall time the lines of one call to <see cref="Pump"/> may take before the rest wait for the next
    /// frame; <see cref="DefaultFrameBudget"/> unless set.</summary>
    public TimeSpan FrameBudget { get; set; } = DefaultFrameBudget;

    /// <summary>Runs the lines that are due now, in order, until a wait, the end of what has arrived, the end of the
    /// view, or the frame's budget. Call it between frames, on the main thread.</summary>
    public void Pump(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        long start = Stopwatch.GetTimestamp();
        bool worked = false;
        while (!stopped && !Waiting(world))
        {
            if (!TakeLine(out HostLine line))
            {
                if (source.AtEnd && source.EndUnloadsView) EndWithHost(world);
                break;
            }
            // Waits and comments cost nothing and stay with the line before them; any other line counts against
            // the budget, and the first line of a frame always runs.
            bool free = IsFree(line);
            if (!free && worked && Stopwatch.GetElapsedTime(start) >= FrameBudget)
            {
                held = line;
                break;
            }
            worked |= !free;
            RunLine(world, line);
        }
        Output.Flush();
        Errors.Flush();
    }

    /// <summary>Wall time the lines due before the first frame may take: with no picture on screen yet to keep
    /// moving, the opening lines (a venue read and drawn) may take longer than a frame's budget, so that the first
    /// frame already shows what they draw.</summary>
    public static readonly TimeSpan OpeningBudget = TimeSpan.FromMilliseconds(500);

    void IFrameHook.BeforeFrame(World world)
    {
        if (opened)
        {
            Pump(world);
            return;
        }
        opened = true;
        TimeSpan frameBudget = FrameBudget;
        FrameBudget = frameBudget > OpeningBudget ? frameBudget : OpeningBudget;
        try
        {
            Pump(world);
        }
        finally
        {
            FrameBudget = frameBudget;
        }
    }

    private bool TakeLine(out HostLine line)
    {
        if (held is { } waiting)
        {
            held = null;
            line = waiting;
            return true;
        }
        return source.TryRead(out line);
    }

    private static bool IsFree(HostLine line) =>
        !line.TooLong && !line.CutOff && (line.IsBlank || line.Name.StartsWith('#') || line.Name is "wait" or "waitframes");

    // The host has gone: the view ends as on Unload, and says why on the error stream.
    private void EndWithHost(World world)
    {
        stopped = true;
        Errors.WriteLine($"host: {source.Origin}: the input has ended; the view ends as on Unload");
        if (HostCommandDispatcher.Run("Unload", null) is not null) world.Quit();
    }

    private bool Waiting(World world) =>
        world.Clock.TimeAsDouble < resumeTime - 1e-9 || world.Clock.FrameCount < resumeFrame;

    private void RunLine(World world, HostLine line)
    {
        if (line.CutOff)
        {
            if (line.TooLong || !line.IsBlank)
                Report(line, "the input ended in the middle of this line (no line break after it): it is cut off and was not run");
            return;
        }
        if (line.TooLong)
        {
            Report(line, FormattableString.Invariant($"the line is longer than {HostLineReader.MaxLineLength} characters; it was skipped"));
            return;
        }
        if (line.IsBlank || line.Name.StartsWith('#')) return;
        string name = line.Name;
        string? argument = line.Argument;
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
