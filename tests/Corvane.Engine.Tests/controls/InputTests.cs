/*
 * Checks how many frames each input state lasts, feeding the static Input by hand. Every frame
 * runs in the same order: BeginFrame, which ends the one-frame states, then the new states, then
 * the reads. As Input is static, the constructor makes a new World so that nothing held in one
 * test reaches the next.
 */
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Controls;

public sealed class InputTests
{
    public InputTests() => new World(); // nothing held: input belongs to the world

    [Fact]
    public void PressesAreDownForOneFrameHeldUntilReleasedThenUpForOneFrame()
    {
        var seen = new List<string>();
        void Frame(bool keyDown, bool button)
        {
            Input.BeginFrame();
            Input.SetKey(KeyCode.W, keyDown);
            Input.SetMouseButton(0, button);
            seen.Add($"{Input.GetKeyDown(KeyCode.W)}{Input.GetKey(KeyCode.W)}{Input.GetKeyUp(KeyCode.W)}/{Input.GetMouseButtonDown(0)}{Input.GetMouseButtonUp(0)}");
        }
        Frame(true, true);
        Frame(true, true);
        Frame(false, false);
        Frame(false, false);
        // Each text reads key down, held, up, then button down, up. In the second frame the key is
        // held but no longer newly pressed, hence "FalseTrueFalse".
        Assert.Equal(new[] { "TrueTrueFalse/TrueFalse", "FalseTrueFalse/FalseFalse", "FalseFalseTrue/FalseTrue", "FalseFalseFalse/FalseFalse" }, seen);
    }

    [Fact]
    public void TouchesAndScrollLastOneFrame()
    {
        Input.BeginFrame();
        Input.AddTouch(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began));
        Input.SetScroll(new Vector2(0, 1));
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Input.BeginFrame();
        Assert.Equal(0, Input.TouchCount);
        Assert.True(Input.MouseScrollDelta == Vector2.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }
}
