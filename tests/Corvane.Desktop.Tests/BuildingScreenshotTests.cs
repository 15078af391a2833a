using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests;

/// <summary>The building as the view sets it up, drawn in a real window and checked on what a person would see.
/// The test venue is 20 m by 10 m of 3 m storeys (slab red, walls blue, each storey inset 1 m from the plan's edge,
/// walls round its edge); positions below are in the model's frame, metres: x along the plan's 10 m side,
/// z along its 20 m side.</summary>
public class BuildingScreenshotTests : IDisposable
{
    private static readonly Color SlabColor = new(0.82f, 0.19f, 0.19f, 1f);
    private static readonly Color WallColor = new(0.19f, 0.31f, 0.82f, 1f);

    public void Dispose() => Corvane.Engine.Controls.Input.Reset();

    /// <summary>Storeys of 3 m; with <paramref name="shortGroundFloor"/> the ground floor covers only z 1 to 10,
    /// so above the rest of the upper floors there is nothing but the map.</summary>
    private static CVBuilding Venue(int storeys, bool shortGroundFloor)
    {
        var floors = new List<CVFloor>();
        for (int i = 0; i < storeys; i++)
        {
            float end = i == 0 && shortGroundFloor ? 1000 : 1900;
            floors.Add(new CVFloor
            {
                Id = i + 1, Number2 = i + 1, Height = 3, Z = 300 * i,
                SvgBackground = $"M 100 100 H {end} V 900 H 100 Z",
                SvgForeground = $"M 100 100 H {end} V 120 H 100 Z M 100 880 H {end} V 900 H 100 Z " +
                                $"M 100 100 H 120 V 900 H 100 Z M {end - 20} 100 H {end} V 900 H {end - 20} Z",
            });
        }
        return new CVBuilding
        {
            Mwidth = 2000, Mheight = 1000, Mscale = 100, Floors = floors, PathLineThickness = 1f,
            FloorBackgroundColor = "#D13030", FloorForegroundColor = "#3050D1",
        };
    }

    /// <summary>Builds the view's building into the window's world, draws <paramref name="venue"/> with
    /// <paramref name="route"/>, and adds a camera at <paramref name="eye"/> looking at <paramref name="target"/>
    /// (model frame). <paramref name="before"/> runs first, for objects that must update before the building's.</summary>
    private static FrameCapture Shoot(CVBuilding venue, List<CVRouteInfo>? route, Vector3 eye, Vector3 target,
        out CVBuildingNode node, out Camera camera, Action<World>? before = null, Action<CVBuildingNode>? after = null, int frames = 3)
    {
        CVBuildingNode? built = null;
        Camera? made = null;
        FrameCapture shot = SceneShot.Run(world =>
        {
            before?.Invoke(world);
            ViewScene.CreateLight();
            built = ViewScene.CreateBuilding(world);
            world.RunPendingStarts();
            built.Init(venue);
            if (route is not null) built.UpdateRouteInfoPoints(route);
            built.Draw();
            var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
            made = cameraObject.AddComponent<Camera>();
            made.ClearFlags = CameraClearFlags.SolidColor;
            made.BackgroundColor = TestScene.Background;
            made.NearClip = 0.01f;
            made.FarClip = 50f;
            Transform model = built.BuildingTransform!;
            cameraObject.Transform.Position = model.TransformPoint(eye);
            Vector3 look = model.TransformPoint(target);
            bool down = MathF.Abs((look - cameraObject.Transform.Position).Normalized.Y) > 0.99f;
            cameraObject.Transform.LookAt(look, down ? Vector3.Forward : Vector3.Up);
            after?.Invoke(built);
        }, frames: frames);
        node = built!;
        camera = made!;
        return shot;
    }

