namespace Corvane.Engine.UI;

/// <summary>An interface event without a value (a button's click).</summary>
public sealed class UiEvent : UiEventListeners<Action>
{
    public void Invoke() => InvokeEach(listener => listener());
}
