using Corvane.Engine;
using Corvane.View.Model;
using Corvane.View.Route;
using static Corvane.View.Tests.Route.RouteScene;

namespace Corvane.View.Tests.Route;

public sealed class RouteProgressTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>Steps one frame with the frame counter landing on <paramref name="frame"/>.</summary>
    private static void StepTo(RouteScene scene, int frame)
    {
        scene.World.Clock.FrameCount = frame - 1;
        scene.World.Step();
    }

    [Fact]
    public void Without_anchors_no_distance_is_reported_no_marker_made_and_the_prompt_hides_on_frame_zero()
    {
        var scene = new RouteScene(debugMode: true);
        scene.Panel.SceneObject.SetActive(false);
        StepTo(scene, 0);
        Assert.False(scene.Panel.SceneObject.ActiveSelf);
        Assert.Null(scene.Route.DebugMarker);
        Assert.False(scene.Prompt.ActiveSelf);
    }

    [Fact]
    public void One_anchor_is_the_projection_and_the_distance_left_counts_to_its_segment_end()
    {
        var scene = new RouteScene(debugMode: true);
        var segment = Segment("TARGET", Floor, (0, 4));
        segment.Distance = 3f;
        segment.TotalDistance = 10f;
        scene.Draw(segment);
        scene.Route.userPositionOnLineUpdateSmoothness = 1000f; // no smoothing lag
        scene.Camera.Transform.Position = new Vector3(3, 0, 0);
        scene.World.Step();

        Near(new Vector3(0, 0, 4), scene.Route.UserPositionOnLine);
        Assert.Equal(7f, scene.Panel.distanceLeft, 4);
        Assert.True(scene.Panel.SceneObject.ActiveSelf);
        Near(new Vector3(0, 0, 4), scene.Route.DebugMarker!.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), scene.Route.DebugMarker.Transform.LocalScale);
    }

    [Fact]
    public void The_projection_is_smoothed_and_clamped_to_the_nearer_neighbour_with_ties_going_forward()
    {
        var scene = new RouteScene();
        var segment = Segment("TARGET", Floor, (0, 0), (0, 10), (0, 20));
        segment.Distance = 20f;
        segment.TotalDistance = 20f;
        scene.Draw(segment);
        scene.Camera.Transform.Position = new Vector3(0, 0, 0);
        for (int i = 0; i < 2; i++) scene.World.Step(); // walk the chosen anchor to the middle

        scene.Camera.Transform.Position = new Vector3(2, 0, 10); // as far from both neighbours
        scene.Route.userPositionOnLineUpdateSmoothness = 1000f;
        scene.World.Step();
        Assert.Equal(1, scene.Route.LastAnchorIndex);
        Assert.Equal(new Vector3(0, 0, 10), scene.Route.UserPositionOnLine);

        scene.Camera.Transform.Position = new Vector3(1, 0, 13);
        scene.Route.userPositionOnLineUpdateSmoothness = 5f;
        scene.World.Step();
        // t = 5 / 60 of the way from (0, 0, 10) towards the projection (0, 0, 13).
        Assert.Equal(10f + 3f * 5f / 60f, scene.Route.UserPositionOnLine.Z, 4);
        Assert.Equal(20f - scene.Route.UserPositionOnLine.Z, scene.Panel.distanceLeft, 4);
    }

    [Fact]
    public void The_chosen_anchor_walks_one_place_a_frame_and_comes_into_range_after_a_shorter_redraw()
    {
        var scene = new RouteScene();
        var points = Enumerable.Range(0, 40).Select(i => (0f, (float)i)).ToArray();
        scene.Draw(Segment("TARGET", Floor, points));
        scene.Camera.Transform.Position = new Vector3(0, 0, 39);
        for (int frame = 1; frame <= 38; frame++) scene.World.Step();
        Assert.Equal(38, scene.Route.LastAnchorIndex);
        scene.World.Step();
        Assert.Equal(39, scene.Route.LastAnchorIndex);

        scene.Draw(Segment("TARGET", Floor, (0, 0), (0, 1), (0, 2)));
        scene.Camera.Transform.Position = Vector3.Zero;
        scene.World.Step();
        Assert.Equal(1, scene.Route.LastAnchorIndex);
    }

    /// <summary>Four turns along +z, the third one an "UP" turn with a bubble.</summary>
    private static RouteScene FourArrows()
    {
        var scene = new RouteScene();
        scene.Draw(
            Segment("RIGHT", Floor, (0, 0), (0, 10)),
            Segment("RIGHT", Floor, (0, 10), (0, 20)),
            Segment("UP", Floor, (0, 20), (0, 30)),
            Segment("RIGHT", Floor, (0, 30), (0, 40)),
            Segment("TARGET", Floor, (0, 40), (0, 50)));
        return scene;
    }

    [Fact]
    public void Reaching_the_third_arrow_passes_the_first_three_and_hides_the_third_ones_bubble()
    {
        var scene = FourArrows();
        var pointers = scene.Route.Pointers;
        Assert.Equal(5, pointers.Count);
        scene.Camera.Transform.Position = new Vector3(0, 0, 30);
        for (int i = 0; i < 8; i++) scene.World.Step();

        Assert.Equal(new[] { false, false, false, true, true }, pointers.Select(p => p.isActive));
        Assert.False(pointers[2].SceneObject.ActiveSelf);
        Assert.False(pointers[2].UiRoutePointerBubble!.ActiveSelf);
        Assert.True(pointers[3].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bubble_follows_its_arrow_on_screen_and_hides_in_the_frame_the_arrow_leaves_the_view()
    {
        var scene = FourArrows();
        var up = scene.Route.Pointers[2];
        var bubble = up.UiRoutePointerBubble!;
        scene.Camera.Transform.Position = new Vector3(0, 1.5f, 0); // looking along +z down the route
        scene.World.Step();
        Assert.True(bubble.ActiveSelf);
        var rect = bubble.GetComponent<RectTransform>()!;
        Vector3 screen = scene.Camera.WorldToScreenPoint(up.Position);
        float scale = scene.Canvas.GetComponent<Canvas>()!.ScaleFactor;
        Assert.Equal(screen.X / scale, rect.AnchoredPosition.X, 2);
        Assert.Equal(screen.Y / scale, rect.AnchoredPosition.Y, 2);

        scene.Camera.Transform.Rotation = Quaternion.Euler(0, 180, 0);
        scene.World.Step();
        Assert.False(bubble.ActiveSelf);
        Assert.True(up.isActive);
    }

    [Fact]
    public void Every_25th_frame_the_nearest_pointer_fills_the_prompt_and_near_objects_show_within_their_radius()
    {
        var scene = new RouteScene();
        scene.Draw(
            Segment("UP", Floor, (0, 0), (0, 5), (0, 14)),
            Segment("RIGHT", Floor, (0, 14), (0, 30)),
            Segment("TARGET", Floor, (0, 30), (0, 31)));
        var pointers = scene.Route.Pointers;
        scene.Route.userPositionOnLineUpdateSmoothness = 1000f;
        scene.Camera.Transform.Position = new Vector3(0, 0, 1.75f); // 12.25 from the first turn
        scene.World.Step();
        var label = pointers[0].UiArrowBubbleLabel!;
        Assert.False(scene.Prompt.ActiveSelf && scene.PromptText.Text.Length > 0);
        Assert.Equal("", label.Text);

        StepTo(scene, 25);
        Assert.True(scene.Prompt.ActiveSelf);
        Assert.Equal("<size=30>12.2</size><size=30>m</size>", scene.PromptText.Text);
        Assert.Same(scene.Up, scene.Hub.uiNearestArrowPointer!.Sprite);
        Assert.Equal("<size=30>12.2</size><size=30>m</size>", label.Text);
        Assert.False(pointers[0].PointerObject!.ActiveSelf); // 12.25 m: outside the 5 m radius

        // Still short of the turn's own anchor, which would pass the arrow.
        scene.Camera.Transform.Position = new Vector3(0, 0, 9.4f);
        scene.World.Step();
        Assert.False(pointers[0].PointerObject!.ActiveSelf); // re-tested only every 25th frame
        Assert.Equal("<size=30>12.2</size><size=30>m</size>", label.Text);
        StepTo(scene, 50);
        Assert.True(pointers[0].PointerObject!.ActiveSelf);
        Assert.True(pointers[0].isActive);
        Assert.Equal("<size=30>4.6</size><size=30>m</size>", label.Text);
    }

    [Fact]
    public void Once_every_pointer_is_passed_the_prompt_hides()
    {
        var scene = new RouteScene();
        scene.Draw(Segment("TARGET", Floor, (0, 0), (0, 1)));
        scene.Camera.Transform.Position = new Vector3(0, 0, 1);
        StepTo(scene, 25);
        StepTo(scene, 50);
        Assert.False(Assert.Single(scene.Route.Pointers).isActive);
        Assert.False(scene.Prompt.ActiveSelf);
    }
}
