/*
 * Draws a box with a button inside it and counts the clicks the button reports, so that tests can
 * read them.
 */
using Corvane.Engine.Gui;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Gui;

public class GuiPanel : Behaviour
{
    public int Clicks;

    protected internal override void OnGUI()
    {
        ImmediateGui.Box(new Rect(20, 20, 250, 100));
        if (ImmediateGui.Button(new Rect(30, 30, 100, 40), "Toggle")) Clicks++;
    }
}
