using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>A pressable element. It clicks (<see cref="OnClick"/>) when a press that began on it is released
/// on it, while it is <see cref="Interactable"/>, enabled and active; releasing elsewhere cancels the press.
/// It is hit where its own rectangle or one of its children's graphics catches the pointer.</summary>
public sealed class UiButton : Behaviour
{
    public bool Interactable = true;

    /// <summary>Listeners run on each click. Listeners are not copied when the button is instantiated.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Whether a press that began on this button is held.</summary>
    public bool IsPressed => UiPointer.PressedButton == this;

    /// <summary>Whether the button takes presses now.</summary>
    public bool IsActiveAndInteractable => Interactable && Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;
}
