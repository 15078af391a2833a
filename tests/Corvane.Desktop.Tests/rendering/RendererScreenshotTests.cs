/*
 * Builds small scenes through SceneShot.Run and checks the colours that come out at chosen pixels.
 * A test's callback fills the world with cameras and coloured shapes, Run hands back a captured
 * frame, and the assertions read that frame afterwards, so a camera needed later is kept in a
 * local outside the callback. Expected positions come from Screen, which holds only for the
 * perspective camera at z = -10 over the full frame; the viewport and orthographic tests use pixel
 * numbers worked out for their own cameras. The last test ignores the picture and reads the
 * renderer's upload counter after each frame.
 */
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Rendering;

/// <summary>What the renderer puts on screen, checked on pixels of a real window. The camera sits at
/// z = -10 looking along +z with a 60 degree vertical field of view, so at z = 0 one unit is
/// 240 / (2 * 10 * tan 30) = 20.8 pixels of the 320x240 frame, centred on (160, 120).</summary>
public class RendererScreenshotTests
{
    /// <summary>
    /// 0.57735 is tan 30, half the vertical field of view. A camera with another distance, angle or
    /// viewport height needs another factor.
    /// </summary>
    private const float PixelsPerUnit = 240f / (2f * 10f * 0.57735f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Yellow = new(1f, 0.9f, 0.1f, 1f);

    /// <summary>
    /// Exact only for points at z = 0. The y term is subtracted because frame rows count down from
    /// the top while world y goes up: (3, 2) gives 160 + 62.4 and 120 - 41.6, so pixel (222, 78).
    /// </summary>
    private static (int X, int Y) Screen(float x, float y) =>
        ((int)MathF.Round(160f + x * PixelsPerUnit), (int)MathF.Round(120f - y * PixelsPerUnit));

    private static void Front(World world) => TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward);

