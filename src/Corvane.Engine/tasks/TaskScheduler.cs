using System.Collections;
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tasks;

/// <summary>Runs the cooperative tasks of one world. Starting a task runs it up to its first wait. Each frame,
/// after the updates, waiting tasks are checked once in the order they were started, and a task never resumes
/// in the frame it suspended. Waits: <c>null</c> or <see cref="WaitForNextFrame"/> (the next frame),
/// <see cref="WaitUntil"/> / <see cref="WaitWhile"/> (tested once a frame), <see cref="WaitForSeconds"/> (engine
/// time), an <see cref="AsyncOperation"/> (until done), a nested <see cref="IEnumerator"/> (runs as a child task at
/// once; a child that ends without waiting continues its parent at once, otherwise the parent continues right
/// after the child ends) and a <see cref="CooperativeTask"/> (until it ends). Any other value waits a frame.</summary>
public sealed class TaskScheduler
{
    /// <summary>Tolerance on seconds waits, so that 0.5 s stepped as five 0.1 s frames is over after the fifth.</summary>
    private const double TimeTolerance = 1e-6;

    private readonly World world;
    private readonly List<CooperativeTask> tasks = new();

    internal TaskScheduler(World world) => this.world = world;

    /// <summary>Tasks running or waiting, in start order.</summary>
    public int Count => tasks.Count;

    internal void Start(CooperativeTask task)
    {
        tasks.Add(task);
        Run(task);
    }

    internal void Stop(CooperativeTask task)
    {
        if (task.IsDone) return;
        task.WasStopped = true;
        Finish(task, resumeWaiters: false);
        if (task.Wait is CooperativeTask child && child.NestedParent == task) Stop(child);
    }

    internal void ResumeAll()
    {
        int frame = world.Clock.FrameCount;
        int count = tasks.Count;
        for (int i = 0; i < count && i < tasks.Count; i++)
        {
            CooperativeTask task = tasks[i];
            if (task.IsDone) continue;
            if (!task.Owner.CanRunTasks)
            {
                Stop(task);
                continue;
            }
            if (frame <= task.SuspendedFrame) continue;
            bool ready;
            try
            {
                ready = IsReady(task);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                Stop(task);
                continue;
            }
            if (ready) Run(task);
        }
        tasks.RemoveAll(t => t.IsDone);
    }

    private bool IsReady(CooperativeTask task) => task.Wait switch
    {
        null => true,
        WaitForNextFrame => true,
        WaitUntil until => until.Condition(),
        WaitWhile whileTrue => !whileTrue.Condition(),
        WaitForSeconds => world.Clock.TimeAsDouble + TimeTolerance >= task.ResumeTime,
        AsyncOperation operation => operation.IsDone,
        CooperativeTask other => other.IsDone,
        _ => true,
    };

    private void Run(CooperativeTask task)
    {
        while (true)
        {
            if (task.IsDone) return;
            bool moved;
            try
            {
                moved = task.Routine.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                Finish(task, resumeWaiters: true);
                return;
            }
            if (task.IsDone) return;
            if (!moved)
            {
                Finish(task, resumeWaiters: true);
                return;
            }
            object? yielded = task.Routine.Current;
            task.SuspendedFrame = world.Clock.FrameCount;
            switch (yielded)
            {
                case IEnumerator nested:
                    {
                        var child = new CooperativeTask(task.Owner, nested, null) { NestedParent = task };
                        task.Wait = child;
                        (child.Waiters ??= new()).Add(task);
                        tasks.Add(child);
                        Run(child);
                        if (child.IsDone && !child.WasStopped) continue;
                        return;
                    }
                case CooperativeTask other:
                    if (other.IsDone) continue;
                    task.Wait = other;
                    (other.Waiters ??= new()).Add(task);
                    return;
                case WaitForSeconds seconds:
                    task.Wait = seconds;
                    task.ResumeTime = world.Clock.TimeAsDouble + seconds.Seconds;
                    return;
                default:
                    task.Wait = yielded;
                    return;
            }
        }
    }

    private void Finish(CooperativeTask task, bool resumeWaiters)
    {
        if (task.IsDone) return;
        task.IsDone = true;
        task.Owner.ForgetTask(task);
        List<CooperativeTask>? waiters = task.Waiters;
        task.Waiters = null;
        if (!resumeWaiters || waiters == null) return;
        int frame = world.Clock.FrameCount;
        foreach (CooperativeTask waiter in waiters)
        {
            if (waiter.IsDone || waiter.Wait != task) continue;
            // Never in the frame the waiter suspended: a nested task that ends inside its parent's own step is
            // continued by the parent's loop, and any other waiter is picked up next frame.
            if (frame <= waiter.SuspendedFrame) continue;
            if (!waiter.Owner.CanRunTasks) continue;
            Run(waiter);
        }
    }
}
