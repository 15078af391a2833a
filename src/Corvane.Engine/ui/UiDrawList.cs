using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>What the interface of a world looks like now, as the flat list of draw commands the window
/// draws over the scene, in drawing order: for each active object its enabled graphics (in component order),
/// then its children.</summary>
public static class UiDrawList
{
    public static List<UiDrawCommand> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var commands = new List<UiDrawCommand>();
        foreach (UiElement element in UiTree.InDrawingOrder(world))
        {
            Rect screenRect = element.Frame.ScreenRect;
            float pixelsPerUnit = MathF.Abs(element.Frame.ScaleY);
            foreach (UiGraphic graphic in element.SceneObject.GetComponents<UiGraphic>())
                if (graphic.Enabled) graphic.AddDrawCommands(screenRect, pixelsPerUnit, commands);
        }
        return commands;
    }
}
