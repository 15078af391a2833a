/*
 * Checks how the building component turns a venue record, a route and marker positions into a
 * scene: stacked floors, a route line, user and target markers, and a map beneath them. A test
 * gives the fixture a venue, usually the demo, and then reads the resulting transforms, components
 * and log entries. The fixture's Draw runs Init, an optional route update, the node's Draw and one
 * world step; tests that need a different order call the node directly. The world step matters
 * because replaced objects leave the world when a frame finishes. The static Input state is shared
 * beyond one fixture, so it is reset after each test.
 */
using System.Globalization;
using Corvane.Engine.Controls;
using Corvane.Engine.Gestures;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Scene;

/// <summary>
/// xUnit makes a new instance of this class for each test case, theory rows included, so the
/// fixture field starts with nothing drawn and an empty log each time.
/// </summary>
public class BuildingNodeTests : IDisposable
{
    private readonly BuildingNodeFixture scene = new();

    /// <summary>
    /// Input is static and outlives the fixture, so a button or pointer position left by the
    /// dragging test would otherwise reach whatever test runs next.
    /// </summary>
    public void Dispose() => Input.Reset();

    // Demo route points and their places in the model's frame: (plan y, floor z, plan x) / 100.
    private static readonly (long Floor, float X, float Y) A = (101, 2000, 300), B = (101, 2000, 1300), C = (101, 3800, 1300), D = (103, 1600, 660);
    /// <summary>
    /// D shows the whole conversion: plan (1600, 660) on floor 103 gives x = 660 / 100 = 6.6, z =
    /// 1600 / 100 = 16, and y = 7 because the storeys below are 3 and 4 high.
    /// </summary>
    private static readonly Vector3 SceneA = new(3f, 0f, 20f), SceneB = new(13f, 0f, 20f), SceneC = new(13f, 0f, 38f), SceneD = new(6.6f, 7f, 16f);

    private static CVGraphPoint Point((long Floor, float X, float Y) p) => new() { FloorId = p.Floor, X = p.X, Y = p.Y };

    /// <summary>
    /// Called without points it gives a segment whose Route is an empty list, which is a different
    /// case from a null segment; the route cases use both.
    /// </summary>
    private static CVRouteInfo Segment(params (long, float, float)[] points) => new() { Route = points.Select(Point).ToList() };

    /// <summary>A small venue of rectangular storeys of the given heights, at the equator.</summary>
    private static CVBuilding Venue(params int[] heights)
    {
        var floors = new List<CVFloor>();
        // Z runs in plan units while Height is in metres, hence the factor of 100: heights 3, 5, 2
        // give Z values of 0, 300 and 800. Keep the two consistent when adding storeys here.
        float z = 0f;
        for (int i = 0; i < heights.Length; i++)
        {
            floors.Add(new CVFloor
            {
                Id = i + 1, Number2 = i + 1, Height = heights[i], Z = z,
                SvgBackground = "M 0 0 H 1000 V 800 H 0 Z", SvgForeground = "M 0 0 H 1000 V 20 H 0 Z",
            });
            z += heights[i] * 100f;
        }
        return new CVBuilding
        {
            Mwidth = 1000, Mheight = 800, Mscale = 100, Floors = floors,
            FloorBackgroundColor = "#EEEEEE", FloorForegroundColor = "#888888", PathLineThickness = 0.3f,
        };
    }

