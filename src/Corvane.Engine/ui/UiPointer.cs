namespace Corvane.Engine;

/// <summary>Pointer presses on the interface, once a frame: the pointer is the first touch, else the
/// mouse's primary button. A press goes to the topmost element under it (reverse drawing order) that
/// catches the pointer (a graphic with raycast target, or a button's own rectangle), and from there to the
/// nearest button up its parents. That button clicks when the press is released over it again.</summary>
internal static class UiPointer
{
    private static World? processedWorld;
    private static int processedFrame = -1;

    /// <summary>The button a held press began on, if it is still held.</summary>
    public static UiButton? PressedButton { get; private set; }

    public static void ProcessFrame(World world)
    {
        if (processedWorld == world && processedFrame == world.Clock.FrameCount) return;
        if (processedWorld != world) PressedButton = null;
        processedWorld = world;
        processedFrame = world.Clock.FrameCount;

        PointerState pointer = PointerState.Read();
        if (pointer.Pressed)
        {
            UiButton? button = HitTest(world, pointer.Position)?.GetComponentInParent<UiButton>();
            PressedButton = button is { IsActiveAndInteractable: true } ? button : null;
        }
        if (pointer.Released || !pointer.Held)
        {
            UiButton? pressed = PressedButton;
            PressedButton = null;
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
