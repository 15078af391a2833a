using Corvane.Engine;
using Corvane.View.AR;
using Corvane.View.Host;
using Corvane.View.Route;
using Corvane.View.Scene;
using Corvane.View.UI;

namespace Corvane.Desktop.Scenes;

/// <summary>The host side of the view scene: the platform controller the host drives (the Android one, or the iOS one
/// with <c>--platform ios</c>) with the objects and templates it is set up with: the AR camera, the AR world, the
/// interface hub, the route controller with its line template, the geo controller, the placer and video player
/// templates and the north marker. Everything is made under one inactive root and switched on at the end, so every
/// component wakes with its fields set.</summary>
public static class ViewHostWiring
{
    private const float EyeHeight = 1.6f; // metres: where the AR camera starts, a standing user's eyes
    private const float RouteLineWidth = 0.3f;
    private static readonly Color RouteLineColour = new(0.1f, 0.55f, 1f, 1f);

    /// <summary>Adds the host controller for <paramref name="buildingNode"/> to the scene and returns it (awake).</summary>
    public static CVMainController Attach(World world, DesktopOptions options, CVBuildingNode buildingNode)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(buildingNode);
        world.MakeCurrent();

        var root = new SceneObject("Host");
        root.SetActive(false);

        // The AR camera follows the tracked device; the desktop draws the camera view with the simulated device, so
        // until then it renders nothing of its own.
        var cameraObject = Child("First Person Camera", root);
        cameraObject.Transform.Position = new Vector3(0f, EyeHeight, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Enabled = false;

        var arWorld = Child("AR World", root);

        var northMarker = Child("North Test", root);
        northMarker.SetActive(false);

        var ui = Child("Interface", root).AddComponent<CVUIController>();

        var geo = Child("Geo", root).AddComponent<CVGeoController>();

        var routeObject = Child("Route", root);
        var route = routeObject.AddComponent<CVRouteController>();
        var routeNode = Child("Route Node", routeObject);
        var routeNodeChild = Child("Route Node Child", routeNode);
        route.RouteNode = routeNode.Transform;
        route.RouteNodeChild = routeNodeChild.Transform;
        route.TempAnchor = Child("Temp Anchor", routeObject).Transform;
        route.RouteLineTemplate = RouteLineTemplate();

        var placer = SceneObject.CreateTemplate("Placer");

        var videoTemplate = SceneObject.CreateTemplate("Video Player");
        videoTemplate.AddComponent<MeshFilter>();
        videoTemplate.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Texture");
        var video = videoTemplate.AddComponent<CVVideoPlayer>();

        var controllerObject = Child("Main Controller", root);
        CVMainController controller = options.Platform == "ios"
            ? controllerObject.AddComponent<CVARKitController>()
            : controllerObject.AddComponent<CVARCoreController>();
        controller.northPosTest = northMarker.Transform;
        controller.firstPersonCamera = camera;
        controller.uiController = ui;
        controller.routeController = route;
        controller.geoController = geo;
        controller.buildingNode = buildingNode;
        controller.world = arWorld.Transform;
        controller.placerTemplate = placer;
        controller.mediaPlayerTemplate = video;
        route.mainController = controller;

        root.SetActive(true);
        return controller;
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private static CurveLineRenderer RouteLineTemplate()
    {
        var template = SceneObject.CreateTemplate("Route Line");
        template.AddComponent<MeshFilter>();
        var material = new Material("Unlit/Color") { Name = "Route Line" };
        material.SetColor(Material.ColorProperty, RouteLineColour);
        template.AddComponent<MeshRenderer>().SharedMaterial = material;
        var line = template.AddComponent<CurveLineRenderer>();
        line.width = RouteLineWidth;
        line.vertices = new List<Vector3>();
        return line;
    }
}
