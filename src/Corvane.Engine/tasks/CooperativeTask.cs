using System.Collections;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tasks;

/// <summary>A routine that runs a step at a time inside the frame loop, suspending at each value it yields
/// (see <see cref="TaskScheduler"/> for when each kind of wait resumes). It belongs to a behaviour and stops
/// when that behaviour's object is deactivated or destroyed. Yield it from another task to wait for it.</summary>
public sealed class CooperativeTask
{
    internal CooperativeTask(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
    }

    /// <summary>The behaviour the task belongs to.</summary>
    public Behaviour Owner { get; }

    /// <summary>The method name when started by name, else null.</summary>
    public string? Name { get; }

    /// <summary>True once the routine ended, failed or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it was stopped before its routine ended.</summary>
    public bool WasStopped { get; internal set; }

    internal IEnumerator Routine { get; }

    /// <summary>What the task waits for (the last value it yielded).</summary>
    internal object? Wait { get; set; }

    /// <summary>Frame count when it last suspended: it never resumes in that frame.</summary>
    internal int SuspendedFrame { get; set; }

    /// <summary>Engine time at which a seconds wait is over.</summary>
    internal double ResumeTime { get; set; }

    /// <summary>The task that yielded this one as a nested routine and waits for it.</summary>
    internal CooperativeTask? NestedParent { get; set; }

    /// <summary>Tasks waiting for this one to finish.</summary>
    internal List<CooperativeTask>? Waiters { get; set; }

    internal static CooperativeTask Finished(Behaviour owner, string? name) =>
        new(owner, Array.Empty<object>().GetEnumerator(), name) { IsDone = true, WasStopped = true };
}
