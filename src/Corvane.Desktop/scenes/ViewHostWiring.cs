using Corvane.Engine.AR.Android;
using Corvane.Engine.AR.Ios;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Platform;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Device;
using Corvane.Simulation.Scenarios;
using Corvane.Simulation.Surroundings;
using Corvane.Simulation.Tracking;
using Corvane.View.AR;
using Corvane.View.Host;
using Corvane.View.Localization;
using Corvane.View.Route;
using Corvane.View.Scene;

namespace Corvane.Desktop.Scenes;

/// <summary>The host side of the view scene: the platform controller the host drives (the Android one, or the iOS one
/// with <c>--platform ios</c>) with the objects and templates it is set up with: the AR camera, the AR world, the
/// interface hub, the route controller with its line template, the geo controller, the placer and video player
/// templates and the north marker. Everything is made under one inactive root and switched on at the end, so every
/// component wakes with its fields set.</summary>
public static class ViewHostWiring
{
    private const float EyeHeight = 1.6f; // metres: where the AR camera starts, a standing user's eyes
    private const float PhoneFieldOfView = 62f; // degrees along the screen's long side: a phone's main camera
    private const float PhoneNearClip = 0.05f;  // metres: content held close to the phone still shows
    private const float PhoneFarClip = 300f;

    /// <summary>Adds the host controller for <paramref name="buildingNode"/> to the scene and returns it (awake).</summary>
    public static CVMainController Attach(World world, DesktopOptions options, CVBuildingNode buildingNode)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(buildingNode);
        world.MakeCurrent();

        var root = new SceneObject("Host");
        root.SetActive(false);

        // Texts are looked up in the system language's file: the controller wakes first, before anything asks for one.
        var localization = Child("Localization", root).AddComponent<CVLocalizationController>();
        localization.supportedLanguages =
        [
            new CVSupportedLanguage { name = SystemLanguage.English, fileName = "Localization_en.json" },
            new CVSupportedLanguage { name = SystemLanguage.German, fileName = "Localization_de.json" },
            new CVSupportedLanguage { name = SystemLanguage.Russian, fileName = "Localization_ru.json" },
            new CVSupportedLanguage { name = SystemLanguage.Spanish, fileName = "Localization_es.json" },
            new CVSupportedLanguage { name = SystemLanguage.French, fileName = "Localization_fr.json" },
        ];

        // The AR camera follows the tracked device and draws the AR content over the simulated camera image: the
        // phone's screen, which the view opens on.
        var cameraObject = Child("First Person Camera", root);
        cameraObject.Transform.Position = new Vector3(0f, EyeHeight, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = PhoneFieldOfView;
        camera.NearClip = PhoneNearClip;
        camera.FarClip = PhoneFarClip;
        ViewCameraSwitch.JoinPhoneCamera(world, camera);

        var arWorld = Child("AR World", root);
        arWorld.AddComponent<ArContentLayer>();

        var northMarker = Child("North Test", root);
        northMarker.SetActive(false);

        var ui = ViewInterfaceSetup.Build(root, DebugModeSwitch.StartsOn(options), camera);

        var geo = Child("Geo", root).AddComponent<CVGeoController>();

        var routeObject = Child("Route", root);
        var route = routeObject.AddComponent<CVRouteController>();
        var routeNode = Child("Route Node", routeObject);
        var routeNodeChild = Child("Route Node Child", routeNode);
        route.RouteNode = routeNode.Transform;
        route.RouteNodeChild = routeNodeChild.Transform;
        route.TempAnchor = Child("Temp Anchor", routeObject).Transform;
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
        controller.mediaPlayerTemplate = video;
        route.mainController = controller;
        ArTemplates.Attach(route, controller);
        Child("Debug Switch", root).AddComponent<DebugModeSwitch>().Controller = controller;

        AttachSimulatedTracking(root, cameraObject, camera, controller);

        root.SetActive(true);
        return controller;
    }

    /// <summary>Where the simulated world the demo walks through is described.</summary>
    public static string ScenarioPath => Path.Combine(StreamingAssets.Path, "demo", "scenario.json");

    // The simulated phone: the demo scenario's world drawn as the camera image behind the AR camera, the device
    // moving the AR camera, and the platform's tracking service handed the simulated tracking of both as its source,
    // joined to the controller with the objects
    // it shows (picture and plane visualisers, the fit-to-scan hint, the point cloud, the face glasses). The camera
    // image is on while the AR camera is. Without a readable scenario the view runs untracked. What they show is
    // drawn by the AR camera only: the orbit camera draws nothing but the model's layer.
    private static void AttachSimulatedTracking(SceneObject root, SceneObject cameraObject, Camera camera, CVMainController controller)
    {
        Scenario scenario;
        try
        {
            scenario = ScenarioReader.Read(ScenarioPath);
        }
        catch (Exception ex) when (ex is ScenarioException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("The simulated AR world is not set up, so nothing is tracked: " + ex.Message);
            return;
        }
        var simulated = Child("Simulated World", root).AddComponent<SimulatedWorld>();
        simulated.Build(scenario);
        var device = cameraObject.AddComponent<SimulatedDevice>();
        device.LongSideFieldOfView = PhoneFieldOfView;
        device.Load(scenario, simulated);
        simulated.AttachCameraImage(camera, device);
        var source = new SimulatedTracking(device, simulated);

        var sessionObject = Child("AR Session", root);
        switch (controller)
        {
            case CVARKitController ios:
                var session = sessionObject.AddComponent<IosTrackingSession>();
                session.Source = source;
                ios.ARCameraManager = sessionObject.AddComponent<IosCameraManager>();
                ios.glassesTemplate = ArTemplates.GlassesTemplate();
                break;
            case CVARCoreController android:
                var arCore = sessionObject.AddComponent<AndroidTrackingSession>();
                arCore.Source = source;
                android.ARCoreSession = arCore;
                android.augmentedImageVisualizerTemplate = ArTemplates.ImageVisualizerTemplate();
                android.detectedPlaneTemplate = ArTemplates.PlaneTemplate();
                android.fitToScanOverlay = ViewInterfaceSetup.BuildFitToScanOverlay(controller.uiController!);
                ArTemplates.ShowPointCloud(controller.SceneObject);
                break;
        }
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
