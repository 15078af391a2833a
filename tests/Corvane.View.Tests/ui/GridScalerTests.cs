/*
 * Checks that CVGridLayoutGroupScreenScaler makes a grid's cells as large as the canvas, so that
 * one cell fills one page. The screen size is static state shared beyond the class, so it is saved
 * when an instance is created and put back by Dispose, which xUnit calls after every case.
 */
using Corvane.Engine.Controls;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.UI;

namespace Corvane.View.Tests.UI;

public sealed class GridScalerTests : IDisposable
{
    private readonly World world = new();
    private readonly (int Width, int Height) previousScreen = (Screen.Width, Screen.Height);

    public GridScalerTests() => world.MakeCurrent();

    /// <summary>
    /// The canvas is 1080 units wide on both screens and its height follows the aspect: 600 * 1080
    /// / 800 = 810.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080f, 1920f)]
    [InlineData(800, 600, 1080f, 810f)]
    public void Each_cell_is_a_page_the_size_of_the_canvas(int screenWidth, int screenHeight, float cellWidth, float cellHeight)
    {
        Screen.SetSize(screenWidth, screenHeight);
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.AddComponent<RectTransform>();
        var pages = new SceneObject("Pages");
        pages.Transform.SetParent(canvasObject.Transform, false);
        pages.AddComponent<RectTransform>().Stretch();
        var grid = pages.AddComponent<GridLayoutGroup>();
        pages.AddComponent<CVGridLayoutGroupScreenScaler>().canvas = canvas;
        var pageRects = new List<RectTransform>();
        for (int i = 0; i < 2; i++)
        {
            var page = new SceneObject("Page " + i);
            page.Transform.SetParent(pages.Transform, false);
            pageRects.Add(page.AddComponent<RectTransform>());
        }

        // The grid still has its own cell size here; the scaler sets it during the first step, not
        // when it is added.
        Assert.Equal(new Vector2(100f, 100f), grid.CellSize);
        world.Step();
        Assert.Equal(new Vector2(cellWidth, cellHeight), grid.CellSize);
        // The second page is measured to show that the layout has passed the new size on to the
        // children.
        Assert.Equal(cellWidth, pageRects[1].Rect.Width, 3);
        Assert.Equal(cellHeight, pageRects[1].Rect.Height, 3);
    }

    [Fact]
    public void A_scaler_without_a_grid_says_so()
    {
        var holder = new SceneObject("Pages");
        // The canvas is supplied, so the grid is the only thing missing and the error must name
        // the object that lacks it.
        holder.AddComponent<CVGridLayoutGroupScreenScaler>().canvas = new SceneObject("Canvas").AddComponent<RectTransform>();
        world.Step();
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("\"Pages\"", StringComparison.Ordinal));
    }

    public void Dispose() => Screen.SetSize(previousScreen.Width, previousScreen.Height);
}
