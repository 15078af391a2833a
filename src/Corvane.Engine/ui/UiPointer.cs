using Corvane.Engine.Gestures;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>Pointer presses on the interface, once a frame: the pointer is the first touch, else the
/// mouse's primary button. A press goes to the topmost element under it (reverse drawing order) that
/// catches the pointer (a graphic with raycast target, or a button's own rectangle), and from there to the
/// nearest button up its parents. That button clicks when the press is released over it again.</summary>
internal static class UiPointer
{
    /// <summary>One world's pointer: the frame last processed and the button a held press began on.</summary>
    private sealed class State
    {
        public int ProcessedFrame = -1;
        public UiButton? PressedButton;
    }

    /// <summary>The button a held press began on in the current world, if it is still held.</summary>
    public static UiButton? PressedButton => World.CurrentOrNull?.Service<State>().PressedButton;

    public static void ProcessFrame(World world)
    {
        State state = world.Service<State>();
        if (state.ProcessedFrame == world.Clock.FrameCount) return;
        state.ProcessedFrame = world.Clock.FrameCount;

        PointerState pointer = PointerState.Read();
        if (pointer.Pressed)
        {
            UiButton? button = HitTest(world, pointer.Position)?.GetComponentInParent<UiButton>();
            state.PressedButton = button is { IsActiveAndInteractable: true } ? button : null;
        }
        if (pointer.Released || !pointer.Held)
        {
            UiButton? pressed = state.PressedButton;
            state.PressedButton = null;
            if (pointer.Released && pressed is { IsActiveAndInteractable: true } &&
                HitTest(world, pointer.Position)?.GetComponentInParent<UiButton>() == pressed)
                pressed.OnClick.Invoke();
        }
    }

    /// <summary>The topmost object under <paramref name="screenPoint"/> that catches the pointer, or null.</summary>
    public static SceneObject? HitTest(World world, Vector2 screenPoint)
    {
        List<UiElement> elements = UiTree.InDrawingOrder(world);
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            UiElement element = elements[i];
            if (CatchesPointer(element.SceneObject) && element.Frame.ScreenRect.Contains(screenPoint)) return element.SceneObject;
        }
        return null;
    }

    private static bool CatchesPointer(SceneObject element)
    {
        foreach (UiGraphic graphic in element.GetComponents<UiGraphic>())
            if (graphic.Enabled && graphic.RaycastTarget) return true;
        return element.GetComponent<UiButton>() is { Enabled: true };
    }
}
