using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.ExceptionServices;
using Corvane.Engine.Collision;
using Corvane.Engine.Gestures;
using Corvane.Engine.Layering;
using Corvane.Engine.Logging;
using Corvane.Engine.Map;
using Corvane.Engine.Maths;
using Corvane.Engine.Platform;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.VecGeom.Sorting;
using Corvane.View.Model;

namespace Corvane.View.Scene;

/// <summary>Shows the venue as a small 3D model standing on a map tile plane: per storey a slab, a white outline,
/// a block of walls and a number label that drags the storey up and down, stacked by storey height; the route line
/// over the model; markers for the user, the route target and a ghost that copies the camera pose. The model is
/// scaled so that one metre of it covers as much of the map as one metre of ground at the venue's position, turned
/// to north, and its plan centre brought to the component's origin. Inside mode shows it at full size around the
/// camera.
/// The scene set-up gives it an object without a parent (or one at the world origin, unturned and unscaled), with
/// <see cref="FloorsNode"/>, <see cref="PathNode"/>, the user and target markers and <see cref="PivotObject"/>
/// under <see cref="BuildingTransform"/> with no pose of their own, and the map beside the model under the
/// component's object: shape nodes build at the world origin and keep their placement when they move under a
/// floor, and plan positions in the model's frame land on the drawn floors.</summary>
public sealed class CVBuildingNode : Behaviour
{
    /// <summary>Height of the eyes above the floor: the user marker stands this far above its plan point.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>Thickness of a floor slab and of its white outline, in metres; the walls stand on top of it.</summary>
    private const float SlabThickness = 0.1f;

    /// <summary>The map plane lies this far below the model's base, in the component's units.</summary>
    private const float MapDrop = 0.1f;

    /// <summary>Width of the white floor outline, in metres.</summary>
    private const float OutlineWidth = 0.2f;

    private const string OutlineColor = "#FFFFFF";

    /// <summary>A map edge shorter than a millimetre of ground means its corners coincide (a map spanning whole turns
    /// of longitude); rounding leaves such an edge a few picometres long instead of 0.</summary>
    private const double ShortestMapEdgeKilometres = 1e-6;

    /// <summary>Its local position is set to the plan centre; the model is moved so that this point comes to the
    /// component's origin.</summary>
    public SceneObject? PivotObject;
    /// <summary>Copied three times per floor: slab, outline and walls.</summary>
    public CV3DShapeNode? ShapeNodeTemplate;
    /// <summary>Copied for the route line; it must start with no points (the route is appended to them).</summary>
    public CurveLineRenderer? PathLineTemplate;
    /// <summary>Copied once per floor for the floor number.</summary>
    public MeshTextLabel? FloorTextTemplate;
    /// <summary>Root of the drawn model: scaled to the map and turned to north.</summary>
    public Transform? BuildingTransform;
    public CVUserNode? UserNode;
    /// <summary>The route target marker.</summary>
    public Transform? TargetNode;
    /// <summary>Parent of the route line.</summary>
    public Transform? PathNode;
    /// <summary>Parent of the floor roots.</summary>
    public Transform? FloorsNode;
    /// <summary>Marker that copies the camera pose; its local pose is set to the camera's world pose.</summary>
    public Transform? GhostNode;
    /// <summary>The object of the button that leaves inside mode; shown when inside mode starts.</summary>
    public SceneObject? GoBackButton;
    /// <summary>The ground plane under the model.</summary>
    public MapTileView? Map;

    /// <summary>Inside mode is on: the model is shown at full size around the camera.</summary>
    public bool insideMode;
    /// <summary>The world position the recentring last gave the component.</summary>
    public Vector3 insideOffset;
    /// <summary>Reciprocal of the model's scale, taken when inside mode starts.</summary>
    public Vector3 inverseScale;
    /// <summary>Edge length of the square map plane, in scene units.</summary>
    public float MapFitSizeInMeters = 3f;

    [NonSerialized] private CVBuilding? building;
    [NonSerialized] private readonly List<PendingShape> pendingShapes = [];
    [NonSerialized] private List<CVRouteInfo>? routeInfos;

