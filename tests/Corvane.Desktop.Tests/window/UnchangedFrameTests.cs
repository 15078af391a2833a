using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Tests.Window;

/// <summary>The interactive window loop leaves a frame undrawn when its picture would not change, and the logic
/// steps all the same: a red quad in front of a camera, in a real window.</summary>
public class UnchangedFrameTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    [Fact]
    public void A_still_view_is_drawn_once_a_moved_one_again_and_a_capture_always_shows_the_current_picture()
    {
        XvfbDisplay.Ensure();
        using var window = new DesktopWindow(160, 120, DesktopRun.Title);
        var world = new World();
        window.Show(world);
        TestScene.Camera(Vector3.Zero, Vector3.Forward);
        MeshRenderer quad = TestScene.Show("quad", TestScene.QuadMesh(1f, 1f), new Vector3(0f, 0f, 3f), Red);

        for (int frame = 0; frame < 5; frame++) window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, skipUnchanged: true);
        Assert.Equal((1, 4), (window.FramesDrawn, window.FramesSkipped));
        Assert.Equal(5, world.Clock.FrameCount);

        quad.Transform.Position = new Vector3(1f, 0f, 3f);
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, skipUnchanged: true);
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, skipUnchanged: true);
        Assert.Equal((2, 5), (window.FramesDrawn, window.FramesSkipped));

        // Nothing changed since the last drawn frame, but a capture is drawn, and shows the quad where it now is.
        FrameCapture capture = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true, skipUnchanged: true)
                               ?? throw new InvalidOperationException("a capture was not drawn");
        Assert.Equal(3, window.FramesDrawn);
        Assert.True(capture.Count(p => p.Near(Red), right: capture.Width / 2) == 0, "the quad was drawn where it was before it moved");
        Assert.True(capture.Count(p => p.Near(Red), left: capture.Width / 2) > 0, "the moved quad is not in the capture");
    }
}
