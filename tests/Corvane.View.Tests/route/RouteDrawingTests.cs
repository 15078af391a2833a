/*
 * Checks what CVRouteController draws for a route: the line, the anchors, the turn arrows, the
 * target and the pointer bubble, and how calibration holds drawing off. Tests build a RouteScene,
 * make segments with its helper and draw through scene.Draw or the controller itself. They then
 * inspect the controller's Anchors and Pointers and the scene objects found by name. Where a
 * redraw is checked, the world is stepped before objects are counted.
 */
using Corvane.Engine.Gui;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Model;
using Corvane.View.Route;
using Corvane.View.Scene;
using static Corvane.View.Tests.Route.RouteScene;

namespace Corvane.View.Tests.Route;

public sealed class RouteDrawingTests
{
    /// <summary>
    /// Compares by the distance between the points, as positions that pass through transforms pick
    /// up rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_turn_gets_an_arrow_with_arms_of_the_set_length_and_the_last_segment_the_target_pointer()
    {
        var scene = new RouteScene();
        // The two offsets differ so that their effects can be told apart: the curve is lifted by
        // 0.5, and the arrow head by a further 0.1, to 0.6.
        scene.Route.arrowOffset = new Vector3(0f, 0.5f, 0f);
        scene.Route.arrowPointerOffset = new Vector3(0f, 0.1f, 0f);
        var routes = scene.Draw(
            Segment("RIGHT", Floor, (0, 0), (0, 5), (0, 10)),
            Segment("TARGET", Floor, (0, 10), (6, 10)));

        var line = Assert.Single(scene.Drawn("Route Line")).GetComponent<CurveLineRenderer>()!;
        // The joint at (0, 10) belongs to both segments but is one vertex of the line, so five
        // route points give four vertices. Anchors are not merged, and all five remain.
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 10), new Vector3(6, 0, 10) }, line.vertices);
        Assert.Equal(5, scene.Route.Anchors.Count);
        // Anchors follow the points in route order: the first segment has three points and ends at
        // index 2, the second has two and ends at index 4.
        Assert.Same(scene.Route.Anchors[2], routes[0].End);
        Assert.Same(scene.Route.Anchors[4], routes[1].End);

        Assert.Equal(2, scene.Route.Pointers.Count);
        var arrow = Assert.IsType<CVRouteArrow>(scene.Route.Pointers[0]);
        // Both arms measure 1.7 from the corner at Z 10: one reaches back along the incoming
        // segment to Z 8.3, the other forward along the outgoing one to X 1.7.
        Assert.Equal(new[] { new Vector3(0, 0.5f, 8.3f), new Vector3(0, 0.5f, 10), new Vector3(1.7f, 0.5f, 10) }, arrow.Curve!.vertices);
        Near(new Vector3(0, 0.5f, 10), arrow.Position);
        // The head is found as the first child of the arrow, so the order of the template's
        // children matters here.
        var head = arrow.Transform.GetChild(0);
        Near(new Vector3(1.7f, 0.6f, 10), head.LocalPosition);
        Near(Vector3.Right, head.Forward);
        Assert.Same(scene.Right, arrow.UiRoutePointer);
        Assert.Null(arrow.UiRoutePointerBubble);

        var target = scene.Route.Pointers[1];
        Assert.Equal("Route Target", target.SceneObject.Name);
        Near(new Vector3(6, 0, 10), target.Position);
        Assert.Same(scene.Target, target.UiRoutePointer);
    }

    [Fact]
    public void Arrow_position_follows_its_transform_and_the_middle_vertex()
    {
        var scene = new RouteScene();
        scene.Draw(Segment("RIGHT", Floor, (0, 0), (0, 4)), Segment("TARGET", Floor, (0, 4), (4, 4)));
        // Moving the node above the arrow by 10 in X must move Position as well, so the corner (0,
        // 0, 4) is reported at (10, 0, 4).
        scene.Route.RouteNodeChild!.Position = new Vector3(10, 0, 0);
        var arrow = (CVRouteArrow)scene.Route.Pointers[0];
        // The first vertex is sent far away to show that Position does not use it.
        arrow.Curve!.vertices[0] = new Vector3(99, 99, 99);
        Near(new Vector3(10, 0, 4), arrow.Position);
    }

    [Fact]
    public void A_route_on_other_floors_gives_anchors_only_and_a_line_of_one_point_at_zero()
    {
        var scene = new RouteScene();
        // The second segment has one point on the drawn floor but spans two, so it is on no floor
        // and is not drawn. Anchors do not depend on the drawn floor: two segments of two points
        // still give four.
        var routes = scene.Draw(
            Segment("UP", OtherFloor, (0, 0), (0, 5)),
            new CVRouteInfo { Direction = "TARGET", Route = new() { new() { FloorId = OtherFloor }, new() { FloorId = Floor, X = 2 } } });

        var line = Assert.Single(scene.Drawn("Route Line")).GetComponent<CurveLineRenderer>()!;
        Assert.Equal(new[] { Vector3.Zero }, line.vertices);
        Assert.Equal(4, scene.Route.Anchors.Count);
        Assert.Empty(scene.Route.Pointers);
        Assert.Empty(scene.Drawn("Route Arrow"));
        Assert.Empty(scene.Drawn("Route Target"));
        // An anchor sits at the height of its own floor, and the other floor lies 3 above the
        // drawn one.
        Near(new Vector3(0, 3, 5), routes[0].End!.position);
    }

    [Theory]
    [InlineData("TARGET", 1)]
    [InlineData("RIGHT", 0)]
    [InlineData("target", 0)]
    public void One_segment_draws_line_and_target_and_only_the_word_TARGET_makes_it_a_pointer(string word, int pointers)
    {
        var scene = new RouteScene();
        // Being last is enough for the target object to be drawn; entering Pointers also takes the
        // exact word, so "target" in small letters stays out.
        scene.Draw(Segment(word, Floor, (0, 0), (0, 3)));
        Assert.Single(scene.Drawn("Route Target"));
        Assert.Empty(scene.Drawn("Route Arrow"));
        Assert.Equal(pointers, scene.Route.Pointers.Count);
    }

    [Fact]
    public void No_arrow_after_a_one_point_segment_nor_before_one_and_TARGET_counts_only_on_the_last_segment()
    {
        var scene = new RouteScene();
        // Each of the three joints touches a segment of one point, which gives no direction for an
        // arm, so no arrow appears. The first segment says TARGET but is not last, and the last
        // one says RIGHT, so Pointers stays empty although the target object is drawn.
        scene.Draw(
            Segment("TARGET", Floor, (0, 0)),
            Segment("RIGHT", Floor, (0, 0), (0, 5)),
            Segment("LEFT", Floor, (0, 5)),
            Segment("RIGHT", Floor, (0, 5), (5, 5)));
        Assert.Empty(scene.Route.Pointers);
        Assert.Empty(scene.Drawn("Route Arrow"));
        Assert.Single(scene.Drawn("Route Target"));
    }

    [Fact]
    public void An_UP_arrow_climbs_to_the_next_floor_and_gets_a_bubble_that_a_redraw_destroys()
    {
        var scene = new RouteScene();
        // The colour scheme is set before drawing, so that the new bubble can take its colour from
        // it.
        scene.Hub.SetBuildingColorScheme(new Color(0.2f, 0.4f, 0.6f, 1f));
        var routes = new List<CVRouteInfo>
        {
            Segment("UP", Floor, (0, 0), (0, 5)),
            Segment("RIGHT", OtherFloor, (0, 5), (0, 6), (5, 6)),
        };
        scene.Route.DrawRoute(Floor, scene.Building, routes);

        var arrow = Assert.IsType<CVRouteArrow>(Assert.Single(scene.Route.Pointers));
        // The arrow's last vertex leads towards the next segment, which lies on the higher floor,
        // so its Y must be above zero.
        Assert.True(arrow.Curve!.vertices[2].Y > 0f);
        var bubble = arrow.UiRoutePointerBubble!;
        Assert.Same(scene.Canvas.Transform, bubble.Transform.Parent);
        // The images are told apart by their order in the bubble: the first takes the building's
        // colour, the second the sprite of the direction.
        var images = bubble.GetComponentsInChildren<UiImage>();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), images[0].Color);
        Assert.Same(scene.Up, images[1].Sprite);
        // The interface bubble carries an interface text, and that is the label the distance goes to.
        Assert.Same(bubble.GetComponentInChildren<UiText>(), arrow.UiArrowBubbleLabel);

        // Only the word changes, not the points, so the redraw still gives an arrow but has no
        // reason for a bubble.
        routes[0].Direction = "RIGHT";
        scene.Route.DrawRoute(Floor, scene.Building, routes);
        // The step lets the destruction of the old drawing take effect; the bubble, arrow and line
        // are checked only after it.
        scene.World.Step();
        Assert.False(SceneObject.IsAlive(bubble));
        Assert.Null(Assert.Single(scene.Route.Pointers).UiRoutePointerBubble);
        Assert.Single(scene.Drawn("Route Arrow"));
        Assert.Single(scene.Drawn("Route Line"));
    }

    [Fact]
    public void Missing_arguments_or_an_empty_route_change_nothing()
    {
        var scene = new RouteScene();
        var routes = scene.Draw(Segment("TARGET", Floor, (0, 0), (0, 3)));
        // Each of the four calls lacks something else: the building, the route, any segment, and
        // the map AR point. The two anchors and the pointer of the first drawing must survive them
        // all.
        scene.Route.DrawRoute(Floor, null, routes);
        scene.Route.DrawRoute(Floor, scene.Building, null);
        scene.Route.DrawRoute(Floor, scene.Building, new List<CVRouteInfo>());
        scene.Route.DrawRouteWithMapARPoint(null, null, scene.Building, routes);
        scene.World.Step();
        Assert.Equal(2, scene.Route.Anchors.Count);
        Assert.Single(scene.Route.Pointers);
        Assert.Single(scene.Drawn("Route Line"));
    }

    [Fact]
    public void A_target_template_without_its_pointer_is_refused_before_the_old_drawing_goes()
    {
        var scene = new RouteScene();
        scene.Draw(Segment("RIGHT", Floor, (0, 0), (0, 4)), Segment("TARGET", Floor, (0, 4), (4, 4)));
        scene.Route.RouteTargetNodeTemplate = SceneObject.CreateTemplate("Bare Target").Transform;
        // The template has to be checked before the old drawing is cleared; otherwise the
        // exception would leave the user with no route at all. The four anchors, two pointers and
        // the arrow counted below belong to the first drawing.
        Assert.Throws<InvalidOperationException>(() => scene.Draw(Segment("TARGET", Floor, (0, 0), (0, 9))));
        scene.World.Step();
        Assert.Equal(4, scene.Route.Anchors.Count);
        Assert.Equal(2, scene.Route.Pointers.Count);
        Assert.Single(scene.Drawn("Route Arrow"));
    }

    [Fact]
    public void Points_off_the_building_are_left_out_and_reported_once_however_often_the_route_is_drawn()
    {
        var scene = new RouteScene();
        var routes = new List<CVRouteInfo>
        {
            Segment("RIGHT", Floor, (0, 0), (0, 4), (0, 9)),
            Segment("UP", 99, (0, 9), (3, 9)),
            Segment("TARGET", OtherFloor, (3, 9), (6, 9)),
        };
        for (int i = 0; i < 3; i++) scene.Route.DrawRoute(Floor, scene.Building, routes);
        scene.World.Step();
        // The floor's segment is drawn whole; the next one, with no point to turn towards, gives no arrow.
        Assert.Equal(3, Assert.Single(scene.Drawn("Route Line")).GetComponent<CurveLineRenderer>()!.vertices.Count);
        Assert.Empty(scene.Drawn("Route Arrow"));
        // Seven points go in and the two on floor 99 are left out, so 3 + 0 + 2 anchors remain.
        Assert.Equal(5, scene.Route.Anchors.Count);
        // Three draws must leave a single matching warning, which gives the number of points and
        // the floor.
        Assert.Single(scene.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("2 point(s)") && e.Text.Contains("floor 99"));
    }

    [Fact]
    public void A_map_AR_point_puts_its_scene_position_under_the_route_node_at_the_anchor_pose()
    {
        var scene = new RouteScene();
        var point = new CVMapARPoint { X = 3, Y = 2, FloorId = Floor, Yaw = 90 };
        var anchor = new SceneObject("Anchor");
        anchor.Transform.Position = new Vector3(1, 2, 3);
        var pose = new CVAnchorPose(anchor.Transform);
        var routes = new List<CVRouteInfo> { Segment("TARGET", Floor, (2, 3), (2, 8)) };
        scene.Route.DrawRouteWithMapARPoint(point, pose, scene.Building, routes);

        // Plan X 3 and Y 2 become scene (2, 0, 3). The child is moved by the negative of that and
        // a further 1.8 down, which brings the point directly below the route node.
        Near(new Vector3(-2, -1.8f, -3), scene.Route.RouteNodeChild!.LocalPosition);
        Near(new Vector3(1, 2, 3), scene.Route.RouteNode!.Position);
        // Yaw 90 ends up as the angle about Z.
        Near(new Vector3(0, 0, 90), scene.Route.RouteNodeEuler);
        // The map AR point's own scene position lands 1.8 below the route node.
        Near(scene.Route.RouteNode.TransformPoint(new Vector3(0, -1.8f, 0)), scene.Route.Anchors[0].position);
    }

    [Fact]
    public void A_map_AR_point_on_a_floor_the_building_lacks_leaves_the_drawing_where_it_was()
    {
        var scene = new RouteScene();
        var routes = new List<CVRouteInfo> { Segment("TARGET", Floor, (2, 3), (2, 8)) };
        // The first call gives the child a known position. The second point has X and Y of 0, so
        // moving the child before the floor is checked would show as X and Z of 0.
        scene.Route.DrawRouteWithMapARPoint(new CVMapARPoint { X = 3, Y = 2, FloorId = Floor }, null, scene.Building, routes);
        Assert.Throws<ArgumentException>(() =>
            scene.Route.DrawRouteWithMapARPoint(new CVMapARPoint { FloorId = 99 }, null, scene.Building, routes));
        Near(new Vector3(-2, -1.8f, -3), scene.Route.RouteNodeChild!.LocalPosition);
    }

    [Fact]
    public void Calibration_turns_the_route_node_by_tens_and_holds_off_every_drawing()
    {
        var scene = new RouteScene();
        var routes = new List<CVRouteInfo> { Segment("TARGET", Floor, (0, 0), (0, 3)) };
        scene.Route.DrawRouteWithMapARPoint(new CVMapARPoint { FloorId = Floor, Roll = 355 }, null, scene.Building, routes);
        Assert.Equal(355f, scene.Route.RouteNodeEuler.X, 3);

        scene.Route.ToggleCalibration();
        // One press adds ten degrees and wraps at 360: 355 becomes 365, which is 5. The stored
        // angles and the node's transform must both follow.
        scene.Route.AddRoll();
        Assert.Equal(5f, scene.Route.RouteNodeEuler.X, 3);
        Assert.Equal(5f, scene.Route.RouteNode!.EulerAngles.X, 3);

        var other = new List<CVRouteInfo> { Segment("TARGET", Floor, (0, 0), (0, 3), (0, 6)) };
        // Both ways of drawing are tried while calibration is on. The new route has three points,
        // yet two anchors remain, and the new AR point's Roll of 0 must not replace the 5 set by
        // hand.
        scene.Route.DrawRoute(Floor, scene.Building, other);
        scene.Route.DrawRouteWithMapARPoint(new CVMapARPoint { FloorId = Floor, X = 4 }, null, scene.Building, other);
        Assert.Equal(2, scene.Route.Anchors.Count);
        Assert.Equal(5f, scene.Route.RouteNode.EulerAngles.X, 3);

        // Switching calibration off does not redraw by itself; the next DrawRoute call brings the
        // three anchors.
        scene.Route.ToggleCalibration();
        scene.Route.DrawRoute(Floor, scene.Building, other);
        Assert.Equal(3, scene.Route.Anchors.Count);
    }

    [Fact]
    public void Calibration_buttons_show_the_roll_only_while_calibration_is_on()
    {
        var scene = new RouteScene();
        // This call comes from outside OnGUI, before the overlay exists. It must not throw, and
        // the single command found later shows that it leaves no extra button behind.
        scene.Route.DrawUiCalibrationButtons(300, 100);
        scene.World.Step();
        var gui = scene.Route.SceneObject.AddComponent<ButtonsOverlay>();
        gui.Route = scene.Route;
        // The overlay draws the buttons from OnGUI as the world steps, and Commands then holds the
        // buttons of the latest step and not a growing list: two after the toggle, not three.
        scene.World.Step();
        Assert.Equal(new[] { " Toggle Calibration " }, ImmediateGui.Commands.Select(c => c.Text));
        scene.Route.ToggleCalibration();
        scene.World.Step();
        Assert.Equal(new[] { " Toggle Calibration ", " +Roll: 0" }, ImmediateGui.Commands.Select(c => c.Text));
        // The roll button takes the width and height passed to the call and sits at Y 200.
        Assert.Equal(new Rect(0, 200, 300, 100), ImmediateGui.Commands[1].Rect);
    }

    /// <summary>
    /// Gives the buttons a real OnGUI pass to be drawn in. Route is assigned after the component is
    /// added, so OnGUI draws nothing while it is null.
    /// </summary>
    private sealed class ButtonsOverlay : Behaviour
    {
        public CVRouteController? Route;
        protected override void OnGUI() => Route?.DrawUiCalibrationButtons(300, 100);
    }
}
