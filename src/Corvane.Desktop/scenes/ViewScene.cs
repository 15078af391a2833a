using Corvane.Engine.Collision;
using Corvane.Engine.Map;
using Corvane.Engine.Maths;
using Corvane.Engine.Platform;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Desktop.Scenes;

/// <summary>The view: the venue as a model standing on a map, with its route line, the target and the user marker,
/// seen by an orbit camera (drag to turn, wheel to zoom; drag a floor's number to lift that floor) that frames the
/// drawn model, looking north, in whatever shape the window has; the map's zoom is chosen for each venue so the map
/// reaches well beyond its plan (<see cref="ZoomFor"/>). Run without the host
/// channel, <see cref="ViewSceneDemo"/> draws the bundled demo venue. Under the host channel
/// (<see cref="DesktopOptions.Hosted"/>) the set-up wires in the host's controller (<see cref="ViewHostWiring"/>),
/// the host draws the venue, and the view opens on the phone's screen instead, and <see cref="ViewCameraSwitch.ToggleKey"/> switches between the
/// two; <c>--set camera=orbit</c> starts in the orbit view. The orbit camera draws only the model's layer, so the AR
/// content around the placed model never shows in it.
/// <c>--set map-tiles=FOLDER</c> takes map tiles from a folder of "z/x/y.png" pictures, <c>--set
/// map-tile-address=TEMPLATE</c> from a tile address with {z}, {x} and {y}; without either the map draws its own.</summary>
public sealed class ViewScene : ISceneSetup
{
    /// <summary>Map zoom for a venue without a plan size: at 1024 pixels about 90 m of ground across the 3-unit map at
    /// the demo's latitude.</summary>
    public const int MapZoom = 20;

    /// <summary>The map shows at least this many times the plan's diagonal: the venue, turned any way, lies well
    /// inside it with ground all round (at most twice this, since each zoom step halves the ground).</summary>
    public const double MapCoverage = 2.0;

    /// <summary>Height of a floor label, metres of the model.</summary>
    public const float FloorLabelSize = 2.4f;

    /// <summary>Radius of the badge behind a floor number, in label heights: the digits fill its middle.</summary>
    public const float BadgeRadius = 0.5f;

    /// <summary>Background of the orbit view.</summary>
    public static readonly Color Sky = new(0.78f, 0.85f, 0.92f, 1f);
    /// <summary>Colour of the route line, drawn unlit over the model.</summary>
    public static readonly Color RouteColor = Rgb(0x1E, 0x88, 0xE5);
    private static readonly Color UserColor = Rgb(0xE5, 0x39, 0x35);
    private static readonly Color TargetColor = Rgb(0x2E, 0x9D, 0x4A);
    private static readonly Color LabelColor = Rgb(0x26, 0x32, 0x38);
    private static readonly Color BadgeColor = new(1f, 1f, 1f, 1f);
    private static readonly Color GhostColor = new(0.3f, 0.3f, 0.35f, 0.6f);

    public string Name => "view";

    /// <summary>The <c>--set</c> names the view reads.</summary>
    public IReadOnlyCollection<string> SettingNames => [MapTilesSetting, MapTileAddressSetting, CameraSetting, DebugModeSwitch.OptionName];

    public const string CameraSetting = "camera";
    public const string MapTilesSetting = "map-tiles";
    public const string MapTileAddressSetting = "map-tile-address";

