using System.Diagnostics;

namespace Corvane.Desktop.Window;

/// <summary>Holds an interactive window loop to a frame rate by sleeping until each frame is due, so that a view
/// with little to do leaves the processor alone between frames instead of spinning. Frames are due at fixed steps
/// of the period; a loop that falls more than a frame behind starts counting again from now rather than running
/// frames back to back to catch up.</summary>
internal sealed class FramePacer
{
    private readonly long period;
    private long due;

    public FramePacer(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        period = Stopwatch.Frequency / framesPerSecond;
    }

    /// <summary>Call once a frame, after it was shown: returns when the next frame is due.</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        due = due == 0 || now - due > period ? now + period : due + period;
        long remaining = due - now;
        if (remaining > 0) Thread.Sleep(TimeSpan.FromSeconds(remaining / (double)Stopwatch.Frequency));
    }
}
