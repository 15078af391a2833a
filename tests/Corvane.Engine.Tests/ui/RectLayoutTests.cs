/*
 * Checks how rectangles are worked out from anchors, pivot, size, parent and canvas scale.
 * Elements are placed in canvas units and read back as screen pixels through ScreenRect, or in
 * local units through Rect, without stepping a frame. Apart from the scale factor test, which sets
 * its own screen size and reference, two pixels make one unit.
 */
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui;

public sealed class RectLayoutTests : IDisposable
{
    private readonly UiTestScene scene = new();

    public void Dispose() => scene.Dispose();

    // anchors, pivot, size delta and anchored position (canvas units, canvas 540x960) -> screen pixels (x2)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 440f, 910f, 200f, 100f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, 20f, 40f, 200f, 100f)]             // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -10f, 860f, 1800f, 200f, 100f)]        // top-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -40f, 0f, 0f, 20f, 40f, 1040f, 1840f)]         // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 80f, 0f, 0f, 0f, 1760f, 1080f, 160f)]              // top bar
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 100f, 100f, 0f, 0f, 440f, 0f, 200f, 200f)]         // bottom centre
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0f, 0f, 10f, 0f, 5f, 5f, 280f, 490f, 560f, 960f)]     // partial stretch, pivot off centre
    public void Anchors_pivot_size_and_position_give_the_screen_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY,
        float posX, float posY, float x, float y, float width, float height)
    {
        RectTransform rect = scene.Element("item", 0f, 0f, 0f, 0f);
        // Size delta is added to the span between the anchors. In the last row the anchors span
        // 0.25 to 0.75 of 540, or 270 units; plus 10 that is 280 units, 560 pixels. The left edge
        // is 135 + 5 = 140 units, pixel 280.
        rect.Place(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY), new Vector2(sizeX, sizeY), new Vector2(posX, posY));
        Assert.Equal(new Rect(x, y, width, height), rect.ScreenRect);
        // The local rectangle is in canvas units with the pivot as its origin: the centred 100x50
        // item gives (-50, -25, 100, 50).
        Assert.Equal(new Rect(-pivotX * width / 2f, -pivotY * height / 2f, width / 2f, height / 2f), rect.Rect);
    }

    [Fact]
    public void Children_are_placed_in_their_parent_and_scaled_with_it_about_its_pivot()
    {
        RectTransform panel = scene.Element("panel", 100f, 200f, 200f, 100f);
        RectTransform child = scene.Element("child", 10f, 10f, 50f, 20f, panel);
        Assert.Equal(new Rect(220f, 420f, 100f, 40f), child.ScreenRect);

        panel.Pivot = new Vector2(0.5f, 0.5f);           // the panel's centre now sits at (100, 200)
        // Halved about (100, 200), the panel is 100x50 units with its corner at (50, 175), pixel
        // (100, 350). The child's offset of 10 shrinks to 5, which puts it at (55, 180), pixel
        // (110, 360).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new Rect(100f, 350f, 200f, 100f), panel.ScreenRect);
        Assert.Equal(new Rect(110f, 360f, 50f, 20f), child.ScreenRect);

        var plain = new SceneObject("no rect");           // an object without a rect takes its parent's
        plain.Transform.SetParent(panel.Transform, false);
        RectTransform grandchild = scene.Element("grandchild", 0f, 0f, 10f, 10f);
        grandchild.Transform.SetParent(plain.Transform, false);
        // The panel's scale still applies through the plain object: 10 units · 0.5 · 2 pixels =
        // 10.
        Assert.Equal(new Rect(100f, 350f, 10f, 10f), grandchild.ScreenRect);

        grandchild.Transform.SetParent(null, false);      // not under a canvas: no place
        Assert.Equal(default, grandchild.ScreenRect);
    }

    [Theory]
    [InlineData(540, 1920, 0f, 0.5f)]        // width ratio
    [InlineData(540, 1920, 1f, 1f)]          // height ratio
    [InlineData(540, 1920, 0.5f, 0.70710677f)] // geometric blend
    [InlineData(2160, 3840, 0.3f, 2f)]       // same aspect: any match
    public void The_scale_factor_follows_the_reference_resolution(int screenWidth, int screenHeight, float match, float expected)
    {
        // At 540x1920 the width ratio is 0.5 and the height ratio 1; an even blend is the square
        // root of 0.5 · 1, about 0.707, not the average 0.75.
        Screen.SetSize(screenWidth, screenHeight);
        scene.Canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        scene.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        Rect canvasRect = scene.Canvas.GetComponent<RectTransform>()!.Rect;
        // The canvas grows as the scale shrinks: at 0.5 a 540 pixel screen is 1080 units wide.
        Assert.Equal(screenWidth / expected, canvasRect.Width, 2);
        Assert.Equal(screenHeight / expected, canvasRect.Height, 2);

        scene.Canvas.ScaleWithScreenSize = false;
        scene.Canvas.ConstantScaleFactor = 3f;
        Assert.Equal(3f, scene.Canvas.ScaleFactor);
    }
}
