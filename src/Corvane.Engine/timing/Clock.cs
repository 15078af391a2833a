using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Timing;

/// <summary>The engine's time. Each frame advances it by <see cref="FrameDelta"/> (scaled by
/// <see cref="TimeScale"/>); a window sets the delta it measured, a test sets a fixed one. Nothing in the
/// engine reads the wall clock.</summary>
public sealed class Clock
{
    /// <summary>Frame deltas above this are cut to it for the fixed-step accumulator, so a stall never
    /// triggers an avalanche of fixed steps.</summary>
    public const float MaximumFixedCatchUp = 1f / 3f;

    private double time;
    private double unscaledTime;
    private bool inFixedStep;

    /// <summary>The current world's clock.</summary>
    public static Clock Current => World.Current.Clock;

    /// <summary>The real duration of the next frame in seconds (default 1/60).</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Multiplies the frame delta for engine time (not for unscaled time).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds between fixed steps (default 0.02).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The scaled delta of the current frame; inside a fixed step it is <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime
    {
        get => inFixedStep ? FixedDeltaTime : FrameDeltaTime;
        set => FrameDeltaTime = value;
    }

    /// <summary>The scaled delta of the current frame, also inside fixed steps.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Engine time in seconds since the world began (scaled).</summary>
    public float Time
    {
        get => (float)time;
        set => time = value;
    }

    /// <summary>Engine time in double precision, for comparisons that must not drift.</summary>
    public double TimeAsDouble
    {
        get => time;
        set => time = value;
    }

    public float UnscaledTime
    {
        get => (float)unscaledTime;
        set => unscaledTime = value;
    }

    /// <summary>Time of the fixed step being run (or last run).</summary>
    public float FixedTime { get; private set; }

    /// <summary>Frames begun so far; the first stepped frame is 1.</summary>
    public int FrameCount { get; set; }

    public bool InFixedStep => inFixedStep;

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame()
    {
        float delta = FrameDelta < 0f ? 0f : FrameDelta;
        UnscaledDeltaTime = delta;
        FrameDeltaTime = delta * TimeScale;
        time += FrameDeltaTime;
        unscaledTime += delta;
        FrameCount++;
        FixedAccumulator += MathF.Min(FrameDeltaTime, MaximumFixedCatchUp);
    }

    internal void EnterFixedStep()
    {
        inFixedStep = true;
        FixedTime += FixedDeltaTime;
    }

    internal void LeaveFixedStep() => inFixedStep = false;
}
