using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Raylib_cs;

namespace Corvane.Desktop.Window;

/// <summary>Copies the window's keyboard and mouse state into the engine's <see cref="Input"/> each
/// frame, turning raylib's top-left screen origin into the engine's bottom-left one. Mouse buttons
/// are numbered 0 left, 1 right, 2 middle.</summary>
internal sealed class InputBridge
{
    // Engine key names that raylib spells differently; every other key has the same name in both.
    private static readonly Dictionary<KeyCode, KeyboardKey> Renamed = new()
    {
        [KeyCode.Alpha0] = KeyboardKey.Zero, [KeyCode.Alpha1] = KeyboardKey.One, [KeyCode.Alpha2] = KeyboardKey.Two,
        [KeyCode.Alpha3] = KeyboardKey.Three, [KeyCode.Alpha4] = KeyboardKey.Four, [KeyCode.Alpha5] = KeyboardKey.Five,
        [KeyCode.Alpha6] = KeyboardKey.Six, [KeyCode.Alpha7] = KeyboardKey.Seven, [KeyCode.Alpha8] = KeyboardKey.Eight,
        [KeyCode.Alpha9] = KeyboardKey.Nine, [KeyCode.Return] = KeyboardKey.Enter, [KeyCode.UpArrow] = KeyboardKey.Up,
        [KeyCode.DownArrow] = KeyboardKey.Down, [KeyCode.LeftArrow] = KeyboardKey.Left, [KeyCode.RightArrow] = KeyboardKey.Right,
        [KeyCode.LeftControl] = KeyboardKey.LeftControl, [KeyCode.Equals] = KeyboardKey.Equal, [KeyCode.Plus] = KeyboardKey.KpAdd,
    };

    internal static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = Enum.GetValues<KeyCode>()
        .Where(key => key != KeyCode.None)
        .Select(key => Renamed.TryGetValue(key, out KeyboardKey renamed) ? (key, renamed)
            : Enum.TryParse(key.ToString(), out KeyboardKey same) ? (key, same) : (key, KeyboardKey.Null))
        .Where(pair => pair.Item2 != KeyboardKey.Null)
        .ToArray();

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>Writes this frame's input, the mouse in the window's pixels (which on a high-density
    /// screen are more than raylib's screen units).</summary>
    public void Write()
    {
        int pixelHeight = Raylib.GetRenderHeight();
        float pixelsPerUnitX = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float pixelsPerUnitY = pixelHeight / (float)Math.Max(1, Raylib.GetScreenHeight());
        Input.BeginFrame();
        foreach (var (key, raylibKey) in Keys) Input.SetKey(key, Raylib.IsKeyDown(raylibKey));
        System.Numerics.Vector2 mouse = Raylib.GetMousePosition();
        Input.SetMousePosition(new Vector3(mouse.X * pixelsPerUnitX, pixelHeight - mouse.Y * pixelsPerUnitY, 0f));
        for (int button = 0; button < Buttons.Length; button++) Input.SetMouseButton(button, Raylib.IsMouseButtonDown(Buttons[button]));
        System.Numerics.Vector2 wheel = Raylib.GetMouseWheelMoveV();
        Input.SetScroll(new Vector2(wheel.X, wheel.Y));
        var typed = new System.Text.StringBuilder();
        for (int codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(codepoint));
        if (typed.Length > 0) Input.AddTypedText(typed.ToString());
    }
}
