/*
 * Checks that a slider keeps its value within its range and that a grid arranges its children in
 * cells. Properties are set directly and results read straight back without stepping a frame, so
 * value, fill and cell positions must be current on each read.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui;

public sealed class SliderAndGridTests : IDisposable
{
    private readonly UiTestScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 1.6f, 1f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(10f, 20f, 5f, 10f)]
    [InlineData(10f, 20f, float.PositiveInfinity, 20f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    public void A_slider_value_is_clamped_to_its_range(float min, float max, float value, float expected)
    {
        var slider = scene.Element("slider", 0f, 0f, 100f, 10f).SceneObject.AddComponent<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        // Set after both limits, as a value is clamped to the range in force when it is assigned.
        // Infinity ends at the maximum and NaN at the minimum.
        slider.Value = value;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Changing_the_range_clamps_the_value_notifies_changes_and_moves_the_fill()
    {
        RectTransform bar = scene.Element("bar", 0f, 0f, 200f, 10f);
        var slider = bar.SceneObject.AddComponent<UiSlider>();
        RectTransform fill = scene.Element("fill", 0f, 0f, 0f, 0f, bar);
        fill.Stretch();
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.75f;
        // Repeating a value notifies nobody. The 4 is then clamped to 1, and lowering the maximum
        // pulls the value down to 0.5, so three changes are seen.
        slider.Value = 0.75f;
        slider.Value = 4f;
        slider.MaxValue = 0.5f;
        Assert.Equal(new[] { 0.75f, 1f, 0.5f }, seen);
        Assert.Equal(1f, slider.NormalizedValue);
        slider.Value = 0.125f;
        Assert.Equal(0.25f, slider.NormalizedValue);
        Assert.Equal(new Rect(0f, 0f, 100f, 20f), fill.ScreenRect);   // a quarter of 200 units, two pixels each
    }

    [Fact]
    public void A_grid_places_active_children_in_rows_from_the_top_left()
    {
        RectTransform holder = scene.Element("holder", 10f, 20f, 250f, 300f);
        var grid = holder.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(60f, 40f);
        grid.Spacing = new Vector2(10f, 5f);
        // The first two components narrow the row, 250 - 5 - 5, and the third is the space at the
        // top.
        grid.Padding = new Vector4(5f, 5f, 10f, 0f);
        var cells = Enumerable.Range(0, 5).Select(i => scene.Element("cell " + i, 0f, 0f, 1f, 1f, holder)).ToList();
        // Inactive children take no cell, so cell 2 moves up into column 1.
        cells[1].SceneObject.SetActive(false);
        // A pivot off the corner must not shift the cell: the grid places the rectangle, not the
        // pivot.
        cells[3].Pivot = new Vector2(0.5f, 0.5f);

        Assert.Equal(3, grid.ColumnCount);   // (250 - 10 + 10) / 70 = 3.57
        // holder top at canvas y 320; padding top 10; rows of 40 plus 5
        Rect Cell(int column, int row) => new((10f + 5f + column * 70f) * 2f, (320f - 10f - row * 45f - 40f) * 2f, 120f, 80f);
        Assert.Equal(Cell(0, 0), cells[0].ScreenRect);
        Assert.Equal(Cell(1, 0), cells[2].ScreenRect);
        Assert.Equal(Cell(2, 0), cells[3].ScreenRect);
        Assert.Equal(Cell(0, 1), cells[4].ScreenRect);

        grid.CellSize = new Vector2(270f, 540f);     // one page-sized cell a row
        // (250 - 10 + 10) / 280 is below one, yet there is always at least one column, and the
        // cells keep their full size.
        Assert.Equal(1, grid.ColumnCount);
        Assert.Equal(new Vector2(270f, 540f), cells[4].Rect.Size);
    }
}
