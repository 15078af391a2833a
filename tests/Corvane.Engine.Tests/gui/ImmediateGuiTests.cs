/*
 * Moves a simulated mouse over a GuiPanel and checks the commands it draws and the clicks it
 * counts. The button spans x 30 to 130 and y 30 to 70 from the top left, and a click counts only
 * when both press and release fall inside it. Each Frame sets the input before stepping the world,
 * which runs the panel's OnGUI.
 */
using Corvane.Engine.Controls;
using Corvane.Engine.Gui;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Gui;

public sealed class ImmediateGuiTests
{
    private readonly World world = new();
    private readonly GuiPanel panel;

    public ImmediateGuiTests()
    {
        Screen.SetSize(540, 960);
        panel = new SceneObject("panel").AddComponent<GuiPanel>();
    }

    // Screen pixels from the top left, as the layout gives them; the mouse is kept from the bottom left.
    private void Frame(float x, float yFromTop, bool down)
    {
        Input.BeginFrame();
        Input.SetMousePosition(new Vector3(x, Screen.Height - yFromTop, 0));
        Input.SetMouseButton(0, down);
        world.Step();
    }

    [Fact]
    public void AButtonClicksOnReleaseOverItAfterAPressOnIt()
    {
        Frame(50, 50, false);
        Assert.Equal(new[] { GuiCommandKind.Box, GuiCommandKind.Button }, ImmediateGui.Commands.Select(c => c.Kind));
        Frame(50, 50, true);
        // Index 1 is the button, as the panel draws its box first. A press shows as Pressed but is
        // not yet a click.
        Assert.True(ImmediateGui.Commands[1].Pressed);
        Assert.Equal(0, panel.Clicks);
        // The pointer has moved since the press but is still on the button, so the release counts.
        Frame(60, 55, false);
        Assert.Equal(1, panel.Clicks);
        Frame(60, 55, false);
        Assert.Equal(1, panel.Clicks);

        Frame(50, 50, true);
        Frame(400, 500, false); // released elsewhere
        Frame(400, 500, true);
        Frame(50, 50, false); // pressed elsewhere, released on it
        Assert.Equal(1, panel.Clicks);
    }
}
