namespace Corvane.Engine;

/// <summary>Work that finishes later (a load, a request). Yield it from a task to resume once it is done.
/// Producers call <see cref="Complete"/>.</summary>
public class AsyncOperation
{
    private bool done;

    /// <summary>Raised once, when the operation completes.</summary>
    public event Action<AsyncOperation>? Completed;

    public virtual bool IsDone => done;

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; set; }

    public void Complete()
    {
        if (done) return;
        done = true;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}
