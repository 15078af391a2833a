namespace Corvane.Engine.UI;

/// <summary>An interface event carrying the new value (a slider's value).</summary>
public sealed class UiValueEvent<T> : UiEventListeners<Action<T>>
{
    public void Invoke(T value) => InvokeEach(listener => listener(value));
}
