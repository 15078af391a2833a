using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Gui;

/// <summary>Immediate-mode drawing for <c>OnGUI</c>: boxes, labels and buttons placed in pixels from the top left
/// of the screen (y down). Each frame's calls are kept in <see cref="Commands"/> for the window to draw over the
/// scene. A button reports a click in the frame the pointer is released over it after being pressed on it.</summary>
public static class ImmediateGui
{
    /// <summary>One world's immediate-mode pass: what is being drawn, what was drawn, and the held button.</summary>
    private sealed class State
    {
        public readonly List<GuiCommand> Pending = new();
        public List<GuiCommand> Drawn = new();
        public int ControlIndex;
        public int PressedControl = -1;
    }

    private static State Current => WorldState<State>.Current;
    private static List<GuiCommand> Pending => Current.Pending;

    /// <summary>What the last immediate-mode pass drew, in call order.</summary>
    public static IReadOnlyList<GuiCommand> Commands => Current.Drawn;

    public static void Box(Rect rect, string text = "") => Pending.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? "", false));

    public static void Label(Rect rect, string text) => Pending.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? "", false));

    /// <summary>Draws a button; true once, in the frame a press that began on it is released on it.</summary>
    public static bool Button(Rect rect, string text)
    {
        State state = Current;
        int index = state.ControlIndex++;
        bool inside = rect.Contains(PointerFromTopLeft());
        if (Input.GetMouseButtonDown(0) && inside) state.PressedControl = index;
        bool clicked = Input.GetMouseButtonUp(0) && inside && state.PressedControl == index;
        state.Pending.Add(new GuiCommand(GuiCommandKind.Button, rect, text ?? "", state.PressedControl == index && inside && Input.GetMouseButton(0)));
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
        Current.ControlIndex = 0;
    }

    internal static void EndPass()
    {
        State state = Current;
        state.Drawn = new List<GuiCommand>(state.Pending);
        if (!Input.GetMouseButton(0)) state.PressedControl = -1;
    }
}
