/*
 * Draws one panel through the real window path and judges the result by its pixels. Build makes
 * the camera, the canvas and the elements; SceneShot.Run shows that world for its default three
 * frames and hands back the last one. The test then probes single pixels for the coloured areas
 * and counts white ones for the two texts, whose exact glyph shapes it leaves open. Probe
 * coordinates are worked out by hand from the sizes in Build, so changing a position or size there
 * means recalculating them.
 */
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Desktop.Tests.Ui;

/// <summary>An interface panel drawn over the scene in a 320x240 window. The canvas's reference size is
/// 160x120, so a canvas unit is two pixels; the layout counts up from the bottom left, the capture from
/// the top left, so things placed at the top of the panel must come out near the top of the picture.</summary>
public class UiScreenshotTests
{
    private static readonly Color Panel = new(0.2f, 0.2f, 0.6f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 0.7f, 0f, 1f);
    private static readonly Color Yellow = new(1f, 1f, 0f, 1f);
    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);

    /// <summary>
    /// One point serves for all three of Place's leading arguments, so position is the offset from
    /// a point of the parent to the same point of the element. With anchor (0, 1) and position (10,
    /// -10), the red square's top-left corner lies 10 units right of and 10 below the panel's
    /// top-left corner, which is pixel (40, 40).
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var item = new SceneObject(name);
        item.Transform.SetParent(parent, false);
        var rect = item.AddComponent<RectTransform>();
        rect.Place(anchor, anchor, anchor, size, position);
        return rect;
    }

    private static Texture2D YellowOverCyan()
    {
        // Each texel covers 15 by 15 pixels in the 60-pixel picture; point filtering keeps the
        // border between the colours sharp instead of blending them.
        var texture = new Texture2D(4, 4) { FilterMode = FilterMode.Point };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                texture.SetPixel(x, y, y >= 2 ? Yellow : Cyan);   // row 0 at the bottom
        texture.Apply();
        return texture;
    }

    private static void Build(World world)
    {
        TestScene.Camera(new Vector3(0f, 0f, -10f), Vector3.Forward);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(160f, 120f);
        Transform root = canvas.Transform;

        RectTransform panel = Element("panel", root, Vector2.Zero, new Vector2(10f, 10f), new Vector2(140f, 100f));
        panel.SceneObject.AddComponent<UiImage>().Color = Panel;
        Element("red", panel.Transform, new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(30f, 30f))
            .SceneObject.AddComponent<UiImage>().Color = Red;
        Texture2D texture = YellowOverCyan();
        Element("picture", panel.Transform, Vector2.One, new Vector2(-10f, -10f), new Vector2(30f, 30f))
            .SceneObject.AddComponent<UiImage>().Sprite = Sprite.Create(texture, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));

        RectTransform button = Element("button", panel.Transform, Vector2.Zero, new Vector2(10f, 10f), new Vector2(60f, 25f));
        button.SceneObject.AddComponent<UiImage>().Color = Green;
        button.SceneObject.AddComponent<UiButton>();
        // The zero size is only a placeholder: Stretch makes the caption fill the button, and the
        // middle alignment then centres the text on it.
        RectTransform caption = Element("caption", button.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        caption.Stretch();
        var text = caption.SceneObject.AddComponent<UiText>();
        // No FontSize is set here, so the size comes from the markup, while the title below takes
        // its size from the property.
        text.Text = "<size=12>Go</size>";
        text.Color = Color.White;
        text.Alignment = UiTextAlignment.MiddleCenter;

        RectTransform title = Element("title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(50f, 30f));
        var cyrillic = title.SceneObject.AddComponent<UiText>();
        cyrillic.Text = "Путь";
        cyrillic.FontSize = 10f;
        cyrillic.Color = Color.White;
        cyrillic.Alignment = UiTextAlignment.MiddleCenter;
    }

    [Fact]
    public void A_panel_with_images_a_button_and_its_caption_is_drawn_where_the_layout_puts_it()
    {
        FrameCapture shot = SceneShot.Run(Build);
        // Written before the first assertion, so the picture is there to look at when a probe
        // fails.
        shot.WritePng(Path.Combine(Path.GetTempPath(), "corvane-ui-panel.png"));

        shot.AssertPixel(10, 10, TestScene.Background, "outside the panel, top left");
        shot.AssertPixel(310, 230, TestScene.Background, "outside the panel, bottom right");
        // The panel spans x 20..300 and y 20..220 of the picture, the red square x 40..100 and y
        // 40..100. The probes at 45 and 105 therefore sit five pixels inside and outside the
        // square's edges, which catches a layout that is shifted or upside down.
        shot.AssertPixel(160, 120, Panel, "panel centre");
        shot.AssertPixel(70, 70, Red, "red square at the panel's top left");
        shot.AssertPixel(250, 50, Yellow, "top half of the picture");
        shot.AssertPixel(250, 90, Cyan, "bottom half of the picture");
        shot.AssertPixel(45, 195, Green, "button at the panel's bottom left");
        shot.AssertPixel(45, 45, Red, "red square's top-left corner");
        shot.AssertPixel(45, 105, Panel, "just below the red square");

        // White text is the only thing that passes: each other colour in the scene has at least
        // one channel well below 200.
        bool White((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
        // the button spans x 40..160 and y 150..200 of the picture; its caption is centred on (100, 175)
        int inButton = shot.Count(White, 40, 150, 160, 200);
        Assert.True(inButton > 40, $"the caption has {inButton} white pixels");
        // Empty strips around the caption prove it is centred: its white pixels can only lie in x
        // 80..119 and y 162..187.
        Assert.Equal(0, shot.Count(White, 40, 150, 80, 200) + shot.Count(White, 120, 150, 160, 200));
        Assert.Equal(0, shot.Count(White, 40, 150, 160, 162) + shot.Count(White, 40, 188, 160, 200));
        // the Cyrillic title sits between the red square and the picture (x 110..210, y 40..100)
        int inTitle = shot.Count(White, 110, 40, 210, 100);
        Assert.True(inTitle > 40, $"the title has {inTitle} white pixels");
        // The two rectangles do not overlap, so equal counts mean no white pixel lies anywhere
        // else in the frame.
        Assert.Equal(inButton + inTitle, shot.Count(White));
    }
}
