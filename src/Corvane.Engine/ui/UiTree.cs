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
        var canvases = new List<Canvas>();
        foreach (Canvas canvas in world.FindComponents<Canvas>())
            if (canvas.Enabled && UiLayout.IsTopLevel(canvas)) canvases.Add(canvas);
        // By sorting order, equal ones in scene order: an insertion sort, stable, over the few canvases a world has
        // (and plain code from the first frame on, where a query's ordering waits for the just-in-time compiler).
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas moving = canvases[i];
            int j = i - 1;
            for (; j >= 0 && canvases[j].SortingOrder > moving.SortingOrder; j--) canvases[j + 1] = canvases[j];
            canvases[j + 1] = moving;
        }
        foreach (Canvas canvas in canvases) Visit(canvas.SceneObject, UiLayout.RootFrame(canvas), elements);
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