    [Fact]
    public void A_marker_at_plus_x_is_on_the_right_and_the_ribbon_is_drawn()
    {
        FrameCapture shot = SceneShot.Run(world =>
        {
            Front(world);
            // The ribbon is a curve line facing the camera, its reverse side off: drawn only when its
            // winding and the renderer's agree.
            MeshRenderer ribbon = TestScene.Show("ribbon", new Mesh(), Vector3.Zero, Yellow);
            // Takes the empty mesh given to Show off again, so that nothing but the line component
            // can supply the ribbon's shape while the yellow material stays.
            ribbon.GetComponent<MeshFilter>()!.SharedMesh = null;
            var line = ribbon.SceneObject.AddComponent<CurveLineRenderer>();
            line.vertices = [new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f)];
            line.width = 0.6f;
            // Back points along -z, towards the camera, so the single side that is on is the
            // visible one.
            line.normal = Vector3.Back;
            line.reverseSideEnabled = false;
            TestScene.Show("marker", TestScene.QuadMesh(1f, 1f), new Vector3(3f, 2f, 0f), Red);
        });
        var (markerX, markerY) = Screen(3f, 2f);
        // Pixel (98, 78) lies as far left of the centre as the marker lies right of it. A picture
        // flipped left to right would put red here.
        var (mirroredX, _) = Screen(-3f, 2f);
        shot.AssertPixel(markerX, markerY, Red, "marker at +x, seen on the right");
        shot.AssertPixel(mirroredX, markerY, TestScene.Background, "mirror image of the marker");
        // Both ends and the middle are sampled, the outer two half a unit inside the ribbon's ends
        // at x = -3 and 3.
        foreach (float x in new[] { -2.5f, 0f, 2.5f })
        {
            var (px, py) = Screen(x, 0f);
            shot.AssertPixel(px, py, Yellow, $"ribbon at x = {x}");
        }
        // 0.8 units up is about 17 pixels above the centre line, clear of a ribbon 0.6 wide, so a
        // ribbon drawn far too thick fails here.
        var (aboveX, aboveY) = Screen(0f, 0.8f);
        shot.AssertPixel(aboveX, aboveY, TestScene.Background, "above the ribbon");
    }

    [Fact]
    public void Back_faces_are_culled_and_mirroring_transforms_turn_culling_over()
    {
        FrameCapture shot = SceneShot.Run(world =>
        {
            Front(world);
            TestScene.Show("facing", TestScene.QuadMesh(1.5f, 1.5f), new Vector3(-3f, 0f, 0f), Red);
            // The half turn shows the camera the quad's reverse. It is red like the others, so a
            // missing cull would leave red at the centre of the frame.
            TestScene.Show("turned away", TestScene.QuadMesh(1.5f, 1.5f), Vector3.Zero, Red)
                .Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
            // A negative scale on one axis reverses the winding of the triangles on screen
            // although the quad still faces the camera. Culling that ignored the sign of the scale
            // would drop this quad.
            TestScene.Show("mirrored", TestScene.QuadMesh(1.5f, 1.5f), new Vector3(3f, 0f, 0f), Red)
                .Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        });
        var (left, y) = Screen(-3f, 0f);
        var (middle, _) = Screen(0f, 0f);
        var (right, _) = Screen(3f, 0f);
        shot.AssertPixel(left, y, Red, "quad facing the camera");
        shot.AssertPixel(middle, y, TestScene.Background, "quad turned away (its back)");
        shot.AssertPixel(right, y, Red, "quad mirrored by a negative scale, still facing the camera");
    }

    [Fact]
    public void Cameras_draw_in_depth_order_with_their_clear_flags_and_culling_masks()
    {
        const int overlayLayer = 8;
        FrameCapture shot = SceneShot.Run(world =>
        {
            // Made first but drawn second: its depth is higher.
            Camera overlay = TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward);
            overlay.Depth = 1f;
            // Clears depth but keeps the colours already drawn, so the main camera's picture stays
            // visible wherever the overlay draws nothing.
            overlay.ClearFlags = CameraClearFlags.Depth;
            overlay.CullingMask = 1 << overlayLayer;
            Camera main = TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward);
            // The exact complement of the overlay's mask: an object on layer 8 is seen by the
            // overlay camera alone, and one on another layer by the main camera alone.
            main.CullingMask = ~(1 << overlayLayer);
            Camera off = TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward, background: Green);
            // With the highest depth and a green background, this camera would paint over the
            // whole frame last if being disabled did not stop it.
            off.Depth = 2f;
            off.Enabled = false;
            TestScene.Show("scene", TestScene.QuadMesh(2f, 2f), new Vector3(-3f, 0f, 0f), Blue);
            TestScene.Show("on top", TestScene.QuadMesh(2f, 2f), new Vector3(3f, 0f, 0f), Red)
                .SceneObject.Layer = overlayLayer;
            // Nearer than "on top" but seen only by the main camera, whose depth the overlay camera clears.
            TestScene.Show("hidden by mask", TestScene.QuadMesh(2f, 2f), new Vector3(3f, 0f, -1f), Blue);
        });
        var (left, y) = Screen(-3f, 0f);
        var (right, _) = Screen(3f, 0f);
        // Four units up is row 37, well above the quads, so only a camera's clear colour can show
        // here.
        var (corner, top) = Screen(0f, 4f);
        shot.AssertPixel(left, y, Blue, "main camera's object");
        shot.AssertPixel(right, y, Red, "overlay camera's object over the main camera's picture");
        shot.AssertPixel(corner, top, TestScene.Background, "background (the disabled camera draws nothing)");
    }

    [Fact]
    public void Two_cameras_share_the_screen_each_in_its_viewport_and_the_deeper_one_drawn_last()
    {
        Camera? inset = null;
        FrameCapture shot = SceneShot.Run(world =>
        {
            // The inset (made first, drawn last) takes the top right quarter; its own aspect keeps the square square.
            inset = TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward, background: Green);
            inset.Depth = 1f;
            // Fractions of the screen counted from its bottom left corner: the rectangle starts at
            // (160, 120) from there and is 160 x 120 pixels, which is the top right quarter.
            inset.ViewportRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
            TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward);
            // Wholly off the frame: draws nothing, changes nothing.
            Camera outside = TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward, background: Yellow);
            outside.Depth = 2f;
            // Starts at 1.2 * 320 = 384, past the right edge at 320. The yellow background occurs
            // nowhere else, so a single yellow pixel would show that this camera had drawn.
            outside.ViewportRect = new Rect(1.2f, 0f, 0.5f, 1f);
            TestScene.Show("square", TestScene.QuadMesh(2f, 2f), Vector3.Zero, Red);
        });
        // The full-screen camera: the square at the centre, its background left and below.
        shot.AssertPixel(160 - 15, 120 + 15, Red, "square in the full-screen view (lower left of the centre)");
        // Well outside the square, which reaches about 21 pixels from the centre of the
        // full-screen view.
        shot.AssertPixel(40, 200, TestScene.Background, "full-screen background, lower left");
        // The inset: 160x120 pixels from (160, 0) at the top; the square at its centre is half as big.
        shot.AssertPixel(240, 60, Red, "square at the inset's centre");
        // At 120 pixels high the inset shows 10.4 pixels a unit, so its square ends about 10
        // pixels from the centre and 16 lies outside. At the full-screen scale of 20.8 the same
        // pixel would be red.
        shot.AssertPixel(240 + 16, 60, Green, "inset background beside its square (half the full-screen size)");
        shot.AssertPixel(170, 10, Green, "inset background, its top left corner");
        // Ten pixels left of the inset's edge at 160, where its green must not spill over.
        shot.AssertPixel(150, 10, TestScene.Background, "just left of the inset");
        Assert.Equal(0, shot.Count(p => p.Near(Yellow, 20)));
        // Screen points of the inset camera count from the screen's corner (bottom left), like its pixels.
        Vector3 centre = inset!.WorldToScreenPoint(Vector3.Zero);
        // The inset's middle is 160 + 80 = 240 across and 120 + 60 = 180 up from the bottom, the
        // same place as row 60 counted from the top.
        Assert.True(Math.Abs(centre.X - 240f) < 0.5f && Math.Abs(centre.Y - 180f) < 0.5f, $"inset centre at {centre}");
        // The way back: the ray through the middle of the viewport must run straight along the
        // camera's view.
        Assert.True(inset.ScreenPointToRay(new Vector3(240f, 180f, 0f)).Direction.Normalized == Vector3.Forward);
    }

    [Fact]
    public void An_orthographic_camera_shows_its_size_above_and_below_the_centre()
    {
        FrameCapture shot = SceneShot.Run(world =>
        {
            Camera camera = TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward);
            camera.Orthographic = true;
            // Half the height of the view: 10 units fill 240 pixels, 24 pixels a unit at any
            // distance.
            camera.OrthographicSize = 5f;
            // Far away, yet as large as near: 2 units are 2 * 240 / 10 = 48 pixels.
            TestScene.Show("square", TestScene.QuadMesh(2f, 2f), new Vector3(2f, 0f, 40f), Red);
        });
        // The square spans x 1..3 of the 320 / 240 * 10 = 13.3 units across: pixels 184..232.
        Assert.InRange(shot.Count(p => p.Near(Red), top: 120, bottom: 121), 46, 50);
        // The same width check turned upright, in the column through the square's middle at 160 +
        // 2 * 24 = 208. With perspective the square, 50 units away, would be only about 8 pixels
        // each way.
        Assert.InRange(shot.Count(p => p.Near(Red), left: 208, right: 209), 46, 50);
        shot.AssertPixel(208, 120, Red, "square right of the centre");
    }

    [Fact]
    public void Blended_materials_mix_over_opaque_ones_and_overlays_ignore_depth()
    {
        FrameCapture shot = SceneShot.Run(world =>
        {
            Front(world);
            TestScene.Show("wall", TestScene.QuadMesh(8f, 3f), Vector3.Zero, Blue);
            // Stands one unit nearer than the wall, so its half alpha mixes with blue: 0.5 * red +
            // 0.5 * blue gives (0.5, 0, 0.5).
            TestScene.Show("glass", TestScene.QuadMesh(2f, 2f), new Vector3(-2f, 0f, -1f), new Color(1f, 0f, 0f, 0.5f), mode: 3f);
            MeshRenderer route = TestScene.Show("route", TestScene.QuadMesh(2f, 2f), new Vector3(2f, 0f, 2f), Green);
            // The quad is two units behind the wall, so an ordinary depth test would hide it
            // completely.
            route.SharedMaterial!.DrawOnTop = true;
        });
        // These quads are not at z = 0, so Screen is slightly off, but still lands inside them:
        // the glass is centred on pixel 114 and about 46 wide, and the sample is at 118.
        var (glassX, y) = Screen(-2f, 0f);
        var (routeX, _) = Screen(2f, 0f);
        shot.AssertPixel(glassX, y, new Color(0.5f, 0f, 0.5f, 1f), "half-transparent red over blue");
        shot.AssertPixel(routeX, y, Green, "overlay behind the wall drawn over it");
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, 0f, "BWBW")]
    [InlineData(TextureWrapMode.Repeat, 0.5f, "WBWB")]
    [InlineData(TextureWrapMode.Clamp, 0f, "BWWW")]
    public void Textures_repeat_or_clamp_with_their_scale_and_offset(TextureWrapMode wrap, float offset, string stripes)
    {
        FrameCapture shot = SceneShot.Run(world =>
        {
            Front(world);
            // Point filtering keeps the border between the black and the white texel sharp, so a
            // sample is one or the other and not a grey.
            var texture = new Texture2D(2, 1) { WrapMode = wrap, FilterMode = FilterMode.Point };
            texture.SetPixels([new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255)]);
            texture.Apply();
            MeshRenderer quad = TestScene.Show("stripes", TestScene.QuadMesh(8f, 2f), Vector3.Zero, Color.White);
            Material material = quad.SharedMaterial!;
            material.MainTexture = texture;
            // Two texture widths over 8 units make four stripes of 2 units each.
            material.SetTextureScale("_MainTex", new Vector2(2f, 1f));
            material.SetTextureOffset("_MainTex", new Vector2(offset, 0f));
        });
        for (int i = 0; i < 4; i++)
        {
            // Samples the stripe centres x = -3, -1, 1, 3, where u is 0.25, 0.75, 1.25, 1.75 plus
            // the offset. Repeat reads the last two as 0.25 and 0.75, giving BWBW; Clamp holds
            // them at the white edge, giving BWWW. An offset of 0.5 starts half a texture later,
            // hence WBWB.
            var (x, y) = Screen(-3f + 2f * i, 0f);
            shot.AssertPixel(x, y, stripes[i] == 'W' ? Color.White : Color.Black, $"stripe {i} of {stripes}");
        }
    }

    [Fact]
    public void A_mesh_beyond_the_16_bit_index_range_is_drawn_whole()
    {
        // 300 x 300 vertices (90,000): the cells at the top reference indices above 65,535.
        FrameCapture shot = SceneShot.Run(world =>
        {
            Front(world);
            // 299 cells a side need 300 vertices a side.
            Mesh mesh = TestScene.GridMesh(10f, 6f, 299);
            TestScene.Show("grid", mesh, Vector3.Zero, Red);
        });
        var (bottomX, bottomY) = Screen(0f, -2.8f);
        // Index 65,535 falls in vertex row 218, at about y = 1.4, so y = 2.8 is well inside the
        // part that needs wider indices.
        var (topX, topY) = Screen(4.8f, 2.8f);
        shot.AssertPixel(bottomX, bottomY, Red, "low indices");
        shot.AssertPixel(topX, topY, Red, "indices above 65,535");
    }

    [Fact]
    public void Line_and_point_meshes_are_drawn()
    {
        FrameCapture shot = SceneShot.Run(world =>
        {
            Front(world);
            var lines = new Mesh { Name = "lines", Vertices = [new(-4f, 2f, 0f), new(4f, 2f, 0f)] };
            lines.SetIndices([0, 1], MeshTopology.Lines);
            TestScene.Show("lines", lines, Vector3.Zero, Green);
            var points = new Mesh { Name = "points", Vertices = [new(-2f, -2f, 0f), new(2f, -2f, 0f)] };
            points.SetIndices([0, 1], MeshTopology.Points);
            TestScene.Show("points", points, Vector3.Zero, Red);
        });
        var (_, lineY) = Screen(0f, 2f);
        // Counts in a band of five rows, because the exact row and thickness of a rasterised line
        // may differ.
        int lineLength = shot.Count(p => p.Near(Green, 60), top: lineY - 2, bottom: lineY + 3);
        // Eight units are about 166 pixels: at least 90 percent of that must be green, and up to
        // three rows of it are allowed.
        Assert.InRange(lineLength, (int)(8f * PixelsPerUnit * 0.9f), (int)(8f * PixelsPerUnit * 3f));
        var (pointX, pointY) = Screen(2f, -2f);
        Assert.True(shot.Count(p => p.Near(Red, 60), pointX - 4, pointY - 4, pointX + 5, pointY + 5) > 0, "point at (2, -2)");
        // No red from the top down to ten rows above the points, so a point drawn at a wrong
        // height is caught.
        Assert.Equal(0, shot.Count(p => p.Near(Red, 60), 0, 0, 320, pointY - 10));
    }

    [Fact]
    public void Meshes_are_uploaded_when_they_change_not_every_frame()
    {
        // Made outside the callback so that the per-frame callback can change one of them while
        // the scene runs.
        Mesh still = TestScene.QuadMesh(1f, 1f), moving = TestScene.QuadMesh(1f, 1f);
        var uploads = new List<int>();
        SceneShot.Run(world =>
        {
            Front(world);
            TestScene.Show("still", still, new Vector3(-2f, 0f, 0f), Red);
            TestScene.Show("moving", moving, new Vector3(2f, 0f, 0f), Blue);
        }, frames: 6, afterFrame: (world, window) =>
        {
            uploads.Add(window.Renderer.MeshUploads);
            // Runs after the third count is taken, so the new vertices first show up in the
            // fourth.
            if (uploads.Count == 3) moving.Vertices = [.. moving.Vertices.Select(v => v * 2f)];
        });
        // The counter is a running total: two first uploads, then one more for the changed mesh
        // alone. Uploading every frame would give 2, 4, 6 and so on.
        Assert.Equal([2, 2, 2, 3, 3, 3], uploads);
    }
}
