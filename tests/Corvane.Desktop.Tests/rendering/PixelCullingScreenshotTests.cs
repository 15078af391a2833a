using Corvane.Desktop.Rendering;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Tests.Rendering;

/// <summary>Leaving out the triangles that cover no pixel centre changes no pixel: a fine grid in one colour on the
/// background, so that any pixel whose triangle went missing shows the background, seen from far away (most
/// triangles far smaller than a pixel), at a slant and edge-on across the camera's plane (corners behind the camera),
/// in groups and drawn whole while its groups are worked out.</summary>
public class PixelCullingScreenshotTests
{
    private static readonly Color Grid = new(0.9f, 0.6f, 0.2f, 1f);

    // The camera's place and direction, and the grid's tilt about x (80 degrees: its front faces up, and its near
    // end reaches behind a camera just above it).
    public static TheoryData<string, Vector3, Vector3, float> Views => new()
    {
        { "from 10 m", new Vector3(0f, 0f, -10f), Vector3.Forward, 0f },
        { "at a slant", new Vector3(3f, 2f, -6f), new Vector3(-3f, -2f, 6f), 0f },
        { "edge-on across the camera's plane", new Vector3(0f, -0.3f, -1.5f), Vector3.Forward, -80f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_fine_grid_drawn_without_the_triangles_that_cover_no_pixel_looks_the_same(string view, Vector3 position, Vector3 forward, float tilt)
    {
        XvfbDisplay.Ensure();
        using var window = new DesktopWindow(160, 160, DesktopRun.Title);
        var world = new World();
        window.Show(world);
        Camera camera = TestScene.Camera(new Vector3(0f, 0f, -10f), Vector3.Forward);
        // 80,000 triangles on 4 x 4 m: from 10 m a cell is about a quarter of a pixel wide.
        Mesh grid = TestScene.GridMesh(4f, 4f, 200);
        // Grouped before it is shown, so that it is drawn in groups from its first frame.
        MeshPreparation.Prepare(grid);
        for (int i = 0; i < 1000 && !GpuMesh.PreparedReady(grid); i++) Thread.Sleep(10);
        Assert.True(GpuMesh.PreparedReady(grid), "the grid's groups were never worked out");
        TestScene.Show("grid", grid, Vector3.Zero, Grid).Transform.Rotation = Quaternion.Euler(tilt, 0f, 0f);
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);

        camera.Transform.Position = position;
        camera.Transform.Rotation = Quaternion.LookRotation(forward, Vector3.Up);
        window.Renderer.PixelCulling = false;
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        FrameCapture all = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
        long allTriangles = window.Renderer.SubmittedLastFrame;
        window.Renderer.PixelCulling = true;
        FrameCapture some = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
        long someTriangles = window.Renderer.SubmittedLastFrame;

        int differing = 0, gridPixels = 0;
        for (int i = 0; i < all.Rgba.Length; i += 4)
        {
            if (all.Rgba[i] != some.Rgba[i] || all.Rgba[i + 1] != some.Rgba[i + 1] || all.Rgba[i + 2] != some.Rgba[i + 2]) differing++;
            if (all.Rgba[i] > 200) gridPixels++;
        }
        if (differing > 0 || gridPixels <= 500)
        {
            all.WritePng(Path.Combine(Path.GetTempPath(), "pixel-culling-off.png"));
            some.WritePng(Path.Combine(Path.GetTempPath(), "pixel-culling-on.png"));
        }
        Assert.True(gridPixels > 500, $"{view}: the grid covers only {gridPixels} pixels");
        Assert.True(differing == 0, $"{view}: {differing} pixels differ");
        Assert.True(someTriangles < allTriangles, $"{view}: {someTriangles:N0} triangles sent against {allTriangles:N0}");
    }

    [Fact]
    public void A_fine_grid_drawn_whole_while_its_groups_are_worked_out_looks_the_same_without_the_triangles_that_cover_no_pixel()
    {
        XvfbDisplay.Ensure();
        using var window = new DesktopWindow(160, 160, DesktopRun.Title);
        var world = new World();
        window.Show(world);
        TestScene.Camera(new Vector3(0f, 0f, -10f), Vector3.Forward);
        // 180,000 triangles: grouping them takes many frames of this size.
        Mesh grid = TestScene.GridMesh(4f, 4f, 300);
        TestScene.Show("grid", grid, Vector3.Zero, Grid);

        // The first frames draw it whole (no box asked about); then it is drawn in groups.
        window.Renderer.PixelCulling = false;
        FrameCapture all = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
        long allTriangles = window.Renderer.SubmittedLastFrame;
        bool whole = window.Renderer.OcclusionBoxesLastFrame == 0;
        window.Renderer.PixelCulling = true;
        FrameCapture some = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
        long someTriangles = window.Renderer.SubmittedLastFrame;
        whole &= window.Renderer.OcclusionBoxesLastFrame == 0;

        Assert.True(whole, "the grid was drawn in groups from its first frames");
        Assert.Equal(grid.GetIndices().Length / 3, allTriangles);
        Assert.True(someTriangles < allTriangles / 2, $"{someTriangles:N0} triangles sent against {allTriangles:N0}");
        Assert.Equal(all.Rgba, some.Rgba);
    }
}
