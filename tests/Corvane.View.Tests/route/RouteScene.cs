using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Model;
using Corvane.View.Route;
using Corvane.View.Scene;
using Corvane.View.Tests.Host;
using Corvane.View.UI;

namespace Corvane.View.Tests.Route;

/// <summary>A route controller with every template it draws from: line, turn arrow (with a head child and a sprite
/// table), target marker and floor-change bubble built as the interface builds it (background image, sprite image,
/// interface text label), an interface hub on a
/// canvas holding the prompt and the path progress panel, and a first-person camera. The bridge is only a holder
/// of the camera and the hub and never wakes. A plan point (x, y) on floor 1 is the scene point (y, 0, x).</summary>
public sealed class RouteScene
{
    public const long Floor = 1, OtherFloor = 2;

    public World World { get; }
    public CVRouteController Route { get; }
    public CVUIController Hub { get; }
    public Camera Camera { get; }
    public SceneObject Canvas { get; }
    public SceneObject Prompt { get; }
    public UiText PromptText { get; }
    public CVUIPathProgressDescription Panel { get; }
    public Sprite Up { get; } = MakeSprite("up");
    public Sprite Right { get; } = MakeSprite("right");
    public Sprite Target { get; } = MakeSprite("target");
    public CVBuilding Building { get; } = new()
    {
        Mscale = 1f,
        Floors = new List<CVFloor> { new() { Id = Floor }, new() { Id = OtherFloor, Z = 3f } },
    };

    public RouteScene(bool debugMode = false)
    {
        World = new World();
        World.MakeCurrent();
        World.Clock.FrameDelta = 1f / 60f;

        var root = new SceneObject("Root");
        root.SetActive(false);
        Canvas = Child("Canvas", root);
        Canvas.AddComponent<Canvas>();
        Hub = Canvas.AddComponent<CVUIController>();
        Hub.debugMode = debugMode;
        Prompt = Child("Prompt", Canvas);
        Prompt.AddComponent<UiImage>();
        PromptText = Child("Prompt Text", Prompt).AddComponent<UiText>();
        Hub.uiNearestArrowPrompt = PromptText;
        Hub.uiNearestArrowPointer = Child("Prompt Pointer", Prompt).AddComponent<UiImage>();
        Panel = Child("Path Progress", Canvas).AddComponent<CVUIPathProgressDescription>();
        Hub.uiRouteProgressDescription = Panel;

        Camera = Child("First Person Camera", root).AddComponent<Camera>();
        var bridgeObject = new SceneObject("Bridge");
        bridgeObject.SetActive(false);
        var bridge = bridgeObject.AddComponent<TestController>();
        bridge.firstPersonCamera = Camera;
        bridge.uiController = Hub;

        var routeObject = Child("Route", root);
        Route = routeObject.AddComponent<CVRouteController>();
        Route.mainController = bridge;
        Route.RouteNode = Child("Route Node", routeObject).Transform;
        Route.RouteNodeChild = Child("Route Node Child", Route.RouteNode.SceneObject).Transform;
        Route.TempAnchor = Child("Temp Anchor", routeObject).Transform;
        Route.RouteLineTemplate = LineTemplate("Route Line").GetComponent<CurveLineRenderer>();

        var arrow = LineTemplate("Route Arrow");
        Child("Head", arrow);
        var arrowPointer = arrow.AddComponent<CVRouteArrow>();
        arrowPointer.routePointerSprites = new[]
        {
            new RoutePointerSprites { Direction = RouteDirection.UP, Sprite = Up },
            new RoutePointerSprites { Direction = RouteDirection.RIGHT, Sprite = Right },
        };
        Route.RouteArrowTemplate = arrowPointer;

        var target = SceneObject.CreateTemplate("Route Target");
        target.AddComponent<MeshFilter>();
        target.AddComponent<MeshRenderer>();
        Child("Target Pin", target);
        target.AddComponent<CVRoutePointer>().routePointerSprites = new[]
        {
            new RoutePointerSprites { Direction = RouteDirection.TARGET, Sprite = Target },
        };
        Route.RouteTargetNodeTemplate = target.Transform;

        var bubble = SceneObject.CreateTemplate("Bubble");
        bubble.AddComponent<RectTransform>();
        Child("Background", bubble).AddComponent<UiImage>();
        Child("Direction", bubble).AddComponent<UiImage>();
        Child("Label", bubble).AddComponent<UiText>();
        Route.uiRoutePointerBubbleTemplate = bubble;
        root.SetActive(true);
    }

    /// <summary>A segment through scene points (x, z) on <paramref name="floor"/>.</summary>
    public static CVRouteInfo Segment(string? direction, long floor, params (float X, float Z)[] points) => new()
    {
        Direction = direction,
        Route = points.Select(p => new CVGraphPoint { FloorId = floor, X = p.Z, Y = p.X }).ToList(),
    };

    /// <summary>Draws <paramref name="routes"/> for the test floor.</summary>
    public List<CVRouteInfo> Draw(params CVRouteInfo[] routes)
    {
        var list = routes.ToList();
        Route.DrawRoute(Floor, Building, list);
        return list;
    }

    /// <summary>The drawn objects under the route node child that are still alive, by name.</summary>
    public List<SceneObject> Drawn(string name)
    {
        var found = new List<SceneObject>();
        foreach (Transform child in Route.RouteNodeChild!)
            if (child.SceneObject.Name == name && SceneObject.IsAlive(child.SceneObject) && !child.SceneObject.IsDestroyed) found.Add(child.SceneObject);
        return found;
    }

    private static SceneObject LineTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        template.AddComponent<CurveLineRenderer>().vertices.Clear();
        return template;
    }

    private static Sprite MakeSprite(string name)
    {
        var sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
