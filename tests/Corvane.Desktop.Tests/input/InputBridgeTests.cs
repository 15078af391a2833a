/*
 * Checks how window input is translated for the engine: the key table must cover every KeyCode but
 * None without using a window key twice, and the mouse position must be measured from the bottom
 * left.
 */
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Raylib_cs;

namespace Corvane.Desktop.Tests.Input;

public class InputBridgeTests
{
    [Fact]
    public void Every_engine_key_has_its_own_window_key()
    {
        var mapped = InputBridge.Keys.Select(k => k.Key).ToHashSet();
        KeyCode[] unmapped = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !mapped.Contains(k)).ToArray();
        Assert.True(unmapped.Length == 0, "keys the window never reports: " + string.Join(", ", unmapped));
        Assert.Equal(InputBridge.Keys.Length, InputBridge.Keys.Select(k => k.Raylib).Distinct().Count());
    }

    [Fact]
    public void The_mouse_reaches_the_engine_with_a_bottom_left_origin()
    {
        var seen = new List<Vector3>();
        SceneShot.Run(_ => { }, width: 320, height: 240, frames: 4, afterFrame: (_, _) =>
        {
            seen.Add(Engine.Controls.Input.MousePosition);
            // The window counts y from the top, so 200 in a window 240 high is 240 - 200 = 40 for
            // the engine.
            Raylib.SetMousePosition(30, 200);
        });
        // Moved after the first frame; read by the window at the start of a later one.
        Assert.Equal(new Vector3(30f, 40f, 0f), seen[^1]);
    }
}