    /// <summary>
    /// Walks the drawn hierarchy from the floors node down: a root per storey, one holder inside
    /// it, and the storey's parts inside the holder. A change to the nesting, the order of the
    /// parts or their colours shows up here first.
    /// </summary>
    [Fact]
    public void The_demo_is_drawn_as_named_floors_stacked_on_each_other_around_the_pivot_on_the_sdk_layer()
    {
        scene.Draw();
        CVBuildingNode node = scene.Node;
        Assert.True(node.IsBuildingPlaced);
        Assert.True(node.BuildingTransform!.SceneObject.ActiveInHierarchy);
        Assert.True(node.Map!.SceneObject.ActiveInHierarchy);

        float[] storeyBases = [0f, 3f, 7f]; // heights 3, 4 and 5: each storey on the ones below
        Assert.Equal(3, scene.Floors.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            Transform root = scene.Floors.GetChild(i);
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            Assert.Equal(number, root.SceneObject.Name);
            // The root stays at zero and the holder below it carries the storey's height. Dragging
            // moves the root, so putting a floor back means setting its root to zero, whatever
            // storey it is.
            Assert.Equal(Vector3.Zero, root.LocalPosition);
            Assert.NotNull(root.GetComponent<SmoothVerticalDrag>()!.RequiredSelectable);
            Transform holder = Assert.Single(root.Cast<Transform>());
            Assert.Equal(number, holder.SceneObject.Name);
            Assert.True(new Vector3(0f, storeyBases[i], 0f) == holder.LocalPosition, $"floor {number} holder at {holder.LocalPosition}");
            Assert.Equal(4, holder.ChildCount); // slab, outline, walls, label
            CV3DShapeNode[] shapes = holder.SceneObject.GetComponentsInChildren<CV3DShapeNode>(true);
            // The colours identify the parts by position, as the search returns them in the order
            // slab, outline, walls. The next check relies on that order when it expects a collider
            // on the slab alone.
            Assert.Equal(["#F4F1EA", "#FFFFFF", "#9AA5B1"], shapes.Select(s => s.HexColor));
            Assert.True(shapes[0].GenerateCollider && !shapes[1].GenerateCollider && !shapes[2].GenerateCollider);
            Assert.True(new Vector3(0f, 0.1f, 0f) == shapes[2].Transform.LocalPosition, "the walls stand on the slab");
            MeshTextLabel label = holder.SceneObject.GetComponentInChildren<MeshTextLabel>()!;
            Assert.Equal(number, label.Text);
            Assert.True(new Vector3(30f, 0f, 0f) == label.Transform.LocalPosition, $"label at {label.Transform.LocalPosition}");
            Assert.True(label.GetComponent<Selectable>()!.DeselectWhenReleased);
        }

        Assert.True(new Vector3(15f, 0f, 22f) == node.PivotObject!.Transform.LocalPosition);
        // The plan centre comes to the component's origin.
        Assert.True(Vector3.Distance(Vector3.Zero, node.PivotObject.Transform.Position) < 1e-5f, $"pivot at {node.PivotObject.Transform.Position}");
        // The tile set is 3 by 3 units, so its centre lies 1.5 from the edges, at local (-1.5, 0,
        // 1.5). That point has to land under the origin, 0.1 lower than the model's base.
        Assert.True(new Vector3(0f, -0.1f, 0f) == node.Map.Transform.TransformPoint(new Vector3(-1.5f, 0f, 1.5f)), "map centre under the model");

        int layer = scene.World.Layers.NameToLayer(CVGeometryUtils.LayerName);
        Transform[] everything = node.SceneObject.GetComponentsInChildren<Transform>(true);
        // Guards the check below, which would pass on an empty or nearly empty list. The search
        // includes inactive objects, so hidden markers must be on the layer too.
        Assert.True(everything.Length > 20);
        Assert.All(everything, t => Assert.Equal(layer, t.SceneObject.Layer));
    }

    /// <summary>
    /// The second row has unequal heights, which a plain height * index would get wrong: 3, 5, 2, 4
    /// gives bases 0, 3, 3 + 5 = 8 and 8 + 2 = 10. The top storey's own height plays no part.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 4, 4 }, new[] { 0f, 4f, 8f })] // equal heights: storey i at height * i
    [InlineData(new[] { 3, 5, 2, 4 }, new[] { 0f, 3f, 8f, 10f })]
    public void Storeys_stand_at_the_sum_of_the_heights_below_them(int[] heights, float[] expected)
    {
        scene.Draw(Venue(heights));
        // Child 0 of a floor root is its holder, the object that carries the storey's base.
        float[] bases = scene.Floors.Cast<Transform>().Select(root => root.GetChild(0).LocalPosition.Y).ToArray();
        Assert.Equal(expected, bases);
    }