    /// <summary>The venue last given to <see cref="Init"/>.</summary>
    public CVBuilding? Building => building;

    /// <summary>The route segments last given to <see cref="UpdateRouteInfoPoints"/>.</summary>
    public List<CVRouteInfo>? RouteInfos => routeInfos;

    /// <summary>Set by <see cref="Draw"/>, cleared by <see cref="Clean"/>.</summary>
    public bool IsBuildingPlaced { get; private set; }

    /// <summary>Stores the venue; draws nothing.</summary>
    public void Init(CVBuilding building) => this.building = building;

    /// <summary>Builds the whole model from <see cref="Building"/>: floors, map, route line, scale, turn to north and
    /// layer. A route that cannot be placed (a point on a floor the venue lacks) is logged and leaves no line;
    /// the model is placed all the same.</summary>
    /// <exception cref="InvalidOperationException">The venue's mscale is not a positive number: nothing could be
    /// placed, so the old model is gone and no new one is drawn.</exception>
    public void Draw()
    {
        Clean();
        CVBuilding? venue = building;
        if (venue is null) return;
        // Every plan size is divided by it: a zero would place the whole model at infinity.
        if (!(venue.Mscale > 0f) || !float.IsFinite(venue.Mscale))
        {
            throw new InvalidOperationException("the venue cannot be drawn: its mscale is " +
                venue.Mscale.ToString("R", CultureInfo.InvariantCulture) + ", not a positive number of plan units a metre");
        }
        Transform model = Required(BuildingTransform, nameof(BuildingTransform));
        Transform floorsNode = Required(FloorsNode, nameof(FloorsNode));
        Transform pivot = Required(PivotObject, nameof(PivotObject)).Transform;
        MapTileView map = Required(Map, nameof(Map));

        model.LocalPosition = Vector3.Zero;
        model.LocalScale = Vector3.One;
        WarnAboutDrawing(venue);

        float planWidth = venue.Mwidth, planHeight = venue.Mheight, planScale = venue.Mscale;
        if (venue.Floors is { } floors)
        {
            // Each storey stands on the ones below it: at the sum of their heights.
            float storeyBase = 0f;
            pendingShapes.Clear(); // left over when an earlier draw failed halfway
            foreach (CVFloor? floor in floors)
            {
                if (floor is null) continue;
                DrawFloor(floor, storeyBase, floorsNode, planWidth, planHeight, planScale);
                storeyBase += floor.Height;
            }
            BuildShapes();
            pivot.LocalPosition = new Vector3(planHeight / planScale * 0.5f, 0f, planWidth / planScale * 0.5f);
        }

        float fit = MapFitSizeInMeters;
        map.SceneObject.SetActive(true);
        map.Transform.LocalScale = Vector3.One;
        map.SetPositionAndZoom(venue.Lon, venue.Lat, 0);
        map.TileSetSize = new Vector2(fit, fit);
        map.Transform.LocalPosition = new Vector3(fit * 0.5f, -MapDrop, fit * -0.5f);
        map.GetCorners(out double topLeftLongitude, out double topLeftLatitude, out double bottomRightLongitude, out _);
        map.Redraw();
        BoxCollider mapCollider = map.SceneObject.GetComponent<BoxCollider>() ?? map.SceneObject.AddComponent<BoxCollider>();
        mapCollider.Center = new Vector3(fit * -0.5f, 0f, fit * 0.5f);
        mapCollider.Size = new Vector3(fit, 0f, fit);

        // The length of the plane's top edge on the ground.
        double edgeKilometres = GreatCircle.DistanceInKilometres(
            new Vector2((float)topLeftLongitude, (float)topLeftLatitude), new Vector2((float)bottomRightLongitude, (float)topLeftLatitude));

        if (routeInfos is { Count: > 0 } route)
        {
            try
            {
                UpdateRouteInfoPoints(route);
            }
            catch (ArgumentException error)
            {
                EngineLog.Error("the route cannot be drawn over the model: " + error.Message);
            }
        }

        // One metre of the model covers as much of the plane as one metre of ground.
        double scale = fit / (edgeKilometres * 1000.0);
        if (edgeKilometres > ShortestMapEdgeKilometres && double.IsFinite(edgeKilometres))
        {
            model.LocalScale = Vector3.One * (float)scale;
        }
        else
        {
            EngineLog.Warning("the map's top edge measures " + edgeKilometres.ToString("R", CultureInfo.InvariantCulture) +
                " km on the ground; the model keeps scale 1");
        }
        model.LocalEulerAngles = new Vector3(0f, -venue.MapNorth, 0f);
        model.LocalPosition = model.Position - pivot.Position;
        model.SceneObject.SetActive(true);
        CVGeometryUtils.setLayerRecursively(SceneObject, SdkLayer(), true);
        IsBuildingPlaced = true;
    }

