using Corvane.Engine.Logging;

namespace Corvane.Engine.UI;

/// <summary>The listener list behind interface events. A listener added twice is called twice; removing
/// one removes every registration of it. Listeners run in the order they were added, on a snapshot, so a
/// listener that adds or removes others changes only the next call; one that throws is logged and the
/// others still run.</summary>
public abstract class UiEventListeners<TListener> where TListener : Delegate
{
    private readonly List<TListener> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(TListener listener) => listeners.RemoveAll(l => l.Equals(listener));

    public void RemoveAllListeners() => listeners.Clear();

    protected void InvokeEach(Action<TListener> call)
    {
        foreach (TListener listener in listeners.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception);
            }
        }
    }
}
