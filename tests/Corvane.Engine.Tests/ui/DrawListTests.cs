/*
 * Builds the interface's draw list from small scenes and compares its commands with expected
 * kinds, rectangles, colours and order. Elements come from the shared test scene, whose canvas has
 * two pixels to a unit, so expected rectangles are twice the values given to Element. The list is
 * built anew after each change and no frame is stepped, so a change must show in the very next
 * build.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui;

public sealed class DrawListTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private readonly UiTestScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Images_draw_a_solid_rectangle_without_a_sprite_and_the_sprite_rectangle_with_one()
    {
        var image = scene.Element("image", 10f, 20f, 30f, 40f).SceneObject.AddComponent<UiImage>();
        image.Color = Red;
        UiDrawCommand solid = Assert.Single(UiDrawList.Build(scene.World));
        Assert.Equal(UiDrawCommandKind.Rectangle, solid.Kind);
        Assert.Equal(new Rect(20f, 40f, 60f, 80f), solid.Rect);
        Assert.Equal(Red, solid.Color);

        var texture = new Texture2D(100, 50);
        image.Sprite = Sprite.Create(texture, new Rect(50f, 0f, 50f, 25f), new Vector2(0.5f, 0.5f));
        UiDrawCommand textured = Assert.Single(UiDrawList.Build(scene.World));
        Assert.Equal(UiDrawCommandKind.Texture, textured.Kind);
        Assert.Same(texture, textured.Texture);
        // UVs are fractions of the texture: 50/100 across, and 25/50 for the height.
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 0.5f), textured.UvRect);
        // 60 + 50 = 110 runs past the texture's width of 100, so creating the sprite must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(60f, 0f, 50f, 25f), Vector2.Zero));

        var raw = scene.Element("raw", 0f, 0f, 5f, 5f).SceneObject.AddComponent<UiRawImage>();
        // The raw image is the later sibling, so its command comes second; without a texture it
        // too is a plain rectangle.
        Assert.Equal(UiDrawCommandKind.Rectangle, UiDrawList.Build(scene.World)[1].Kind);
        raw.Texture = texture;
        Assert.Same(texture, UiDrawList.Build(scene.World)[1].Texture);
    }

    [Fact]
    public void Drawing_follows_sibling_order_parents_first_and_leaves_out_hidden_parts()
    {
        RectTransform a = scene.Element("a", 0f, 0f, 10f, 10f);
        RectTransform b = scene.Element("b", 0f, 0f, 10f, 10f);
        RectTransform a1 = scene.Element("a1", 0f, 0f, 10f, 10f, a);
        var names = new[] { "a", "b", "a1" };
        // The red channel carries each element's index in names, which lets Order turn the
        // commands back into a readable sequence.
        foreach (RectTransform rect in new[] { a, b, a1 }) rect.SceneObject.AddComponent<UiImage>().Color = new Color(Array.IndexOf(names, rect.Name), 0f, 0f, 1f);
        string Order() => string.Join(",", UiDrawList.Build(scene.World).Select(c => names[(int)c.Color.R]));
        Assert.Equal("a,a1,b", Order());
        b.Transform.SetAsFirstSibling();
        Assert.Equal("b,a,a1", Order());
        // Deactivating the object hides its child a1 as well, whereas disabling only its image,
        // further down, leaves a1 drawn.
        a.SceneObject.SetActive(false);
        Assert.Equal("b", Order());
        a.SceneObject.SetActive(true);
        a.GetComponent<UiImage>()!.Enabled = false;
        Assert.Equal("b,a1", Order());

        var front = new SceneObject("front canvas").AddComponent<Canvas>();
        front.SortingOrder = 1;
        new SceneObject("back canvas").AddComponent<Canvas>().SortingOrder = -1;
        // Red 1 reads back as "b", so the last "b" in the next expected order is this canvas's
        // image. The back canvas has nothing to draw and adds no entry.
        front.SceneObject.AddComponent<UiImage>().Color = new Color(1f, 0f, 0f, 1f);
        Assert.Equal("b,a1,b", Order());
        var alsoFront = new SceneObject("also front canvas").AddComponent<Canvas>();
        alsoFront.SortingOrder = 1;
        alsoFront.SceneObject.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 1f);
        Assert.Equal("b,a1,b,a", Order()); // canvases of equal order in scene order
        front.SortingOrder = 2;
        Assert.Equal("b,a1,a,b", Order());
    }

    [Fact]
    public void Text_runs_are_laid_out_at_their_sizes_in_screen_pixels()
    {
        // Headless, the stand-in rasteriser gives each run 0.55 of its height per character.
        RectTransform rect = scene.Element("label", 10f, 10f, 200f, 100f);
        var label = rect.SceneObject.AddComponent<UiText>();
        label.FontSize = 10f;
        label.Color = Red;
        label.Text = "ab<size=20>cd</size>\nxy";
        var commands = UiDrawList.Build(scene.World);
        Assert.All(commands, c => Assert.Equal(UiDrawCommandKind.Text, c.Kind));
        Assert.Equal(new[] { "ab", "cd", "xy" }, commands.Select(c => c.Text));
        Assert.Equal(new[] { 20, 40, 20 }, commands.Select(c => c.FontSize));
        // the first line is 40 pixels high, its foot 40 below the top (canvas 110 -> pixel 220)
        Assert.Equal(new Rect(20f, 180f, 22f, 20f), commands[0].Rect);
        // Starts where the first run ends, 20 + 22 = 42; two characters at 40 pixels are 2 · 0.55
        // · 40 = 44 wide.
        Assert.Equal(new Rect(42f, 180f, 44f, 40f), commands[1].Rect);
        // The second line is only 20 high, so its foot is at 180 - 20 = 160.
        Assert.Equal(new Rect(20f, 160f, 22f, 20f), commands[2].Rect);
        Assert.All(commands, c => Assert.Equal(Red, c.Color));

        label.Alignment = UiTextAlignment.MiddleCenter;
        label.Text = "ab";
        UiDrawCommand centred = Assert.Single(UiDrawList.Build(scene.World));
        // The element's centre is at canvas (110, 60), pixel (220, 120); half the run's 22 by 20
        // is taken off to get its corner.
        Assert.Equal(new Rect(MathF.Round(220f - 11f), 110f, 22f, 20f), centred.Rect);

        label.RichText = false;
        label.Text = "<size=20>x";
        Assert.Equal("<size=20>x", Assert.Single(UiDrawList.Build(scene.World)).Text);
    }
}
