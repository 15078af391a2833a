namespace Corvane.Engine;

/// <summary>Immediate-mode drawing for <c>OnGUI</c>: boxes, labels and buttons placed in pixels from the top left
/// of the screen (y down). Each frame's calls are kept in <see cref="Commands"/> for the window to draw over the
/// scene. A button reports a click in the frame the pointer is released over it after being pressed on it.</summary>
public static class ImmediateGui
{
    private static readonly List<GuiCommand> Pending = new();
    private static List<GuiCommand> drawn = new();
    private static int controlIndex;
    private static int pressedControl = -1;

    /// <summary>What the last immediate-mode pass drew, in call order.</summary>
    public static IReadOnlyList<GuiCommand> Commands => drawn;

    public static void Box(Rect rect, string text = "") => Pending.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? "", false));

    public static void Label(Rect rect, string text) => Pending.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? "", false));

    /// <summary>Draws a button; true once, in the frame a press that began on it is released on it.</summary>
    public static bool Button(Rect rect, string text)
    {
        int index = controlIndex++;
        bool inside = rect.Contains(PointerFromTopLeft());
        if (Input.GetMouseButtonDown(0) && inside) pressedControl = index;
        bool clicked = Input.GetMouseButtonUp(0) && inside && pressedControl == index;
        Pending.Add(new GuiCommand(GuiCommandKind.Button, rect, text ?? "", pressedControl == index && inside && Input.GetMouseButton(0)));
        return clicked;
    }

    /// <summary>A button of the automatic layout: <paramref name="width"/> x <paramref name="height"/> pixels at the left
    /// edge, below everything drawn so far in this pass, so it never lies under another element.</summary>
    public static bool LayoutButton(float width, float height, string text) => Button(NextLayoutRect(width, height), text);

    /// <summary>The place of the next element of the automatic layout: the left edge, below everything drawn so far in
    /// this pass.</summary>
    public static Rect NextLayoutRect(float width, float height)
    {
        float top = 0f;
        foreach (GuiCommand command in Pending) top = Math.Max(top, command.Rect.Y + command.Rect.Height);
        return new Rect(0f, top, width, height);
    }

    private static Vector2 PointerFromTopLeft()
    {
        Vector3 mouse = Input.MousePosition;
        return new Vector2(mouse.X, Screen.Height - mouse.Y);
    }

    internal static void BeginPass()
    {
        Pending.Clear();
        controlIndex = 0;
    }

    internal static void EndPass()
    {
        drawn = new List<GuiCommand>(Pending);
        if (!Input.GetMouseButton(0)) pressedControl = -1;
    }
}
