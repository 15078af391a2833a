using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.AR;
using Corvane.View.Host;
using Corvane.View.Route;
using Corvane.View.Scene;
using Corvane.View.UI;

namespace Corvane.View.Tests.Host;

/// <summary>A scene set up as the view's: the test controller with its camera, interface hub, route controller (with
/// a line template), geo controller, building component, AR world, placer template and video player template. The
/// world reloads it on <c>Reset</c>.</summary>
public sealed class HostScene
{
    public required World World { get; init; }
    public required CVMainController Controller { get; init; }
    public required Camera Camera { get; init; }
    public required CVRouteController Route { get; init; }
    public required CVGeoController Geo { get; init; }
    public required CVBuildingNode Building { get; init; }
    public required SceneObject PlacerTemplate { get; init; }

    /// <summary>A new world holding the scene with the test controller.</summary>
    public static HostScene Create() => Create<TestController>();

    /// <summary>As <see cref="Create()"/>, with <paramref name="configureWorld"/> run in the new world before the scene
    /// wakes (to pin a sensor's clock, say).</summary>
    public static HostScene Create(Action configureWorld) => Create<TestController>(configureWorld: configureWorld);

    /// <summary>A new world holding the scene with a controller of type <typeparamref name="T"/>; the world builds it
    /// again when the scene is reloaded.</summary>
    public static HostScene Create<T>(bool debugMode = false, Action? configureWorld = null) where T : CVMainController, new()
    {
        var world = new World();
        configureWorld?.Invoke();
        HostScene? scene = null;
        world.SceneLoader = w => scene = Build<T>(w, debugMode);
        world.LoadSceneNow();
        return scene!;
    }

    private static HostScene Build<T>(World world, bool debugMode) where T : CVMainController, new()
    {
        world.Layers.Register(CVGeometryUtils.LayerName);
        var building = BuildingNodeScene.Create();

        var root = new SceneObject("Host");
        root.SetActive(false);
        var camera = Child("First Person Camera", root).AddComponent<Camera>();
        var ui = Child("Interface", root).AddComponent<CVUIController>();
        ui.debugMode = debugMode;
        var geo = Child("Geo", root).AddComponent<CVGeoController>();
        var routeObject = Child("Route", root);
        var route = routeObject.AddComponent<CVRouteController>();
        route.RouteNode = Child("Route Node", routeObject).Transform;
        route.RouteNodeChild = Child("Route Node Child", route.RouteNode.SceneObject).Transform;
        route.TempAnchor = Child("Temp Anchor", routeObject).Transform;
        var lineTemplate = SceneObject.CreateTemplate("Route Line");
        lineTemplate.AddComponent<MeshFilter>();
        lineTemplate.AddComponent<MeshRenderer>();
        var line = lineTemplate.AddComponent<CurveLineRenderer>();
        line.vertices.Clear();
        route.RouteLineTemplate = line;

        var placer = SceneObject.CreateTemplate("Placer");
        var video = SceneObject.CreateTemplate("Video Player").AddComponent<CVVideoPlayer>();

        var controller = Child("Main Controller", root).AddComponent<T>();
        controller.firstPersonCamera = camera;
        controller.uiController = ui;
        controller.routeController = route;
        controller.geoController = geo;
        controller.buildingNode = building;
        controller.world = Child("AR World", root).Transform;
        controller.placerTemplate = placer;
        controller.mediaPlayerTemplate = video;
        var north = Child("North Test", root);
        north.SetActive(false);
        controller.northPosTest = north.Transform;
        route.mainController = controller;
        root.SetActive(true);
        return new HostScene
        {
            World = world, Controller = controller, Camera = camera, Route = route, Geo = geo, Building = building,
            PlacerTemplate = placer,
        };
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