    /// <summary>Says why a venue that reads will not draw well: no floors, floor colours that do not parse, a plan
    /// without a size, storeys without height.</summary>
    private static void WarnAboutDrawing(CVBuilding venue)
    {
        if (venue.Floors is null || venue.Floors.Count == 0)
            EngineLog.Warning("the venue has no floors (its \"floors\" list is " + (venue.Floors is null ? "missing" : "empty") +
                "): only the map is drawn");
        WarnAboutColour("floor_background_color", venue.FloorBackgroundColor, "the floor slabs");
        WarnAboutColour("floor_foreground_color", venue.FloorForegroundColor, "the walls");
        if (!(venue.Mwidth > 0f) || !(venue.Mheight > 0f))
            EngineLog.Warning(FormattableString.Invariant(
                $"the venue's plan size (mwidth {venue.Mwidth}, mheight {venue.Mheight}) is not positive: the floor outlines are cut to it and nothing of them is drawn"));
        if (venue.Floors is null) return;
        foreach (CVFloor? floor in venue.Floors)
        {
            if (floor is null) continue;
            if (floor.Height <= 0)
                EngineLog.Warning(FloorName(floor) + FormattableString.Invariant($": its height is {floor.Height} m, so the walls have no height and the next storey stands on it"));
            if (string.IsNullOrWhiteSpace(floor.SvgBackground)) EngineLog.Warning(FloorName(floor) + ": it has no svg_background, so no floor slab is drawn");
        }
    }

    private static void WarnAboutColour(string key, string? text, string what)
    {
        if (string.IsNullOrEmpty(text))
            EngineLog.Warning($"the venue has no {key}: {what} are drawn black");
        else if (!ColorUtility.TryParseHtmlString(text, out _))
            EngineLog.Warning($"the venue's {key} \"{text}\" is not a colour (a hash sign and hexadecimal digits, like \"#D0D6DC\"): {what} are drawn black");
    }

    /// <summary>"floor 2 (id 102)": the floor as its label shows it and as the host names it.</summary>
    private static string FloorName(CVFloor floor) =>
        FormattableString.Invariant($"floor {floor.Number2} (id {floor.Id})");

