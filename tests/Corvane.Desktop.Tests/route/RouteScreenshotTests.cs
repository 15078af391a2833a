/*
 * Draws a two-segment route through CVRouteController and checks the line and the turn arrow on a
 * captured frame. The callback builds the controller, its nodes and its two templates by hand,
 * switches the object on and then calls DrawRoute. The assertions project world points through the
 * same camera, so they follow its position without fixed pixel numbers.
 */
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Model;
using Corvane.View.Route;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Route;

/// <summary>The camera-view route seen from above: a yellow line along +z turning to +x, and a red turn arrow drawn
/// a little above it at the corner, its legs ending 1.7 m either side of the turn.</summary>
public class RouteScreenshotTests
{
    private static readonly Color Yellow = new(1f, 0.9f, 0.1f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    [Fact]
    public void The_route_line_and_its_turn_arrow_show_from_above()
    {
        Camera? camera = null;
        FrameCapture shot = SceneShot.Run(world =>
        {
            camera = TestScene.Camera(new Vector3(3f, 14f, 3f), Vector3.Down);
            var routeObject = new SceneObject("Route");
            // Kept off until the nodes and templates are set, so the controller never becomes
            // active without them.
            routeObject.SetActive(false);
            var route = routeObject.AddComponent<CVRouteController>();
            route.RouteNode = new SceneObject("Route Node").Transform;
            route.RouteNodeChild = new SceneObject("Route Node Child").Transform;
            route.RouteNodeChild.SetParent(route.RouteNode, false);
            route.RouteLineTemplate = Line("Route Line", Yellow, 0.5f).GetComponent<CurveLineRenderer>();
            var arrow = Line("Route Arrow", Red, 0.25f);
            var head = new SceneObject("Head");
            head.Transform.SetParent(arrow.Transform, false);
            route.RouteArrowTemplate = arrow.AddComponent<CVRouteArrow>();
            route.arrowOffset = new Vector3(0f, 0.1f, 0f);
            routeObject.SetActive(true);

            // The floor's Id, the first argument of DrawRoute and the FloorId of the points are
            // all 1 and have to agree.
            var building = new CVBuilding { Mscale = 1f, Floors = new List<CVFloor> { new() { Id = 1 } } };
            // The first segment ends where the second begins, at x = 0, z = 6, which is the corner
            // that gets the arrow.
            route.DrawRoute(1, building, new List<CVRouteInfo>
            {
                Segment("RIGHT", (0f, 0f), (0f, 6f)),
                Segment("FORWARD", (0f, 6f), (6f, 6f)),
            });
        });
        // The picture is written to disk only when this variable names a folder; the checks run
        // either way.
        string? folder = Environment.GetEnvironmentVariable("CORVANE_SHOT_FOLDER");
        if (folder is not null) shot.WritePng(Path.Combine(folder, "route-from-above.png"));

        (int X, int Y) Pixel(Vector3 world)
        {
            // Screen points count up from the bottom and frame rows down from the top, hence the
            // subtraction from the height.
            Vector3 screen = camera!.WorldToScreenPoint(world);
            return ((int)MathF.Round(screen.X), (int)MathF.Round(shot.Height - screen.Y));
        }
        var (lineX, lineY) = Pixel(new Vector3(0f, 0f, 2f));
        shot.AssertPixel(lineX, lineY, Yellow, "route line before the turn");
        // 4.5 m past the corner is beyond the arrow's leg of 1.7 m, so yellow is not covered by
        // red.
        var (afterX, afterY) = Pixel(new Vector3(4.5f, 0f, 6f));
        shot.AssertPixel(afterX, afterY, Yellow, "route line after the turn, past the arrow's leg");
        // One metre before the corner and at the arrow's own height of 0.1, where red must cover
        // the yellow line below it.
        var (legX, legY) = Pixel(new Vector3(0f, 0.1f, 5f));
        shot.AssertPixel(legX, legY, Red, "incoming leg of the turn arrow");
        var (outX, outY) = Pixel(new Vector3(1f, 0.1f, 6f));
        shot.AssertPixel(outX, outY, Red, "outgoing leg of the turn arrow");
    }

    private static SceneObject Line(string name, Color colour, float width)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<MeshFilter>();
        var material = new Material("Unlit/Color") { Color = colour };
        template.AddComponent<MeshRenderer>().SharedMaterial = material;
        var line = template.AddComponent<CurveLineRenderer>();
        // Starts without points of its own, so the shape comes from the route.
        line.vertices.Clear();
        line.width = width;
        return template;
    }

    /// <summary>
    /// Points are given as world (x, z), but the graph's X runs along world z and its Y along world
    /// x: (0, 6) becomes X = 6, Y = 0.
    /// </summary>
    private static CVRouteInfo Segment(string direction, params (float X, float Z)[] points) => new()
    {
        Direction = direction,
        Route = points.Select(p => new CVGraphPoint { FloorId = 1, X = p.Z, Y = p.X }).ToList(),
    };
}