    public void Build(World world, DesktopOptions options)
    {
        // The device's language belongs to the world: this one speaks the language the command line names.
        if (options.Language is { } language) SystemInfo.Language = SystemInfo.ParseLanguage(language);
        options.Extra.TryGetValue(CameraSetting, out string? startView);
        bool startInOrbit = ViewCameraSwitch.ParseStartView(startView);
        Camera camera = CreateCamera();
        CreateLight();
        CVBuildingNode building = CreateBuilding(world);
        camera.CullingMask = 1 << world.Layers.NameToLayer(CVGeometryUtils.LayerName);
        FrameModel(camera, building);
        var views = new SceneObject("View Cameras").AddComponent<ViewCameraSwitch>();
        views.OrbitCamera = camera;
        views.StartInOrbit = startInOrbit;
        if (options.Extra.TryGetValue(MapTilesSetting, out string? folder)) building.Map!.TileFolder = folder;
        if (options.Extra.TryGetValue(MapTileAddressSetting, out string? address)) building.Map!.TileAddressTemplate = address;
        var demo = new SceneObject("Demo").AddComponent<ViewSceneDemo>();
        demo.Building = building;
        demo.Views = views;
        if (!options.Hosted) return;
        // Under the host channel the host feeds and draws the building through its controller, which joins the
        // building component here; the stand-in demo keeps only its keys.
        demo.DrawDemoAtStart = false;
        ViewHostWiring.Attach(world, options, building);
    }