    private void DrawFloor(CVFloor floor, float storeyBase, Transform floorsNode, float planWidth, float planHeight, float planScale)
    {
        // What the floor's shapes log names the floor and the field its path data came from.
        using EngineLog.ContextScope floorContext = EngineLog.Context(FloorName(floor));
        string name = floor.Number2.ToString(CultureInfo.InvariantCulture);
        var root = new SceneObject(name);
        root.Transform.SetParent(floorsNode, true);
        root.Transform.LocalScale = Vector3.One;
        var holder = new SceneObject(name);
        holder.Transform.SetParent(floorsNode, true);
        holder.Transform.LocalScale = Vector3.One;

        string floorName = FloorName(floor);
        CV3DShapeNode slab = Shape(floor.SvgBackground, planWidth, planHeight, planScale, building!.FloorBackgroundColor,
            0f, planScale * SlabThickness, generateCollider: true, new ShapeLog(floorName, "svg_background", false));
        // The outline draws the same path again: anything wrong with it was said for the slab.
        CV3DShapeNode outline = Shape(floor.SvgBackground, planWidth, planHeight, planScale, OutlineColor,
            planScale * OutlineWidth, planScale * SlabThickness, generateCollider: false, new ShapeLog(floorName, "svg_background", true));
        CV3DShapeNode walls = Shape(floor.SvgForeground, planWidth, planHeight, planScale, building.FloorForegroundColor,
            0f, (floor.Height - SlabThickness) * planScale, generateCollider: false, new ShapeLog(floorName, "svg_foreground", false));
        walls.Transform.LocalPosition = new Vector3(0f, SlabThickness, 0f);
        slab.Transform.SetParent(holder.Transform, true);
        outline.Transform.SetParent(holder.Transform, true);
        walls.Transform.SetParent(holder.Transform, true);
        holder.Transform.LocalPosition = Vector3.Up * storeyBase;

        MeshTextLabel label = SceneObject.Instantiate(Required(FloorTextTemplate, nameof(FloorTextTemplate)));
        label.Text = name;
        label.Transform.SetParent(holder.Transform, true);
        label.Transform.LocalPosition = new Vector3(planHeight / planScale, 0f, 0f); // the plan's far edge along x
        Selectable selectable = label.SceneObject.AddComponent<Selectable>();
        selectable.DeselectWhenReleased = true;

        holder.Transform.SetParent(root.Transform, true);
        // Dragging a floor's label moves that storey up or down.
        SmoothVerticalDrag drag = root.AddComponent<SmoothVerticalDrag>();
        drag.RequiredSelectable = selectable;
    }

    /// <summary>A shape node, placed, whose mesh <see cref="BuildShapes"/> makes.</summary>
    private CV3DShapeNode Shape(string? path, float width, float height, float scale, string? hexColor, float strokeWidth,
        float extrusionDepth, bool generateCollider, ShapeLog log)
    {
        CV3DShapeNode node = SceneObject.Instantiate(Required(ShapeNodeTemplate, nameof(ShapeNodeTemplate)));
        node.Set(path ?? "", width, height, scale, hexColor ?? "", strokeWidth, extrusionDepth, generateCollider, keepMesh: true);
        // A shape's work grows with its path data; an outline drawn as a stroke is about twice its fill's.
        long cost = (long)node.Path.Length * (strokeWidth > 0f ? 2 : 1);
        pendingShapes.Add(new PendingShape(node, node.BeginBuild(), log, cost));
        return node;
    }

    /// <summary>Where a shape's log entries belong: its floor and the field its path data came from; muted when
    /// another shape already said what is wrong with the same path.</summary>
    private readonly record struct ShapeLog(string Floor, string Field, bool Muted);

    /// <summary>About what making a shape's mesh allocates, with room to spare: a part for each unit of its cost (a
    /// character of path data, two for a stroke; five realistic storeys allocate about 180 bytes a unit) and a part
    /// for each shape however small (five of the demo's storeys allocate about 400 KB a shape).</summary>
    private const long BytesPerCostUnit = 256, BytesPerShape = 512 << 10;

    private readonly record struct PendingShape(CV3DShapeNode Node, CV3DShapeNode.ShapeMeshWork Work, ShapeLog Log, long Cost);