    [Fact]
    public void Storeys_made_side_by_side_match_shapes_built_one_at_a_time_and_log_in_storey_order()
    {
        // This local hides the field of the same name, so the drawing, the lone builds and the log
        // read below all belong to this fixture.
        var scene = new BuildingNodeFixture();
        CVBuilding venue = BuildingNodeFixture.DemoBuilding();
        List<CVFloor> demo = venue.Floors!;
        // Seven storeys are made by cycling through the demo's floors with the remainder, so
        // storey 4 reuses the shapes of storey 1. Ids start at 500 and numbers at 1, which is how
        // the index 5 storey becomes "floor 6 (id 505)" in the log.
        venue.Floors = Enumerable.Range(0, 7).Select(i => new CVFloor
        {
            Id = 500 + i, Number2 = i + 1, Height = demo[i % demo.Count].Height,
            SvgBackground = demo[i % demo.Count].SvgBackground,
            // Two storeys whose walls the service refuses, so that each logs.
            SvgForeground = i is 1 or 5 ? "M 0 0 L 10 10 L 5 x" : demo[i % demo.Count].SvgForeground,
        }).ToList();
        scene.Draw(venue);

        CV3DShapeNode[] shapes = scene.Floors.GetComponentsInChildren<CV3DShapeNode>();
        // 7 storeys times 3 shapes. The two storeys with refused walls still count three each, so
        // a refused path leaves its shape node in place.
        Assert.Equal(21, shapes.Length);
        foreach (CV3DShapeNode shape in shapes)
        {
            // Rebuilds the shape by itself from the values the drawn one kept, then compares
            // vertices, indices and normals exactly. A tolerance would hide differences that come
            // from building storeys together.
            CV3DShapeNode alone = SceneObject.Instantiate(scene.Node.ShapeNodeTemplate!);
            alone.Init(shape.Path, shape.Width, shape.Height, shape.Scale, shape.HexColor, shape.StrokeWidth, shape.ExtrusionDepth,
                shape.GenerateCollider, shape.KeepMesh);
            Mesh made = shape.GetComponent<MeshFilter>()!.SharedMesh!, expected = alone.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.Equal(expected.Vertices, made.Vertices);
            Assert.Equal(expected.GetIndices(), made.GetIndices());
            Assert.Equal(expected.Normals, made.Normals);
        }
        // The log is read after the lone builds, so a count of two also shows that they add no
        // warning or error naming svg_foreground. The entries must come in storey order, whichever
        // storey's shapes were finished first.
        var refused = scene.World.Log.Entries.Where(e => e.Level != LogLevel.Info && e.Text.Contains("svg_foreground", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, refused.Count);
        Assert.StartsWith("floor 2 (id 501): svg_foreground: ", refused[0].Text, StringComparison.Ordinal);
        Assert.StartsWith("floor 6 (id 505): svg_foreground: ", refused[1].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_model_is_scaled_to_the_map_and_turned_to_north()
    {
        // At the equator, zoom 18 and 1024 pixels the map shows 1024 / 256 / 2^18 of a turn of longitude:
        // 0.0054931640625 degrees, 111.19 km a degree, 0.61081 km; the 3-unit map makes that 3 / 610.81.
        CVBuilding venue = Venue(3);
        venue.MapNorth = 30f;
        scene.Draw(venue);
        Transform model = scene.Node.BuildingTransform!;
        Assert.Equal(3.0 / 610.81, model.LocalScale.X, 1e-6);
        Assert.Equal(model.LocalScale.X, model.LocalScale.Y);
        // The model turns against the map's north angle: 30 degrees becomes -30, read back as 360
        // - 30 = 330.
        Assert.Equal(330f, model.LocalEulerAngles.Y, 3);
        Assert.True(new Vector2(3f, 3f) == scene.Node.Map!.TileSetSize);
    }

    [Fact]
    public void A_map_whose_top_edge_measures_nothing_leaves_the_model_at_scale_one()
    {
        // At zoom 1 the 1024-pixel map spans two turns of longitude: its corners meet, its top edge is 0 km.
        scene.Node.Map!.Zoom = 1;
        scene.Draw(Venue(3));
        Assert.Equal(Vector3.One, scene.Node.BuildingTransform!.LocalScale);
        Assert.True(scene.World.Log.Contains(LogLevel.Warning, "the model keeps scale 1"));
        Assert.True(scene.Node.IsBuildingPlaced);
    }

    [Fact]
    public void Drawing_twice_leaves_one_model_and_a_venue_without_floors_still_places_the_map()
    {
        scene.Node.Init(BuildingNodeFixture.DemoBuilding());
        scene.Node.Draw();
        scene.Node.Draw();
        // Counted before any world step: the second Draw must already have taken the first model's
        // floors out from under the node, even though they leave the world later.
        Assert.Equal(3, scene.Floors.ChildCount); // the first model's floors stopped counting at once
        scene.World.Step();
        // After the step the whole world is searched, inactive objects included, so floors merely
        // detached and not destroyed would be found. 3 floors give 3 drags and 3 * 3 = 9 shapes;
        // the shape template is not among them.
        Assert.Equal(3, scene.World.FindComponents<SmoothVerticalDrag>(true).Count);
        Assert.Equal(9, scene.World.FindComponents<CV3DShapeNode>(true).Count);

        CVBuilding empty = BuildingNodeFixture.DemoBuilding();
        empty.Floors = null;
        scene.Draw(empty);
        Assert.True(scene.Node.IsBuildingPlaced);
        Assert.Equal(0, scene.Floors.ChildCount);
        Assert.Empty(scene.World.FindComponents<CV3DShapeNode>(true));
        Assert.True(scene.Node.Map!.SceneObject.ActiveInHierarchy);
        // With no floors the pivot is back at zero, not left at the demo's (15, 0, 22) from the
        // earlier drawing.
        Assert.Equal(Vector3.Zero, scene.Node.PivotObject!.Transform.LocalPosition);
    }

    /// <summary>
    /// NaN is here because every ordered comparison with it is false: a check written as mscale
    /// &lt;= 0 would let it through, and the coordinates divided by it would be NaN as well.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-100f)]
    [InlineData(float.NaN)]
    public void A_venue_without_a_positive_mscale_is_refused_and_nothing_stays_drawn(float mscale)
    {
        // A valid model is drawn first, so that the refusal has something to take away. Init
        // accepts the bad venue; the exception comes from Draw, which must still leave the earlier
        // floors removed and the model hidden.
        scene.Draw();
        CVBuilding venue = BuildingNodeFixture.DemoBuilding();
        venue.Mscale = mscale;
        scene.Node.Init(venue);
        var error = Assert.Throws<InvalidOperationException>(scene.Node.Draw);
        Assert.Contains("mscale", error.Message);
        scene.World.Step();
        Assert.False(scene.Node.IsBuildingPlaced);
        Assert.Equal(0, scene.Floors.ChildCount);
        Assert.False(scene.Node.BuildingTransform!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Clean_hides_the_model_map_and_markers()
    {
        // The route is needed so that a line and both markers exist before Clean; without it their
        // checks would prove little.
        scene.Draw(route: [Segment(A, B)]);
        scene.Node.Clean();
        scene.World.Step();
        Assert.False(scene.Node.IsBuildingPlaced);
        Assert.False(scene.Node.BuildingTransform!.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, scene.Node.BuildingTransform.LocalScale);
        Assert.False(scene.Node.Map!.SceneObject.ActiveSelf);
        Assert.False(scene.Node.UserNode!.SceneObject.ActiveSelf);
        Assert.False(scene.Node.TargetNode!.SceneObject.ActiveSelf);
        // Neither count can be negative, so a sum of zero means that both the floors node and the
        // path node are empty.
        Assert.Equal(0, scene.Floors.ChildCount + scene.Node.PathNode!.ChildCount);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the route, the expected line and the expected
    /// target. In the first row C ends one segment and starts the next, so five input points give
    /// four on the line. The null! entries are real nulls that reach the component.
    /// </summary>
    public static TheoryData<string, CVRouteInfo[], Vector3[], Vector3> Routes => new()
    {
        { "two segments share C", [Segment(A, B, C), Segment(C, D)], [SceneA, SceneB, SceneC, SceneD], SceneD },
        { "one point", [Segment(A)], [SceneA], SceneA },
        { "a middle segment without points", [Segment(A, B), Segment(), Segment(B, C)], [SceneA, SceneB, SceneC], SceneC },
        // A null entry is passed over: the segment before a missing last one keeps its last point and the target.
        { "a missing last segment", [Segment(A, B, C), null!], [SceneA, SceneB, SceneC], SceneC },
        { "a missing first segment", [null!, Segment(C, D)], [SceneC, SceneD], SceneD },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_route_line_holds_each_point_once_and_the_target_stands_at_the_last(string what, CVRouteInfo[] route, Vector3[] expected, Vector3 target)
    {
        scene.Draw(route: route.ToList());
        CurveLineRenderer line = scene.Line() ?? throw new Xunit.Sdk.XunitException(what + ": no line");
        Assert.Equal(expected.Length, line.vertices.Count);
        for (int i = 0; i < expected.Length; i++) Assert.True(expected[i] == line.vertices[i], $"{what}: point {i} is {line.vertices[i]}, not {expected[i]}");
        Assert.Equal(0.3f, line.width);
        Assert.True(target == scene.Node.TargetNode!.LocalPosition, $"{what}: target at {scene.Node.TargetNode.LocalPosition}");
        Assert.True(scene.Node.TargetNode.SceneObject.ActiveSelf && scene.Node.UserNode!.SceneObject.ActiveSelf);
        // One child under the path node means that storing the route and then drawing the venue
        // made a single line, not one for each step.
        Assert.Single(scene.Node.PathNode!.Cast<Transform>());
    }

    /// <summary>
    /// Separates two inputs that are easy to merge by mistake: an empty list keeps a line object
    /// with no vertices, while null removes the line and clears RouteInfos. Neither moves or hides
    /// the target, which stays at D from the first route.
    /// </summary>
    [Fact]
    public void An_empty_route_shows_an_empty_line_and_the_previous_target_and_a_missing_one_removes_only_the_line()
    {
        scene.Draw(route: [Segment(A, B, C), Segment(C, D)]);
        scene.Node.UpdateRouteInfoPoints([]);
        scene.World.Step();
        Assert.Empty(scene.Line()!.vertices);
        Assert.True(SceneD == scene.Node.TargetNode!.LocalPosition);
        Assert.True(scene.Node.TargetNode.SceneObject.ActiveSelf);

        scene.Node.UpdateRouteInfoPoints(null);
        scene.World.Step();
        Assert.Equal(0, scene.Node.PathNode!.ChildCount);
        Assert.Null(scene.Node.RouteInfos);
        Assert.Equal(3, scene.Floors.ChildCount);
        Assert.True(scene.Node.IsBuildingPlaced && scene.Node.TargetNode.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_route_stored_before_the_venue_is_drawn_with_it()
    {
        scene.Node.UpdateRouteInfoPoints([Segment(A, B)]);
        Assert.Equal(0, scene.Node.PathNode!.ChildCount);
        // No route is passed here, so the fixture makes no second route update. The two vertices
        // can only come from the list stored earlier, which means Init must not clear it.
        scene.Draw();
        Assert.Equal(2, scene.Line()!.vertices.Count);
    }

    /// <summary>
    /// The same bad floor is handled in two ways. While a venue is being drawn the error is logged
    /// and the model is still placed; once it is placed, the route update throws to its caller. One
    /// unknown point costs the whole line, even though A is valid.
    /// </summary>
    [Fact]
    public void A_route_on_an_unknown_floor_draws_no_line_and_the_model_is_placed_all_the_same()
    {
        scene.Node.UpdateRouteInfoPoints([Segment(A, (999, 10, 10))]);
        scene.Draw();
        Assert.True(scene.Node.IsBuildingPlaced);
        Assert.Equal(3, scene.Floors.ChildCount);
        Assert.Null(scene.Line());
        Assert.True(scene.World.Log.Contains(LogLevel.Error, "floor 999"));
        Assert.Throws<ArgumentException>(() => scene.Node.UpdateRouteInfoPoints([Segment((999, 10, 10))]));
    }

    [Fact]
    public void The_user_marker_stands_at_eye_height_above_the_point_and_its_place_is_logged()
    {
        // Before a venue is drawn there are no floors to look the point up in, so the call leaves
        // the marker hidden and logs nothing.
        scene.Node.UpdateUserPosition(Point((102, 2000, 300)));
        Assert.False(scene.Node.UserNode!.SceneObject.ActiveSelf);
        Assert.Empty(scene.World.Log.Entries);

        scene.Draw();
        scene.Node.UpdateUserPosition(Point((102, 2000, 300)));
        // The log holds the point on the floor, y = 3 for the second storey, while the marker
        // stands 1.6 higher at 4.6. Mixing up the two values breaks one of these checks.
        Assert.Equal("(3.0, 3.0, 20.0)", scene.World.Log.Entries[^1].Text);
        Assert.Equal(LogLevel.Info, scene.World.Log.Entries[^1].Level);
        Assert.True(scene.Node.UserNode.SceneObject.ActiveSelf);
        Assert.True(new Vector3(3f, 4.6f, 20f) == scene.Node.UserNode.Transform.LocalPosition);

        Assert.Throws<ArgumentException>(() => scene.Node.UpdateUserPosition(Point((999, 0, 0))));
        Assert.True(new Vector3(3f, 4.6f, 20f) == scene.Node.UserNode.Transform.LocalPosition, "keeps its place");
    }

    [Fact]
    public void Inside_mode_shows_the_model_at_full_size_with_the_user_at_the_camera()
    {
        scene.Look(new Vector3(0.4f, 0.7f, -1.2f), Vector3.Zero);
        scene.Node.OnUserButtonClick(); // nothing drawn: nothing to undo
        Assert.False(scene.Node.insideMode);
        Assert.Equal(Vector3.One, scene.Node.Transform.LocalScale);
        // Also sent before anything is drawn: the marker must stay at zero and no exception may
        // come out.
        scene.Node.SetLatestTrackedARAssetAndARPoint(new CVMapARPoint { FloorId = 101, X = 100, Y = 100 }, null);
        Assert.Equal(Vector3.Zero, scene.Node.UserNode!.Transform.LocalPosition);

        scene.Draw();
        scene.Node.UpdateUserPosition(Point(A));
        float scale = scene.Node.BuildingTransform!.LocalScale.X;
        scene.Node.OnUserButtonClick();
        Assert.True(scene.Node.insideMode);
        Assert.True(scene.Node.GoBackButton!.ActiveSelf);
        // The node is enlarged by the inverse of the model's scale, so that the two multiply to 1.
        // A model shrunk to 0.005 would need a node scale of 200.
        Assert.Equal(1f / scale, scene.Node.Transform.LocalScale.X, 3);
        Assert.Equal(1f, scene.Node.BuildingTransform.LossyScale.X, 4); // a metre of the model is a metre again
        AssertNear(scene.Camera.Transform.Position, scene.Node.UserNode.Transform.Position, "user marker at the camera");

        // Floor 103 at (1600, 660) is point D, so the marker belongs at D plus eye height, (6.6,
        // 8.6, 16). Moving it must also bring it back to the camera while inside mode is on.
        scene.Node.SetLatestTrackedARAssetAndARPoint(new CVMapARPoint { FloorId = 103, X = 1600, Y = 660 }, null);
        Assert.True(SceneD + new Vector3(0f, 1.6f, 0f) == scene.Node.UserNode.Transform.LocalPosition);
        AssertNear(scene.Camera.Transform.Position, scene.Node.UserNode.Transform.Position, "recentred on the camera");
    }

    [Fact]
    public void Dragging_a_floor_label_moves_only_that_floor_and_reset_puts_it_back()
    {
        scene.Draw();
        Transform second = scene.Floors.GetChild(1);
        MeshTextLabel label = second.SceneObject.GetComponentInChildren<MeshTextLabel>()!;
        // Look at the label from outside the building, a little above it.
        Vector3 at = label.Transform.Position;
        // The plan centre is at the world origin, so the label's horizontal position is also the
        // direction away from the building. Looking in from that side keeps the building from
        // standing between the camera and the label.
        Vector3 outward = new Vector3(at.X, 0f, at.Z).Normalized;
        scene.Look(at + outward * 0.25f + new Vector3(0f, 0.02f, 0f), at);
        scene.World.Step(); // the label turns to the camera
        Vector3 screen = scene.Camera.WorldToScreenPoint(label.Transform.Position);
        var press = new Vector2(screen.X, screen.Y);

        scene.Pointer(press, held: true);
        Assert.True(label.GetComponent<Selectable>()!.IsSelected);
        // Ten frames of 12 pixels each, 120 in all. The release comes at the same 120, so that
        // frame adds no movement of its own.
        for (int i = 1; i <= 10; i++) scene.Pointer(press + new Vector2(0f, 12f * i), held: true);
        scene.Pointer(press + new Vector2(0f, 120f), held: false);
        // 60 steps at the fixture's 1/60 second make one second for the smoothed drag to catch up
        // with the pointer.
        for (int i = 0; i < 60; i++) scene.World.Step();

        Assert.True(second.LocalPosition.Y > 1f, $"dragged floor at {second.LocalPosition}");
        Assert.Equal(0f, second.LocalPosition.X, 4);
        Assert.Equal(Vector3.Zero, scene.Floors.GetChild(0).LocalPosition);
        Assert.Equal(Vector3.Zero, scene.Floors.GetChild(2).LocalPosition);

        scene.Node.ResetFloors();
        for (int i = 0; i < 10; i++) scene.World.Step();
        Assert.All(scene.Floors.Cast<Transform>(), root => Assert.Equal(Vector3.Zero, root.LocalPosition));
    }

    /// <summary>
    /// Compares by distance with room for rounding, since these positions pass through a strongly
    /// enlarged node and a small model scale.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: {actual}, expected {expected}");
}
