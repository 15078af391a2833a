/*
 * Drives a route controller frame by frame and checks the user's projected position on the line,
 * the distance left, the passing of pointers, and the prompt and bubbles. A test builds a
 * RouteScene, usually draws segments, places the camera and steps the world, because the
 * controller's output is read after a frame has run. Prompt texts and near objects are refreshed
 * on frames that are multiples of 25, so those tests set the frame counter through StepTo. The
 * walking test works out the true distances from the route's own points and compares them with
 * what the panel shows.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Localization;
using Corvane.View.Model;
using Corvane.View.Scene;
using static Corvane.View.Tests.Route.RouteScene;

namespace Corvane.View.Tests.Route;

public sealed class RouteProgressTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>Steps one frame with the frame counter landing on <paramref name="frame"/>.</summary>
    private static void StepTo(RouteScene scene, int frame)
    {
        // The step itself adds one to the counter, so it is set one short; for frame 0 it starts
        // at -1.
        scene.World.Clock.FrameCount = frame - 1;
        scene.World.Step();
    }

    [Fact]
    public void Without_anchors_no_distance_is_reported_no_marker_made_and_the_prompt_hides_on_frame_zero()
    {
        // Debug mode is on, so the missing marker is due to the missing anchors and not to the
        // setting.
        var scene = new RouteScene(debugMode: true);
        // Hidden beforehand, so the check after the step shows that nothing turned the panel on.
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
        // TotalDistance counts from the start of the segment to the target and Distance is the
        // segment's own length, so 10 - 3 = 7 m remain at its end. That is the value expected for
        // a lone anchor, wherever the camera stands.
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
    public void A_route_redrawn_every_frame_keeps_the_progress_panel_shown()
    {
        // A recognised picture relocalises the route, and so redraws it, in every frame it stays in view.
        var scene = new RouteScene();
        var segment = Segment("TARGET", Floor, (0, 0), (0, 10));
        segment.Distance = 10f;
        segment.TotalDistance = 10f;
        List<CVRouteInfo> routes = scene.Draw(segment);
        // One metre beside the line and 4 m along it, so 10 - 4 = 6 m are left in each round
        // below.
        scene.Camera.Transform.Position = new Vector3(1, 0, 4);
        scene.World.Step();
        for (int frame = 0; frame < 5; frame++)
        {
            // The panel is checked straight after the redraw, before the next step could show it
            // again, so a redraw that hides it even briefly fails.
            scene.Route.DrawRoute(Floor, scene.Building, routes);
            Assert.True(scene.Panel.SceneObject.ActiveSelf, "hidden after redraw " + frame);
            Assert.Equal(6f, scene.Panel.distanceLeft, 3);
            scene.World.Step();
        }
    }

    [Fact]
    public void The_projection_starts_at_the_first_projection_and_is_smoothed_along_the_route()
    {
        var scene = new RouteScene();
        // An L of two 10 m legs with its corner at (0, 0, 10), 20 m in all.
        var segment = Segment("TARGET", Floor, (0, 0), (0, 10), (10, 10));
        segment.Distance = 20f;
        segment.TotalDistance = 20f;
        scene.Draw(segment);
        scene.Camera.Transform.Position = new Vector3(2, 0, 6); // beside the first leg, 6 m along
        scene.World.Step();
        Assert.Equal(new Vector3(0, 0, 6), scene.Route.UserPositionOnLine); // no glide from the world origin
        Assert.Equal(14f, scene.Panel.distanceLeft, 4);
        // The maximum is the distance left at the first projection, 14 m, not the route's full 20
        // m.
        Assert.Equal(14f, scene.Panel.maxDistance, 4);

        scene.Camera.Transform.Position = new Vector3(4, 0, 11); // past the corner, 14 m along
        scene.World.Step();
        // t = 5 / 60 of the way along the route, so round the corner rather than across it.
        float along = 6f + 8f * 5f / 60f;
        // One frame covers 8 * 5 / 60, about 0.667 m of route, which gives z = 6.667 with x still
        // 0. Blending the two positions in a straight line would have moved x to about 0.33, off
        // the route.
        Near(new Vector3(0, 0, along), scene.Route.UserPositionOnLine);
        Assert.Equal(20f - along, scene.Panel.distanceLeft, 4);
        Assert.Equal(1, scene.Route.LastAnchorIndex); // the projection itself is on the leg past the corner
        // Each frame keeps 55/60 of the remaining gap, so after 240 frames practically nothing of
        // the 8 m is left.
        for (int i = 0; i < 240; i++) scene.World.Step();
        Near(new Vector3(4, 0, 10), scene.Route.UserPositionOnLine);
        Assert.Equal(6f, scene.Panel.distanceLeft, 3);
    }

    [Fact]
    public void A_redraw_of_another_shorter_route_starts_afresh_and_a_redraw_of_the_same_route_keeps_the_place()
    {
        var scene = new RouteScene();
        // Forty anchors 1 m apart, from z = 0 to z = 39.
        var points = Enumerable.Range(0, 40).Select(i => (0f, (float)i)).ToArray();
        var route = scene.Draw(Segment("TARGET", Floor, points));
        scene.Camera.Transform.Position = new Vector3(0, 0, 38.5f);
        scene.World.Step();
        // At z = 38.5 the user is between anchors 38 and 39, and the index names the one where
        // that leg starts.
        Assert.Equal(38, scene.Route.LastAnchorIndex);
        scene.Route.DrawRoute(Floor, scene.Building, route);
        scene.World.Step();
        Assert.Equal(38, scene.Route.LastAnchorIndex);

        // The new route has only three anchors, so a kept index of 38 would point past its end.
        // The position must also start again at the new projection, 0.5, instead of gliding there
        // from 38.5.
        scene.Draw(Segment("TARGET", Floor, (0, 0), (0, 1), (0, 2)));
        scene.Camera.Transform.Position = new Vector3(0, 0, 0.5f);
        scene.World.Step();
        Assert.Equal(0, scene.Route.LastAnchorIndex);
        Near(new Vector3(0, 0, 0.5f), scene.Route.UserPositionOnLine);
    }

    /// <summary>A plan point (x, z) on <paramref name="floor"/> as the route records it.</summary>
    private static CVGraphPoint At(float x, float z, long floor = Floor) => new() { FloorId = floor, X = z, Y = x };

    /// <summary>Segments through the given points, with their lengths and the lengths left as the host gives them.</summary>
    private static CVRouteInfo[] Walkable(RouteScene scene, params (string Direction, CVGraphPoint[] Points)[] segments)
    {
        var routes = segments.Select(s => new CVRouteInfo { Direction = s.Direction, Route = s.Points.ToList() }).ToArray();
        float left = 0f;
        // Runs from the target backwards, so each TotalDistance is the segment's own length plus
        // those of the later ones. For the L-turn the second segment gets 12 and the first 12 + 20
        // = 32.
        for (int k = routes.Length - 1; k >= 0; k--)
        {
            // Lengths are measured between scene points so that the height of a floor counts: the
            // staircase leg, 4 m along and 3 m up, is 5 m long.
            var scenePoints = routes[k].Route.Select(p => CVGeometryUtils.graphPointToScene(p, scene.Building)).ToList();
            // A segment needs at least one point, since an empty one makes the range count
            // negative and throws; a single point gives length 0.
            routes[k].Distance = Enumerable.Range(1, scenePoints.Count - 1).Sum(i => Vector3.Distance(scenePoints[i - 1], scenePoints[i]));
            left += routes[k].Distance;
            routes[k].TotalDistance = left;
        }
        return routes;
    }

    /// <summary>
    /// Each name needs a matching arm in WalkRoute, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Walks => new() { "straight", "L-turn", "U-turn", "passing a later leg", "floor change" };

    /// <summary>
    /// Each segment begins at the point where the one before it ends. The walking test relies on
    /// this when it joins them into one line.
    /// </summary>
    private static CVRouteInfo[] WalkRoute(RouteScene scene, string name) => name switch
    {
        "straight" => Walkable(scene, ("TARGET", [At(0, 0), At(0, 20)])),
        // The 20 m leg has points only at its ends.
        "L-turn" => Walkable(scene, ("RIGHT", [At(0, 0), At(0, 20)]), ("TARGET", [At(0, 20), At(12, 20)])),
        // Out and back 1.2 m beside the way out.
        "U-turn" => Walkable(scene, ("RIGHT", [At(0, 0), At(0, 15)]), ("RIGHT", [At(0, 15), At(1.2f, 15)]),
            ("TARGET", [At(1.2f, 15), At(1.2f, 0)])),
        // The fourth leg crosses the first one half way along it.
        "passing a later leg" => Walkable(scene, ("LEFT", [At(0, 0), At(0, 20)]), ("LEFT", [At(0, 20), At(8, 20)]),
            ("LEFT", [At(8, 20), At(8, 10)]), ("LEFT", [At(8, 10), At(-5, 10)]), ("TARGET", [At(-5, 10), At(-5, 0)])),
        // Up a staircase to the next storey (3 m higher) and on along it.
        "floor change" => Walkable(scene, ("UP", [At(0, 0), At(0, 10)]), ("RIGHT", [At(0, 10), At(0, 14, OtherFloor)]),
            ("TARGET", [At(0, 14, OtherFloor), At(6, 14, OtherFloor)])),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // The camera walks the route at 1.4 m/s, at eye height and a little to the left of the line, 60 frames a second.
    [Theory]
    [MemberData(nameof(Walks))]
    public void Walking_the_route_the_distance_left_follows_the_truth_and_arrows_pass_at_their_turns(string walk)
    {
        var scene = new RouteScene();
        var routes = WalkRoute(scene, walk);
        scene.Draw(routes);
        // The shared point between two segments is taken once. Kept twice, it would make a leg of
        // zero length, which has no direction and would divide by zero in the interpolation below.
        var line = routes.SelectMany((r, k) => r.Route.Skip(k == 0 ? 0 : 1)).Select(p => CVGeometryUtils.graphPointToScene(p, scene.Building)).ToList();
        var starts = new List<float> { 0f };
        // starts[i] is the distance along the route to point i, so the last entry is the whole
        // length. For the L-turn the entries are 0, 20 and 32.
        for (int i = 1; i < line.Count; i++) starts.Add(starts[^1] + Vector3.Distance(line[i - 1], line[i]));
        float length = starts[^1];
        // Where each pointer's turn lies along the route: the end of its segment.
        var pointers = scene.Route.Pointers;
        // Adds up the segments before the pointer's own, found by reference, and then its own
        // length. The L-turn gives 20 for the arrow and 32 for the target.
        var turns = pointers.Select(p => routes.TakeWhile(r => !ReferenceEquals(r, p.RouteInfo)).Sum(r => r.Distance) + p.RouteInfo!.Distance).ToArray();
        var passedAt = new float?[pointers.Count];

        const float speed = 1.4f, fps = 60f, eye = 1.5f, aside = 0.25f;
        float lowest = float.MaxValue;
        for (int frame = 0; ; frame++)
        {
            // Capped at the length so that the last frame stands exactly on the target, which also
            // lets the loop end.
            float walked = Math.Min(length, frame * speed / fps);
            int leg = Math.Max(0, starts.FindLastIndex(s => s <= walked));
            // At the very end the search finds the last point, which starts no leg, so the last
            // real leg is used.
            if (leg >= line.Count - 1) leg = line.Count - 2;
            Vector3 a = line[leg], b = line[leg + 1];
            Vector3 along = (b - a).Normalized;
            // A quarter turn in the floor plane: walking along +z gives -x. Height is left out, so
            // the offset stays level on the stairs too.
            Vector3 left = new Vector3(-along.Z, 0, along.X).Normalized;
            Vector3 onLine = Vector3.Lerp(a, b, (walked - starts[leg]) / (starts[leg + 1] - starts[leg]));
            scene.Camera.Transform.Position = onLine + Vector3.Up * eye + left * aside;
            scene.World.Step();

            float shown = scene.Panel.distanceLeft, truth = length - walked;
            // The checks begin after the first second, about 1.4 m into the walk, while the lowest
            // value is collected from the first frame on.
            if (frame >= fps)
            {
                // Half a metre is too little to hide a jump to another leg: on the U-turn the way
                // back runs only 1.2 m beside the way out, and near the start switching over would
                // drop the distance by almost 30 m.
                Assert.True(Math.Abs(shown - truth) <= 0.5f, $"{walk}: {shown} m shown at {walked} m walked, {truth} m true");
                // Compares with the lowest value so far, so the distance may waver by half a metre
                // but not climb back.
                Assert.True(shown <= lowest + 0.5f, $"{walk}: {shown} m shown at {walked} m walked after {lowest} m");
            }
            lowest = Math.Min(lowest, shown);
            for (int i = 0; i < pointers.Count; i++)
                if (passedAt[i] is null && !pointers[i].isActive) passedAt[i] = walked;
            if (walked >= length) break;
        }
        Assert.True(scene.Panel.distanceLeft < 0.5f, $"{walk}: {scene.Panel.distanceLeft} m left at the target");
        for (int i = 0; i < pointers.Count; i++)
        {
            // Passing is seen only once per frame, so one frame's walk of about 0.023 m is added
            // to the 1 m allowed. A pointer that was never passed is still null and fails here as
            // well.
            Assert.True(passedAt[i] is { } at && Math.Abs(at - turns[i]) <= 1f + speed / fps,
                $"{walk}: pointer {i} with its turn at {turns[i]} m passed at {passedAt[i]} m");
        }
    }

    [Fact]
    public void The_prompt_writes_the_distance_as_the_interface_language_writes_numbers()
    {
        // The language is global state, so it is saved here and put back in the finally block,
        // even when an assertion fails.
        SystemLanguage previous = SystemInfo.Language;
        SceneObject? holder = null;
        try
        {
            var scene = new RouteScene();
            SystemInfo.Language = SystemLanguage.German;
            holder = new SceneObject("Localization");
            // The object is inactive while the component is added and given its language list, so
            // the list is already there when activation wakes it.
            holder.SetActive(false);
            holder.AddComponent<CVLocalizationController>().supportedLanguages =
                [new CVSupportedLanguage { name = SystemLanguage.German, fileName = "Localization_de.json" }];
            holder.SetActive(true);
            scene.Draw(Segment("RIGHT", Floor, (0, 0), (0, 14)), Segment("TARGET", Floor, (0, 14), (5, 14)));
            scene.Camera.Transform.Position = new Vector3(0, 0, 1.75f);
            // Frame 25 is a refresh frame. The first turn is 14 - 1.75 = 12.25 m away, shown with
            // one decimal and a German comma.
            StepTo(scene, 25);
            Assert.Equal("<size=30>12,2</size><size=30>m</size>", scene.PromptText.Text);
        }
        finally
        {
            if (holder is not null) SceneObject.DestroyImmediate(holder);
            SystemInfo.Language = previous;
        }
    }

    /// <summary>Four turns along +z, the third one an "UP" turn with a bubble.</summary>
    private static RouteScene FourArrows()
    {
        // The turns lie at z = 10, 20, 30 and 40 and the target at 50, so the "UP" pointer has
        // index 2.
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
        // The camera is put straight at the third turn without having been near the first two, so
        // those must be passed because they lie earlier on the route.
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
        // The screen point is in pixels and the anchored position in canvas units, hence the
        // division by the canvas scale factor.
        Assert.Equal(screen.X / scale, rect.AnchoredPosition.X, 2);
        Assert.Equal(screen.Y / scale, rect.AnchoredPosition.Y, 2);

        // Turned round, the camera has the arrow behind it. Only the bubble goes; the arrow counts
        // as not yet passed and stays active.
        scene.Camera.Transform.Rotation = Quaternion.Euler(0, 180, 0);
        scene.World.Step();
        Assert.False(bubble.ActiveSelf);
        Assert.True(up.isActive);
    }

    [Fact]
    public void Every_25th_frame_the_nearest_pointer_fills_the_prompt_and_near_objects_show_within_their_radius()
    {
        var scene = new RouteScene();
        // The first segment has an extra anchor at z = 5, but its turn is at its end, z = 14, and
        // distances to the arrow are measured to there.
        scene.Draw(
            Segment("UP", Floor, (0, 0), (0, 5), (0, 14)),
            Segment("RIGHT", Floor, (0, 14), (0, 30)),
            Segment("TARGET", Floor, (0, 30), (0, 31)));
        var pointers = scene.Route.Pointers;
        scene.Route.userPositionOnLineUpdateSmoothness = 1000f;
        scene.Camera.Transform.Position = new Vector3(0, 0, 1.75f); // 12.25 from the first turn
        scene.World.Step();
        var label = pointers[0].UiArrowBubbleLabel!;
        // The first step is not on a refresh frame, so the prompt may be active or hold text, but
        // not show text yet.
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
        // Now 14 - 9.4 = 4.6 m away, inside the 5 m radius, and the arrow is still ahead.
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
        // By the refresh on frame 50 the camera has already stood at the target for a whole frame,
        // so the result does not hang on whether passing or refreshing comes first within frame
        // 25.
        StepTo(scene, 50);
        Assert.False(Assert.Single(scene.Route.Pointers).isActive);
        Assert.False(scene.Prompt.ActiveSelf);
    }
}