    /// <summary>The pixel (top-left origin) where a world point lands.</summary>
    private static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(screen.X), camera.PixelHeight - 1 - (int)MathF.Round(screen.Y));
    }

    private static (int X, int Y) ModelPixel(Camera camera, CVBuildingNode node, Vector3 model) =>
        Pixel(camera, node.BuildingTransform!.TransformPoint(model));

    private static bool Bluish((byte R, byte G, byte B, byte A) p) => p.B > p.R + 40 && p.B > p.G + 30;

    private static string Text((byte R, byte G, byte B, byte A) p) => $"({p.R}, {p.G}, {p.B})";

    [Fact]
    public void From_above_the_top_slab_shows_lit_like_an_upward_face_and_the_route_below_it_shows_through_it_faded()
    {
        // Route on the ground floor, under the first floor's slab.
        var route = new List<CVRouteInfo>
        {
            new() { Route = [new CVGraphPoint { FloorId = 1, X = 300, Y = 500 }, new CVGraphPoint { FloorId = 1, X = 900, Y = 500 }] },
        };
        MeshRenderer? reference = null;
        FrameCapture shot = Shoot(Venue(2, shortGroundFloor: true), route, eye: new Vector3(5f, 36f, 10.5f), target: new Vector3(5f, 0f, 10.5f),
            out CVBuildingNode node, out Camera camera, after: built =>
            {
                // An upward face of the slab's colour in the same light, beside the building.
                reference = TestScene.Show("reference", TestScene.QuadMesh(3f, 3f), Vector3.Zero, SlabColor);
                var material = new Material("Standard") { Color = SlabColor };
                reference.SharedMaterial = material;
                reference.Transform.SetParent(built.BuildingTransform, false);
                reference.Transform.LocalPosition = new Vector3(14f, 3.1f, 15f);
                reference.Transform.LocalRotation = Quaternion.LookRotation(Vector3.Down, Vector3.Forward); // its front up
            });

        var expected = shot.Pixel(ModelPixel(camera, node, new Vector3(14f, 3.1f, 15f)).X, ModelPixel(camera, node, new Vector3(14f, 3.1f, 15f)).Y);
        Assert.True(expected.R > expected.B + 60, $"reference face {Text(expected)}");
        var (slabX, slabY) = ModelPixel(camera, node, new Vector3(5f, 3.1f, 15f)); // nothing but the map below it
        var slab = shot.Pixel(slabX, slabY);
        Assert.True(slab.Near(new Color(expected.R / 255f, expected.G / 255f, expected.B / 255f, 1f), 12),
            $"inside of the top slab {Text(slab)}, an upward face of its colour is {Text(expected)}");

        // The route under the upper slab shows through it faded: bluer than the slab beside it, never the solid colour
        // it has where nothing covers it.
        var (lineX, lineY) = ModelPixel(camera, node, new Vector3(5f, 0f, 6f));
        var (besideX, besideY) = ModelPixel(camera, node, new Vector3(7.5f, 3.1f, 6f));
        var (line, beside) = (shot.Pixel(lineX, lineY), shot.Pixel(besideX, besideY));
        Assert.False(line.Near(ViewScene.RouteColor), $"route under the upper slab {Text(line)} is not drawn solid over it");
        Assert.True(line.B > beside.B + 30 && line.R < beside.R - 30, $"route under the upper slab {Text(line)}, the slab beside it {Text(beside)}");
        Assert.False(beside.Near(ViewScene.RouteColor), "beside the route");
    }

    [Fact]
    public void From_the_side_the_walls_of_every_storey_show_and_nothing_stands_above_them()
    {
        FrameCapture shot = Shoot(Venue(2, shortGroundFloor: true), null, eye: new Vector3(40f, 3f, 10f), target: new Vector3(9f, 3f, 10f),
            out CVBuildingNode node, out Camera camera);
        foreach (var (what, point) in new[] { ("ground floor", new Vector3(9f, 1.5f, 5f)), ("first floor", new Vector3(9f, 4.5f, 15f)) })
        {
            var (x, y) = ModelPixel(camera, node, point);
            Assert.True(Bluish(shot.Pixel(x, y)), $"{what} wall at ({x}, {y}): {Text(shot.Pixel(x, y))}");
        }
        var (aboveX, aboveY) = ModelPixel(camera, node, new Vector3(9f, 8f, 10f));
        shot.AssertPixel(aboveX, aboveY, TestScene.Background, "above the building");
        var (besideX, besideY) = ModelPixel(camera, node, new Vector3(9f, 1.5f, 15f)); // the ground floor ends at z 10
        Assert.False(Bluish(shot.Pixel(besideX, besideY)), $"no ground-floor wall at z 15: {Text(shot.Pixel(besideX, besideY))}");
    }

    [Fact]
    public void Dragging_the_top_floor_label_up_lifts_only_the_top_floor()
    {
        BuildingScreenshotPointer? pointer = null;
        FrameCapture shot = Shoot(Venue(3, shortGroundFloor: false), null, eye: new Vector3(35f, 7f, 10f), target: new Vector3(10f, 7f, 10f),
            out CVBuildingNode node, out Camera camera,
            before: _ => pointer = new SceneObject("pointer").AddComponent<BuildingScreenshotPointer>(),
            after: built =>
            {
                pointer!.Target = built.FloorsNode!.GetChild(2).SceneObject.GetComponentInChildren<MeshTextLabel>()!.Transform;
                pointer.MoveFrames = 6;
                pointer.PixelsPerFrame = 8f;
            },
            frames: 45);

        Transform[] roots = node.FloorsNode!.Cast<Transform>().ToArray();
        float lift = roots[2].LocalPosition.Y;
        Assert.True(lift > 3.5f, $"top floor lifted by {lift} m");
        Assert.Equal(Vector3.Zero, roots[0].LocalPosition);
        Assert.Equal(Vector3.Zero, roots[1].LocalPosition);

        var (liftedX, liftedY) = ModelPixel(camera, node, new Vector3(9f, 7.5f + lift, 10f));
        Assert.True(Bluish(shot.Pixel(liftedX, liftedY)), $"lifted walls at ({liftedX}, {liftedY}): {Text(shot.Pixel(liftedX, liftedY))}");
        var (leftX, leftY) = ModelPixel(camera, node, new Vector3(9f, 7.5f, 10f));
        Assert.False(Bluish(shot.Pixel(leftX, leftY)), $"where the top floor stood: {Text(shot.Pixel(leftX, leftY))}");
        var (stayX, stayY) = ModelPixel(camera, node, new Vector3(9f, 4.5f, 10f));
        Assert.True(Bluish(shot.Pixel(stayX, stayY)), $"the floor below stays: {Text(shot.Pixel(stayX, stayY))}");
    }

    [Fact]
    public void The_view_set_up_draws_the_demo_route_point_for_point_from_templates_that_hold_no_points_or_meshes()
    {
        var world = new World();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        Assert.Empty(node.PathLineTemplate!.vertices);
        Assert.Null(node.PathLineTemplate.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Null(node.ShapeNodeTemplate!.GetComponent<MeshFilter>()!.SharedMesh);
        // The line is drawn by its children: solid where nothing covers it, faded over everything.
        MeshRenderer[] drawers = node.PathLineTemplate.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal([false, true], drawers.Select(r => r.SharedMaterial!.DrawOnTop));
        world.Step();

        ViewSceneDemo.DrawDemo(node);
        world.Step();
        CurveLineRenderer line = node.PathNode!.SceneObject.GetComponentInChildren<CurveLineRenderer>()!;
        // Seven segments of 3, 4, 2, 2, 2, 5 and 2 points, each but the last ending where the next starts.
        Assert.Equal(14, line.vertices.Count);
        Assert.True(new Vector3(3f, 0f, 20f) == line.vertices[0], $"first point {line.vertices[0]}");
        Assert.True(new Vector3(6.6f, 7f, 16f) == line.vertices[^1], $"last point {line.vertices[^1]}");
        Assert.True(line.vertices[^1] == node.TargetNode!.LocalPosition);
        Assert.True(line.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount > 0, "the line has its ribbon");
        Assert.All(line.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(line.GetComponent<MeshFilter>()!.SharedMesh,
            r.GetComponent<MeshFilter>()!.SharedMesh));
        Assert.True(new Vector3(3f, 1.6f, 20f) == node.UserNode!.Transform.LocalPosition);
        int layer = world.Layers.NameToLayer(CVGeometryUtils.LayerName);
        Assert.All(node.SceneObject.GetComponentsInChildren<Transform>(true), t => Assert.Equal(layer, t.SceneObject.Layer));
    }
}
