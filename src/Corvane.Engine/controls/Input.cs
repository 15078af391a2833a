using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Controls;

/// <summary>What the user does this frame: keys, mouse and touches. The window writes it once a frame
/// (<see cref="BeginFrame"/>, then the setters); system code reads it. Positions are pixels from the bottom left.
/// The state belongs to the current <see cref="World"/>.</summary>
public static class Input
{
    private const int MouseButtons = 3;

    /// <summary>One world's input: a new world starts with nothing held.</summary>
    private sealed class State
    {
        public readonly HashSet<KeyCode> Held = new();
        public readonly HashSet<KeyCode> HeldLastFrame = new();
        public readonly bool[] Buttons = new bool[MouseButtons];
        public readonly bool[] ButtonsLastFrame = new bool[MouseButtons];
        public readonly List<Touch> Touches = new();
        public readonly System.Text.StringBuilder Typed = new();
        public Vector3 MousePosition;
        public Vector2 MouseScrollDelta;
        public bool TouchSupported;
    }

    private static State Current => WorldState<State>.Current;
    private static HashSet<KeyCode> Held => Current.Held;
    private static HashSet<KeyCode> HeldLastFrame => Current.HeldLastFrame;
    private static bool[] Buttons => Current.Buttons;
    private static bool[] ButtonsLastFrame => Current.ButtonsLastFrame;
    private static List<Touch> CurrentTouches => Current.Touches;
    private static System.Text.StringBuilder Typed => Current.Typed;

    public static Vector3 MousePosition { get => Current.MousePosition; private set => Current.MousePosition = value; }
    public static Vector2 MouseScrollDelta { get => Current.MouseScrollDelta; private set => Current.MouseScrollDelta = value; }
    public static string InputString => Typed.ToString();
    public static int TouchCount => CurrentTouches.Count;
    public static IReadOnlyList<Touch> Touches => CurrentTouches;
    public static bool AnyKey => Held.Count > 0 || Buttons.Any(b => b);
    public static bool AnyKeyDown => Held.Any(k => !HeldLastFrame.Contains(k)) || Enumerable.Range(0, MouseButtons).Any(GetMouseButtonDown);

    /// <summary>Whether the platform has touch input (a phone); the desktop window sets it when it simulates touches.</summary>
    public static bool TouchSupported { get => Current.TouchSupported; set => Current.TouchSupported = value; }

    public static bool GetKey(KeyCode key) => Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Held.Contains(key) && !HeldLastFrame.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !Held.Contains(key) && HeldLastFrame.Contains(key);

    public static bool GetMouseButton(int button) => button is >= 0 and < MouseButtons && Buttons[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < MouseButtons && Buttons[button] && !ButtonsLastFrame[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < MouseButtons && !Buttons[button] && ButtonsLastFrame[button];

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= CurrentTouches.Count) throw new ArgumentOutOfRangeException(nameof(index), FormattableString.Invariant($"Touch {index} is not down ({CurrentTouches.Count} touches)."));
        return CurrentTouches[index];
    }

    /// <summary>Starts a new input frame: the held state becomes last frame's, touches, scroll and typed text clear.</summary>
    public static void BeginFrame()
    {
        HeldLastFrame.Clear();
        HeldLastFrame.UnionWith(Held);
        Array.Copy(Buttons, ButtonsLastFrame, MouseButtons);
        CurrentTouches.Clear();
        MouseScrollDelta = Vector2.Zero;
        Typed.Clear();
    }

    public static void SetKey(KeyCode key, bool down)
    {
        if (down) Held.Add(key);
        else Held.Remove(key);
    }

    public static void SetMousePosition(Vector3 position) => MousePosition = position;
    public static void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < MouseButtons) Buttons[button] = down;
    }

    public static void SetScroll(Vector2 delta) => MouseScrollDelta = delta;
    public static void AddTouch(Touch touch) => CurrentTouches.Add(touch);
    public static void AddTypedText(string text) => Typed.Append(text);

    /// <summary>Clears everything of the current world (a new world starts clear without it).</summary>
    public static void Reset()
    {
        Held.Clear();
        HeldLastFrame.Clear();
        Array.Clear(Buttons);
        Array.Clear(ButtonsLastFrame);
        CurrentTouches.Clear();
        MousePosition = Vector3.Zero;
        MouseScrollDelta = Vector2.Zero;
        Typed.Clear();
    }
}
