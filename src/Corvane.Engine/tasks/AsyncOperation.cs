namespace Corvane.Engine.Tasks;

/// <summary>Work that finishes later (a load, a request). Yield it from a task to resume once it is done.
/// Producers call <see cref="Complete"/>, from any thread; <see cref="Completed"/> runs on the thread that completes it.</summary>
public class AsyncOperation
{
    private volatile bool done;
    private int completing;

    /// <summary>Raised once, when the operation completes.</summary>
    public event Action<AsyncOperation>? Completed;

    public virtual bool IsDone => done;

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; set; }

    public void Complete()
    {
        if (Interlocked.Exchange(ref completing, 1) == 1) return;
        Progress = 1f;
        done = true;
        Completed?.Invoke(this);
    }
}
