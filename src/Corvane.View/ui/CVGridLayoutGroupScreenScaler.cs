using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.View.UI;

/// <summary>Makes one cell of the grid layout on its own object as large as the canvas, so that each child is a page.
/// The size is taken once, before the first frame.</summary>
public sealed class CVGridLayoutGroupScreenScaler : Behaviour
{
    /// <summary>The canvas's rectangle; set in the scene.</summary>
    public RectTransform? canvas;

    protected override void Start()
    {
        var grid = GetComponent<GridLayoutGroup>();
        if (grid is null || canvas is null)
        {
            EngineLog.Error("\"" + SceneObject.Name + "\" needs a grid layout and a canvas to size its cells to.");
            return;
        }
        Rect page = canvas.Rect;
        grid.CellSize = new Vector2(page.Width, page.Height);
    }
}
