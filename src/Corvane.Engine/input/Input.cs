namespace Corvane.Engine;

/// <summary>What the user does this frame: keys, mouse and touches. The window writes it once a frame
/// (<see cref="BeginFrame"/>, then the setters); system code reads it. Positions are pixels from the bottom left.</summary>
public static class Input
{
    private const int MouseButtons = 3;
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> HeldLastFrame = new();
    private static readonly bool[] Buttons = new bool[MouseButtons];
    private static readonly bool[] ButtonsLastFrame = new bool[MouseButtons];
    private static readonly List<Touch> CurrentTouches = new();
    private static readonly System.Text.StringBuilder Typed = new();

    public static Vector3 MousePosition { get; private set; }
    public static Vector2 MouseScrollDelta { get; private set; }
    public static string InputString => Typed.ToString();
    public static int TouchCount => CurrentTouches.Count;
    public static IReadOnlyList<Touch> Touches => CurrentTouches;
    public static bool AnyKey => Held.Count > 0 || Buttons.Any(b => b);
    public static bool AnyKeyDown => Held.Any(k => !HeldLastFrame.Contains(k)) || Enumerable.Range(0, MouseButtons).Any(GetMouseButtonDown);

    /// <summary>Whether the platform has touch input (a phone); the desktop window sets it when it simulates touches.</summary>
    public static bool TouchSupported { get; set; }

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

    /// <summary>Clears everything (tests).</summary>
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