    /// <summary>Makes the meshes of the shapes the floors placed and gives them to their objects. The storeys'
    /// shapes are independent, so their meshes are made side by side on worker threads; everything that touches
    /// the scene or the log happens here, on the main thread, in the order of the shapes, so the model and the log
    /// come out as if each shape had been built where it was placed. The costliest shapes (a storey's walls) are
    /// started first, so that none of them is left to start when the others are done.</summary>
    private void BuildShapes()
    {
        PendingShape[] shapes = pendingShapes.ToArray();
        pendingShapes.Clear();
        var made = new (Mesh? Mesh, List<LogEntry> Entries, ExceptionDispatchInfo? Failure)[shapes.Length];
        var order = new int[shapes.Length];
        var costs = new long[shapes.Length];
        long totalCost = 0;
        for (int i = 0; i < shapes.Length; i++)
        {
            order[i] = i;
            costs[i] = -shapes[i].Cost;
            totalCost += shapes[i].Cost;
        }
        CVKeySort.Sort(costs, order);
        // A new process's collector would otherwise stop every worker for full collections of the meshes in progress.
        using AllocationBurst burst = AllocationBurst.Begin(totalCost * BytesPerCostUnit + shapes.Length * BytesPerShape);
        InOrderOnWorkers(order, i =>
        {
            try
            {
                var (mesh, entries) = EngineLog.Holding(shapes[i].Work.Run);
                // Finished here and handed over unchanged: the renderer may start on its GPU copy.
                MeshPreparation.Prepare(mesh);
                made[i] = (mesh, entries, null);
            }
            catch (Exception failure)
            {
                made[i] = (null, [], ExceptionDispatchInfo.Capture(failure));
            }
        });
        for (int i = 0; i < shapes.Length; i++)
        {
            ShapeLog log = shapes[i].Log;
            using (EngineLog.Context(log.Floor))
            using (EngineLog.Context(log.Field))
            using (log.Muted ? EngineLog.Muted() : default)
                EngineLog.Write(made[i].Entries);
            made[i].Failure?.Throw();
            shapes[i].Node.FinishBuild(made[i].Mesh!);
        }
    }

    /// <summary>Removes the model and hides the model, the map and the markers. Inside mode, the go-back button,
    /// the ghost marker and the component's parent stay as they are.</summary>
    public void Clean()
    {
        Transform model = Required(BuildingTransform, nameof(BuildingTransform));
        model.LocalPosition = Vector3.Zero;
        model.LocalScale = Vector3.Zero;
        model.LocalEulerAngles = Vector3.Zero;
        model.SceneObject.SetActive(false);
        DestroyChildren(Required(FloorsNode, nameof(FloorsNode)));
        DestroyChildren(Required(PathNode, nameof(PathNode)));
        HideUserNode();
        HideTargetNode();
        MapTileView map = Required(Map, nameof(Map));
        map.Transform.LocalEulerAngles = Vector3.Zero;
        map.Transform.LocalPosition = Vector3.Zero;
        map.Transform.LocalScale = Vector3.Zero;
        map.SceneObject.SetActive(false);
        Required(PivotObject, nameof(PivotObject)).Transform.LocalPosition = Vector3.Zero;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        IsBuildingPlaced = false;
    }

