using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>The active interface objects of a world in drawing order: top-level canvases by sorting order
/// (then scene order), and under each a parent before its children, siblings in order. Inactive objects
/// and everything under them are left out.</summary>
internal static class UiTree
{
    public static List<UiElement> InDrawingOrder(World world)
    {
        var elements = new List<UiElement>();
        var canvases = world.FindComponents<Canvas>()
            .Where(canvas => canvas.Enabled && UiLayout.IsTopLevel(canvas))
            .Select((canvas, order) => (canvas, order))
            .OrderBy(entry => entry.canvas.SortingOrder).ThenBy(entry => entry.order);
        foreach (var (canvas, _) in canvases) Visit(canvas.SceneObject, UiLayout.RootFrame(canvas), elements);
        return elements;
    }

    private static void Visit(SceneObject element, UiFrame frame, List<UiElement> elements)
    {
        elements.Add(new UiElement(element, frame));
        if (element.GetComponent<GridLayoutGroup>() is { Enabled: true } grid) grid.LayOut(frame.Local.Width);
        foreach (Transform child in element.Transform)
        {
            SceneObject item = child.SceneObject;
            if (!item.ActiveSelf || item.IsDestroyed) continue;
            Visit(item, UiLayout.Place(item, frame, parentLaidOut: true), elements);
        }
    }
}
