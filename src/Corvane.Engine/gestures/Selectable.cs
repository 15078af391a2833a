using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Gestures;

/// <summary>
/// Marks an object that a press of the pointer (mouse button or first touch) can select: a press
/// whose ray from the main camera first hits a collider of this object or of a child that has no
/// selectable of its own selects it; a press anywhere else deselects it. With
/// <see cref="DeselectWhenReleased"/> the selection also ends when the pointer is let go.
/// </summary>
public sealed class Selectable : Behaviour
{
    /// <summary>End the selection when the pointer is released.</summary>
    public bool DeselectWhenReleased;

    /// <summary>Raised when the object becomes selected.</summary>
    public event Action<Selectable>? Selected;

    /// <summary>Raised when the object stops being selected.</summary>
    public event Action<Selectable>? Deselected;

    public bool IsSelected { get; private set; }

    /// <summary>Screen position (bottom-left origin, pixels) of the press that selected the object.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Selects the object as if pressed at a screen position.</summary>
    public void Select(Vector2 pressPosition)
    {
        PressPosition = pressPosition;
        if (IsSelected) return;
        IsSelected = true;
        Selected?.Invoke(this);
    }

    public void Deselect()
    {
        if (!IsSelected) return;
        IsSelected = false;
        Deselected?.Invoke(this);
    }

    protected internal override void Update()
    {
        PointerState pointer = PointerState.Read();
        if (pointer.Pressed)
        {
            if (PointerPick.SelectableUnder(pointer.Position) == this) Select(pointer.Position);
            else Deselect();
        }
        else if (IsSelected && !pointer.Held && DeselectWhenReleased)
        {
            Deselect();
        }
    }

    protected internal override void OnDisable() => Deselect();
}