    /// <summary>Destroys every child at the end of the frame and detaches them now, so that they stop counting as
    /// children at once.</summary>
    private static void DestroyChildren(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++) SceneObject.Destroy(parent.GetChild(i).SceneObject);
        parent.DetachChildren();
    }

    /// <summary>Stores the segments and, once there is a venue, redraws the route line over the model: the segments'
    /// points in order, each segment but the last without its last point (the next one starts there), with the
    /// target marker at the very last point. A null list removes the line and changes nothing else; null entries
    /// in the list are passed over.</summary>
    /// <exception cref="ArgumentException">A point lies on a floor the venue does not have; the old line is gone
    /// and no new one is made.</exception>
    public void UpdateRouteInfoPoints(List<CVRouteInfo>? segments)
    {
        routeInfos = segments;
        CVBuilding? venue = building;
        if (venue is null) return;
        Transform pathNode = Required(PathNode, nameof(PathNode));
        // Detached as well, so that many updates between two frames each remove only the line before them.
        DestroyChildren(pathNode);
        if (segments is null) return;

        // A missing segment (a null entry the reader let through) is passed over as if it were not in the list,
        // so the last segment is the last one that is there.
        int last = segments.FindLastIndex(segment => segment?.Route is not null);
        var points = new List<Vector3>();
        for (int s = 0; s <= last; s++)
        {
            List<CVGraphPoint>? route = segments[s]?.Route;
            if (route is null) continue;
            bool lastSegment = s == last;
            for (int k = 0; k < route.Count; k++)
            {
                Vector3 p = CVGeometryUtils.graphPointToScene(route[k], venue);
                bool lastPoint = k == route.Count - 1;
                if (!lastPoint || lastSegment) points.Add(p);
                if (lastPoint && lastSegment && TargetNode is { } target)
                {
                    target.LocalPosition = p;
                    target.LocalScale = Vector3.One;
                }
            }
        }

        CurveLineRenderer line = SceneObject.Instantiate(Required(PathLineTemplate, nameof(PathLineTemplate)));
        line.SetVertices(points);
        line.width = venue.PathLineThickness;
        line.Transform.SetParent(pathNode, true);
        line.Transform.LocalPosition = Vector3.Zero;
        line.Transform.LocalEulerAngles = Vector3.Zero;
        line.Transform.LocalScale = Vector3.One;
        ShowUserNode();
        ShowTargetNode();
        CVGeometryUtils.setLayerRecursively(SceneObject, SdkLayer(), true);
    }

    /// <summary>Shows the user marker at eye height above the plan point and logs the point's scene position.
    /// Does nothing before <see cref="Init"/>.</summary>
    /// <exception cref="ArgumentException">The point lies on a floor the venue does not have; the marker keeps its
    /// place.</exception>
    public void UpdateUserPosition(CVGraphPoint point)
    {
        CVBuilding? venue = building;
        if (venue is null) return;
        CVUserNode user = Required(UserNode, nameof(UserNode));
        if (!user.SceneObject.ActiveSelf) user.SceneObject.SetActive(true);
        Vector3 p = CVGeometryUtils.graphPointToScene(point, venue);
        EngineLog.Log(p.ToString());
        user.Transform.LocalPosition = p + new Vector3(0f, EyeHeight, 0f);
        user.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Puts the ghost marker at the main camera's pose.</summary>
    public void UpdateGhostPosition()
    {
        Transform ghost = Required(GhostNode, nameof(GhostNode));
        if (Camera.Main is not { } camera)
        {
            EngineLog.Warning("the ghost marker has no camera to copy");
            return;
        }
        if (!ghost.SceneObject.ActiveSelf) ghost.SceneObject.SetActive(true);
        ghost.LocalPosition = camera.Transform.Position;
        ghost.LocalRotation = camera.Transform.Rotation;
        ghost.LocalScale = Vector3.One;
    }

    /// <summary>Starts inside mode: the component leaves its parent and takes the reciprocal of the model's scale, so
    /// the model shows at full size (one scene unit a metre), and is recentred on the camera. Ignored while the model
    /// has no scale to undo (before the first <see cref="Draw"/>).</summary>
    public void OnUserButtonClick()
    {
        Vector3 scale = Required(BuildingTransform, nameof(BuildingTransform)).LocalScale;
        if (!Invertible(scale.X) || !Invertible(scale.Y) || !Invertible(scale.Z))
        {
            EngineLog.Warning("inside mode needs a drawn model; the model's scale is " + scale);
            return;
        }
        insideMode = true;
        Transform.SetParent(null, true);
        if (GoBackButton is { } button) button.SetActive(true);
        inverseScale = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        Transform.LocalScale = inverseScale;
        RecalculateInside();
    }

    private static bool Invertible(float value) => value != 0f && float.IsFinite(value) && float.IsFinite(1f / value);

    /// <summary>Moves the component so that the user marker stands where the main camera is.</summary>
    public void RecalculateInside()
    {
        if (Camera.Main is not { } camera)
        {
            EngineLog.Warning("the model cannot be recentred without a camera");
            return;
        }
        insideOffset = Transform.Position - Required(UserNode, nameof(UserNode)).Transform.Position + camera.Transform.Position;
        Transform.Position = insideOffset;
    }

    /// <summary>In inside mode, moves the user marker to the map AR point and recentres; otherwise does nothing.
    /// The asset is not consulted.</summary>
    public void SetLatestTrackedARAssetAndARPoint(CVMapARPoint point, CVARAsset? asset)
    {
        if (!insideMode) return;
        CVUserNode user = Required(UserNode, nameof(UserNode));
        user.Transform.LocalPosition = CVGeometryUtils.mapARPointToScene(point, building!) + new Vector3(0f, EyeHeight, 0f);
        user.Transform.LocalScale = Vector3.One;
        RecalculateInside();
    }

    /// <summary>Puts every dragged floor back in its place.</summary>
    public void ResetFloors()
    {
        Transform floorsNode = Required(FloorsNode, nameof(FloorsNode));
        for (int i = 0; i < floorsNode.ChildCount; i++) floorsNode.GetChild(i).LocalPosition = Vector3.Zero;
    }

    protected override void Start()
    {
        Clean();
        PrepareMeshCode();
    }

    private static int meshCodePrepared;

    /// <summary>Runs <paramref name="work"/> for each item on the thread pool's workers and this thread, handing the
    /// items out one at a time in their order (a plain parallel loop gives each worker a run of neighbours).</summary>
    private static void InOrderOnWorkers(int[] items, Action<int> work) =>
        Parallel.ForEach(Partitioner.Create(items, EnumerablePartitionerOptions.NoBuffering), work);

    /// <summary>Once a process, makes the meshes of three small shapes on workers and drops them: a filled outline
    /// with a curve and a hole, its white stroke and a block of crossing walls, each extruded. The runtime loads and
    /// prepares the code that makes meshes on its first use, on every worker at once; done here, while the venue
    /// is still on its way, that no longer holds up the first <see cref="Draw"/>. Nothing of it reaches the scene
    /// or the log; a Draw that starts before it ends runs beside it and makes the same meshes.</summary>
    private static void PrepareMeshCode()
    {
        if (Interlocked.Exchange(ref meshCodePrepared, 1) != 0) return;
        const string outline = "M0 0 L80 0 C100 0 100 40 80 40 L0 40 Z M10 10 L30 10 L30 30 L10 30 Z";
        const string walls = "M0 0 L80 0 L80 4 L0 4 Z M38 0 L42 0 L42 40 L38 40 Z M0 20 L80 20 L80 24 L0 24 Z";
        Quaternion turn = Quaternion.LookRotation(Vector3.Left, Vector3.Left);
        Matrix4x4[] sections = [Matrix4x4.TRS(Vector3.Zero, turn, Vector3.One), Matrix4x4.TRS(new Vector3(10f, 0f, 0f), turn, Vector3.One)];
        CV3DShapeNode.ShapeMeshWork[] works =
        [
            new(string.Format(CultureInfo.InvariantCulture, CV3DShapeNode.fillTemplate, 100, 50, outline), 100, 50, sections),
            new(string.Format(CultureInfo.InvariantCulture, CV3DShapeNode.strokeTemplate, 100, 50, outline, 2), 100, 50, sections),
            new(string.Format(CultureInfo.InvariantCulture, CV3DShapeNode.fillTemplate, 100, 50, walls), 100, 50, sections),
        ];
        Task.Run(() => InOrderOnWorkers([2, 1, 0], i =>
        {
            try
            {
                EngineLog.Holding(works[i].Run);
            }
            catch (Exception)
            {
                // Only a head start: a shape that fails here fails again, and is reported, when a venue draws it.
            }
        }));
    }

    private void ShowUserNode() => SetMarkerActive(UserNode?.SceneObject, true);
    private void HideUserNode() => SetMarkerActive(UserNode?.SceneObject, false);
    private void ShowTargetNode() => SetMarkerActive(TargetNode?.SceneObject, true);
    private void HideTargetNode() => SetMarkerActive(TargetNode?.SceneObject, false);

    private static void SetMarkerActive(SceneObject? marker, bool active)
    {
        if (SceneObject.IsAlive(marker)) marker!.SetActive(active);
    }

    // Register hands back the layer's slot when the name already has one.
    private static int SdkLayer() => Layers.Register(CVGeometryUtils.LayerName);

    /// <summary>A scene reference the set-up must give; a clear error when it is missing or destroyed.</summary>
    private static T Required<T>(T? reference, string field) where T : class =>
        reference is not null && SceneObject.IsAlive(reference)
            ? reference
            : throw new InvalidOperationException("the building component's " + field + " is not set up");
}