    /// <summary>The main camera, orbiting the model's centre from above at an angle.</summary>
    public static Camera CreateCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 60f;
        camera.NearClip = 0.02f;
        camera.FarClip = 400f;
        OrbitCamera orbit = cameraObject.AddComponent<OrbitCamera>();
        orbit.Target = new Vector3(0f, 0.15f, 0f);
        orbit.Yaw = -5f;
        orbit.Pitch = 45f;
        orbit.Distance = 2.6f;
        orbit.Apply();
        return camera;
    }

    /// <summary>Makes the orbit camera frame <paramref name="building"/>'s model whenever it is drawn, looking north.</summary>
    public static void FrameModel(Camera camera, CVBuildingNode building)
    {
        OrbitCamera orbit = camera.GetComponent<OrbitCamera>() ?? throw new ArgumentException("the camera has no orbit camera", nameof(camera));
        orbit.FitRoot = building.FloorsNode;
        orbit.NorthReference = building.Map?.Transform;
        if (building.GetComponent<ModelViewLegibility>() is { } legibility) legibility.View = camera;
    }

    public static Light CreateLight()
    {
        Light light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.Euler(55f, -40f, 0f);
        light.Color = Color.White;
        light.Intensity = 0.75f;
        return light;
    }

    /// <summary>Builds the building component with its model frame, templates, markers and map into
    /// <paramref name="world"/> (registering the layer the view draws on) and returns it, hidden until drawn.</summary>
    public static CVBuildingNode CreateBuilding(World world)
    {
        world.MakeCurrent();
        int modelLayer = world.Layers.Register(CVGeometryUtils.LayerName);

        var root = new SceneObject("Building");
        CVBuildingNode node = root.AddComponent<CVBuildingNode>();
        root.AddComponent<ModelViewLegibility>().Building = node;
        var model = Child("Model", root.Transform);
        node.BuildingTransform = model.Transform;
        node.PivotObject = Child("Pivot", model.Transform);
        node.FloorsNode = Child("Floors", model.Transform).Transform;
        node.PathNode = Child("Path", model.Transform).Transform;

        // Each marker's look stands on the floor point (the user's marker object is at eye height above it), so the
        // legibility pass can size it for the screen without lifting it off its floor.
        SceneObject user = Child("User", model.Transform);
        node.UserNode = user.AddComponent<CVUserNode>();
        SceneObject userLook = Child(ModelViewLegibility.MarkerLookName, user.Transform);
        userLook.Transform.LocalPosition = new Vector3(0f, -CVBuildingNode.EyeHeight, 0f);
        ShowMarker(Child("Head", userLook.Transform), MarkerMeshes.Ball(0.9f), UserColor).Transform.LocalPosition =
            new Vector3(0f, CVBuildingNode.EyeHeight, 0f);
        ShowMarker(Child("Stem", userLook.Transform), MarkerMeshes.Pin(0.45f, CVBuildingNode.EyeHeight), UserColor);

        SceneObject target = Child("Target", model.Transform);
        node.TargetNode = target.Transform;
        SceneObject targetLook = Child(ModelViewLegibility.MarkerLookName, target.Transform);
        ShowMarker(Child("Pin", targetLook.Transform), MarkerMeshes.Pin(1.1f, 3.6f), TargetColor);
        ShowMarker(Child("Head", targetLook.Transform), MarkerMeshes.Ball(1.3f), TargetColor).Transform.LocalPosition = new Vector3(0f, 4.2f, 0f);

        SceneObject map = Child("Map", root.Transform);
        MapTileView mapView = map.AddComponent<MapTileView>();
        mapView.Zoom = MapZoom;
        mapView.ChooseZoom = latitude => ZoomFor(node.Building, latitude, mapView.TileSetWidthInPixels);
        node.Map = mapView;

        var ghost = new SceneObject("Ghost");
        var ghostMaterial = new Material("Unlit/Transparent") { Color = GhostColor };
        ghostMaterial.SetFloat("_Mode", 3f);
        Show(ghost, MarkerMeshes.ViewPyramid(0.16f, 0.12f, 0.2f), ghostMaterial);
        ghost.SetActive(false);
        ghost.Layer = modelLayer;
        node.GhostNode = ghost.Transform;

        // Nothing in this window toolkit shows an on-screen button yet; the object stands for it.
        var goBack = new SceneObject("Go Back Button");
        goBack.SetActive(false);
        node.GoBackButton = goBack;

        node.ShapeNodeTemplate = ShapeNodeTemplate();
        node.PathLineTemplate = PathLineTemplate();
        node.FloorTextTemplate = FloorTextTemplate();
        // What the model makes from its templates after it is drawn (a new route line) joins the model's layer.
        CVGeometryUtils.setLayerRecursively(node.ShapeNodeTemplate.SceneObject, modelLayer, true);
        CVGeometryUtils.setLayerRecursively(node.PathLineTemplate.SceneObject, modelLayer, true);
        CVGeometryUtils.setLayerRecursively(node.FloorTextTemplate.SceneObject, modelLayer, true);
        return node;
    }

    /// <summary>The largest zoom at which <paramref name="pixels"/> of map at <paramref name="latitude"/> cover
    /// <see cref="MapCoverage"/> times the diagonal of the venue's plan, so a venue of 10 m and one of 500 m both stand
    /// on a map a little larger than themselves; <see cref="MapZoom"/> for a venue without a usable plan size.</summary>
    public static int ZoomFor(CVBuilding? venue, double latitude, int pixels)
    {
        if (venue is null || !(venue.Mscale > 0f) || !float.IsFinite(venue.Mscale)) return MapZoom;
        double diagonal = Math.Sqrt((double)venue.Mwidth * venue.Mwidth + (double)venue.Mheight * venue.Mheight) / venue.Mscale;
        if (!(diagonal > 0) || !double.IsFinite(diagonal)) return MapZoom;
        for (int zoom = WebMercator.MaxZoom; zoom > 1; zoom--)
            if (WebMercator.MetresPerPixel(latitude, zoom) * pixels >= MapCoverage * diagonal) return zoom;
        return 1;
    }

    /// <summary>An object with a mesh holder without a mesh, a lit material with colour, mode and emission, a mesh
    /// collider and the shape node; unturned and unscaled.</summary>
    public static CV3DShapeNode ShapeNodeTemplate()
    {
        SceneObject template = SceneObject.CreateTemplate("Shape Node");
        template.AddComponent<MeshFilter>();
        var material = new Material("Standard");
        material.SetColor("_Color", Color.White);
        material.SetFloat("_Mode", 0f);
        material.SetColor("_EmissionColor", Color.Black);
        template.AddComponent<MeshRenderer>().SharedMaterial = material;
        template.AddComponent<MeshCollider>();
        return template.AddComponent<CV3DShapeNode>();
    }

    /// <summary>A flat ribbon facing up with no points and no mesh. It is drawn by two children that share its mesh,
    /// lifted just above the floor slab it runs on: one solid and hidden where the model stands in front of it, one
    /// faint and drawn over everything, so a route under upper storeys shows through them faded and reads as lying on
    /// its own floor.</summary>
    public static CurveLineRenderer PathLineTemplate()
    {
        SceneObject template = SceneObject.CreateTemplate("Path Line");
        template.AddComponent<MeshFilter>();
        var solid = new Material("Unlit/Color") { Color = RouteColor };
        solid.SetFloat("_Mode", 0f);
        SceneObject line = Show(SceneObject.CreateTemplate("Line"), new Mesh(), solid);
        line.AddComponent<SharedMeshFollower>();
        line.Transform.SetParent(template.Transform, false);
        line.Transform.LocalPosition = new Vector3(0f, RouteLift, 0f);
        SceneObject behind = Show(SceneObject.CreateTemplate("Line Behind"), new Mesh(), Behind(RouteColor, "Unlit/Color"));
        behind.AddComponent<SharedMeshFollower>();
        behind.Transform.SetParent(template.Transform, false);
        behind.Transform.LocalPosition = new Vector3(0f, RouteLift, 0f);
        CurveLineRenderer route = template.AddComponent<CurveLineRenderer>();
        route.vertices = [];
        route.normal = Vector3.Up;
        route.reverseSideEnabled = true;
        return route;
    }

    /// <summary>A dark floor number on a white badge that faces the camera, can be picked and is never hidden by the
    /// model.</summary>
    public static MeshTextLabel FloorTextTemplate()
    {
        SceneObject template = SceneObject.CreateTemplate("Floor Label");
        MeshTextLabel label = template.AddComponent<MeshTextLabel>();
        label.Size = FloorLabelSize;
        label.Color = LabelColor;
        label.FaceCamera = true;
        // Badge and number are drawn over the model, the number after its badge, so no wall hides them.
        MeshRenderer text = template.AddComponent<MeshRenderer>();
        text.SharedMaterial = new Material("Unlit") { DrawOnTop = true };
        text.SortingOrder = 1;
        var badge = new Material("Unlit/Color") { Color = BadgeColor, DrawOnTop = true };
        badge.SetFloat("_Mode", 0f);
        SceneObject plate = Show(SceneObject.CreateTemplate("Badge"), MarkerMeshes.Disc(FloorLabelSize * BadgeRadius), badge);
        plate.Transform.SetParent(template.Transform, false);
        plate.Transform.LocalPosition = new Vector3(0f, 0f, FloorLabelSize * 0.02f); // just behind the text
        return label;
    }

    private static SceneObject Child(string name, Transform parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, false);
        return child;
    }

    private static SceneObject Show(SceneObject target, Mesh mesh, Material material)
    {
        target.AddComponent<MeshFilter>().SharedMesh = mesh;
        target.AddComponent<MeshRenderer>().SharedMaterial = material;
        return target;
    }

    /// <summary>Metres the route line floats above the floor point it runs through: over the floor slab's top.</summary>
    public const float RouteLift = 0.25f;

    /// <summary>How much of a marker or the route shows where the model stands in front of it.</summary>
    public const float BehindOpacity = 0.35f;

    /// <summary>A lit marker, hidden where the model stands in front of it, with a faint copy drawn over everything:
    /// a marker on a floor under others shows through them faded.</summary>
    private static SceneObject ShowMarker(SceneObject target, Mesh mesh, Color color)
    {
        var material = new Material("Standard") { Color = color };
        material.SetFloat("_Mode", 0f);
        Show(target, mesh, material);
        SceneObject behind = Show(Child("Behind", target.Transform), mesh, Behind(color, "Standard"));
        behind.Layer = target.Layer;
        return target;
    }

    /// <summary>A faint see-through material drawn over the model.</summary>
    private static Material Behind(Color color, string shader)
    {
        var material = new Material(shader) { Color = new Color(color.R, color.G, color.B, BehindOpacity), DrawOnTop = true };
        material.SetFloat("_Mode", 3f);
        return material;
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
