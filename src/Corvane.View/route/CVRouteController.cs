using System.Globalization;
using Corvane.Engine.Gui;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;
using Corvane.Engine.UI;
using Corvane.View.Host;
using Corvane.View.Localization;
using Corvane.View.Model;
using Corvane.View.Scene;
using Corvane.View.UI;

namespace Corvane.View.Route;

/// <summary>Shows the host's route in the camera view: for the user's floor a line through the route points, a turn
/// arrow at each hand-over between segments, a floor-change bubble for each "UP" or "DOWN" turn and the destination
/// marker; for every route point of every floor a route anchor in world space. A recognised map AR asset picture
/// relocalises the whole drawing (<see cref="DrawRouteWithMapARPoint"/>). Each frame it projects the user onto the
/// route's legs near where the user was (<see cref="CVRouteProjection"/>), smooths the projection along the route,
/// reports the distance left along the route, hides the pointers whose turn the projection has reached and keeps the
/// bubbles over their arrows.</summary>
public sealed class CVRouteController : Behaviour
{
    private const int PromptFrameInterval = 25; // the prompt, near objects and bubble labels refresh this often
    private const string PromptFormat = "<size=30>{0}</size><size=30>{1}</size>";
    private const float MarkerScale = 0.5f;
    private const float MapPointDepth = 1.8f; // the map AR point's scene position lies this far below the route node

    /// <summary>The host bridge.</summary>
    public CVMainController? mainController;
    /// <summary>The route line template: a line with its material and no points.</summary>
    public CurveLineRenderer? RouteLineTemplate;
    /// <summary>A turn arrow: a three-point line whose first child is the arrow head.</summary>
    public CVRouteArrow? RouteArrowTemplate;
    /// <summary>The destination marker; carries a <see cref="CVRoutePointer"/>.</summary>
    public Transform? RouteTargetNodeTemplate;
    /// <summary>The floor-change bubble: two images (background, direction sprite) and a mesh text label.</summary>
    public SceneObject? uiRoutePointerBubbleTemplate;
    /// <summary>Added to a pointer's position before its bubble is placed on the screen.</summary>
    public Vector3 uiRoutePointerBubbleOffset;
    /// <summary>Added to each of the three points of a turn arrow.</summary>
    public Vector3 arrowOffset;
    /// <summary>Added to the arrow's far point to place the arrow head.</summary>
    public Vector3 arrowPointerOffset;
    /// <summary>Length of each arm of a turn arrow, metres.</summary>
    public float routeArrowLength = 1.7f;
    /// <summary>Smoothing rate of the projected user position, per second.</summary>
    public float userPositionOnLineUpdateSmoothness = 5f;
    /// <summary>Root of the drawing in the tracked world; its pose is the relocalisation pose.</summary>
    public Transform? RouteNode;
    /// <summary>Child of <see cref="RouteNode"/>, parent of every drawn object; its local position shifts the plan
    /// so that the recognised map AR point sits under <see cref="RouteNode"/>.</summary>
    public Transform? RouteNodeChild;
    /// <summary>Pose used by a relocalisation that comes without an anchor pose.</summary>
    public Transform? TempAnchor;

    private CVUIController? uiController;
    private List<CVRoutePointer> pointers = new();
    private List<CVRouteAnchor> anchors = new();
    private Vector3 userPositionOnLine;
    private CVLocalizedString? meterUnit;
    private int lastAnchorIndex;
    private SceneObject? debugMarker;
    private Vector3 routeNodeEuler;
    private bool isCalibrationEnabled = false; // turned by the debug calibration buttons
    private readonly CVRouteProjection projection = new();
    private List<CVRouteInfo>? measuredRoute;        // the route the anchors were last drawn from
    private float[] pointerTurns = Array.Empty<float>(); // distance along the route of each pointer's turn; NaN: none
    private float smoothedAlong;                     // the smoothed projection, as a distance along the route
    private int smoothedLeg;
    private List<CVRouteInfo>? routeWarnedAbout; // the last route whose unplaceable points were reported

    /// <summary>The route line template (the north test line borrows it).</summary>
    public CurveLineRenderer? RouteLineTemplate1 => RouteLineTemplate;

    /// <summary>One anchor per route point of every segment, in route order, from the latest drawing.</summary>
    public IReadOnlyList<CVRouteAnchor> Anchors => anchors;

    /// <summary>Turn arrows and the target pointer of the latest drawing, in route order.</summary>
    public IReadOnlyList<CVRoutePointer> Pointers => pointers;

    /// <summary>The smoothed projection of the camera onto the route.</summary>
    public Vector3 UserPositionOnLine => userPositionOnLine;

    /// <summary>The anchor that starts the leg the user was projected on in the latest frame.</summary>
    public int LastAnchorIndex => lastAnchorIndex;

    /// <summary>The marker of the projected position, made in debug mode.</summary>
    public SceneObject? DebugMarker => debugMarker;

    /// <summary>Euler angles of <see cref="RouteNode"/> after the last relocalisation or calibration turn.</summary>
    public Vector3 RouteNodeEuler => routeNodeEuler;

    /// <summary>While set, every drawing request is ignored.</summary>
    public bool IsCalibrationEnabled => isCalibrationEnabled;

    protected override void Awake()
    {
        uiController = mainController?.uiController;
        pointers = new List<CVRoutePointer>();
        anchors = new List<CVRouteAnchor>();
    }

    protected override void Start() => meterUnit = new CVLocalizedString("m", "m");

    protected override void Update() => updateRouteProgress();

    /// <summary>Redraws the route for one floor. Returns at once, changing nothing, when the building or the route is
    /// missing or empty, or while calibration is on.</summary>
    public void DrawRoute(long floorId, CVBuilding? building, List<CVRouteInfo>? routes)
    {
        if (building is null || routes is null || isCalibrationEnabled || routes.Count == 0) return;
        if (RouteNodeChild is null) return;
        // A target template without its pointer is a scene fault: refuse before the old drawing goes.
        var finalSegment = routes[^1];
        if (finalSegment is not null && finalSegment.Direction == nameof(RouteDirection.TARGET) && finalSegment.Route.Count > 0
            && finalSegment.pointsOnFloor(floorId) && RouteTargetNodeTemplate is not null
            && RouteTargetNodeTemplate.SceneObject.GetComponent<CVRoutePointer>() is null)
        {
            throw new InvalidOperationException("The route target template carries no route pointer.");
        }

        var placed = PlacePoints(building, routes);

        ClearDrawing();

        var line = new List<Vector3>();
        Vector3 last = Vector3.Zero;
        for (int k = 0; k < routes.Count; k++)
        {
            var segment = routes[k];
            if (segment is null) continue;
            int n = placed[k].Length;
            bool lastSegment = k == routes.Count - 1;
            if (!segment.pointsOnFloor(floorId))
            {
                for (int i = 0; i < n; i++) AddAnchor(segment, placed[k][i], i == n - 1);
                continue;
            }

            var arrowPoints = new List<Vector3>(3);
            for (int i = 0; i < n; i++)
            {
                Vector3 p = placed[k][i];
                AddAnchor(segment, p, i == n - 1);
                if (i < n - 1) line.Add(p);
                if (lastSegment && i == n - 1) AddTarget(segment, p);
                if (i >= n - 2) arrowPoints.Add(p + arrowOffset);
                last = p;
            }

            var next = lastSegment ? null : routes[k + 1];
            if (next is not null && placed[k + 1].Length >= 2)
                arrowPoints.Add(placed[k + 1][1] + arrowOffset);
            if (arrowPoints.Count == 3) AddArrow(segment, arrowPoints);
        }
        line.Add(last);
        MeasureRoute(routes);
        // Clearing hid the progress panel. A redraw of the same route (each frame a picture relocalises it) keeps the
        // user's place on it, so the panel shows that place's distance again at once instead of staying hidden while
        // the picture is in view; a new route shows it with its first projection.
        if (projection.HasProjection) uiController?.SetPathProgressDistance(projection.DistanceLeft(smoothedAlong, smoothedLeg));

        if (RouteLineTemplate is null) return;
        var drawn = SceneObject.Instantiate(RouteLineTemplate, RouteNodeChild);
        drawn.SetVertices(line);
        ResetLocalPose(drawn.Transform);
    }

    /// <summary>Relocalises the drawing on a map AR point: the point's scene position comes 1.8 below
    /// <see cref="RouteNode"/>, which takes the anchor's pose (or <see cref="TempAnchor"/>'s without one) turned by
    /// the point's roll, pitch and yaw; then redraws for the point's floor.</summary>
    public void DrawRouteWithMapARPoint(CVMapARPoint? mapARPoint, CVAnchorPose? anchorPose, CVBuilding? building, List<CVRouteInfo>? routes)
    {
        if (building is null || routes is null || mapARPoint is null || isCalibrationEnabled || routes.Count == 0) return;
        if (RouteNode is null || RouteNodeChild is null) return;
        // Read the point first: a point the building cannot place leaves the drawing where it was.
        Vector3 v = CVGeometryUtils.mapARPointToScene(mapARPoint, building);
        RouteNode.Position = Vector3.Zero;
        RouteNode.EulerAngles = Vector3.Zero;
        RouteNodeChild.Position = Vector3.Zero;
        RouteNodeChild.EulerAngles = Vector3.Zero;
        RouteNodeChild.LocalPosition = Vector3.Zero;
        RouteNodeChild.LocalEulerAngles = Vector3.Zero;
        RouteNodeChild.LocalPosition = new Vector3(-v.X, -MapPointDepth - v.Y, -v.Z);
        Vector3 position = anchorPose?.position ?? TempAnchor?.Position ?? Vector3.Zero;
        Quaternion rotation = anchorPose?.rotation ?? TempAnchor?.Rotation ?? Quaternion.Identity;
        RouteNode.Position = position;
        RouteNode.Rotation = rotation * Quaternion.Euler(mapARPoint.Roll, mapARPoint.Pitch, mapARPoint.Yaw);
        DrawRoute(mapARPoint.FloorId, building, routes);
        routeNodeEuler = RouteNode.EulerAngles;
    }

    /// <summary>The debug buttons, one below the other: " Toggle Calibration " flips calibration; while it is on,
    /// " +Roll: " turns the route node's x by 10 degrees.</summary>
    public void DrawUiCalibrationButtons(int width, int height)
    {
        if (ImmediateGui.Button(new Rect(0f, 0f, 500f, 200f), " Toggle Calibration ")) ToggleCalibration();
        if (!isCalibrationEnabled) return;
        string roll = routeNodeEuler.X.ToString("G7", CultureInfo.InvariantCulture);
        if (ImmediateGui.Button(new Rect(0f, 200f, width, height), " +Roll: " + roll)) AddRoll();
    }

    internal void ToggleCalibration() => isCalibrationEnabled = !isCalibrationEnabled;

    internal void AddRoll()
    {
        routeNodeEuler.X = (routeNodeEuler.X + 10f) % 360f;
        if (RouteNode is not null) RouteNode.EulerAngles = routeNodeEuler;
    }

    /// <summary>Projects the user, hides the pointers walked past, keeps the bubbles over their arrows and, every
    /// 25th frame, shows the nearest pointer with its distance in the prompt. A pointer is passed once the projection
    /// has come within its touch radius of its turn along the route, or gone beyond it; passing one passes every
    /// pointer before it too.</summary>
    public void updateRouteProgress()
    {
        Vector3 projected = projectUserOnRoute();
        Camera? camera = mainController?.firstPersonCamera;
        for (int i = 0; i < pointers.Count; i++)
        {
            var pointer = pointers[i];
            if (!SceneObject.IsAlive(pointer) || !pointer.isActive) continue;
            if (anchors.Count > 0 && IsPassed(pointer, i, projected))
            {
                for (int j = 0; j <= i; j++)
                    if (SceneObject.IsAlive(pointers[j])) pointers[j].SetActive(false);
            }
            else if (SceneObject.IsAlive(pointer.UiRoutePointerBubble))
            {
                PlaceBubble(pointer, camera);
            }
        }

        if (Clock.Current.FrameCount % PromptFrameInterval != 0) return;

        string? promptText = null;
        Sprite? promptSprite = null;
        float best = float.MaxValue;
        foreach (var pointer in pointers)
        {
            if (!SceneObject.IsAlive(pointer) || !pointer.isActive) continue;
            float d = Vector3.Distance(pointer.Position, userPositionOnLine);
            pointer.SetActivePointer(d < pointer.VisibleRadius);
            string text = DistanceText(d);
            if (d < best)
            {
                promptText = text;
                promptSprite = pointer.UiRoutePointer;
                best = d;
            }
            if (pointer.UiArrowBubbleLabel is not null) pointer.UiArrowBubbleLabel.Text = text;
        }
        if (promptText is not null) uiController?.SetUiArrowPrompt(promptText, promptSprite);
        else uiController?.DisableUiArrowPrompt();
    }

    /// <summary>Projects the camera onto the route near where the user was, smooths the projection along the route
    /// (starting at the first projection of a route) and reports the distance left along the route. Returns the
    /// projected point; zero when there are no anchors.</summary>
    public Vector3 projectUserOnRoute()
    {
        if (anchors.Count == 0) return Vector3.Zero;
        if (uiController is not null && uiController.DebugMode && debugMarker is null) debugMarker = MakeDebugMarker();
        if (projection.AnchorCount != anchors.Count) projection.Measure(anchors, newRoute: false);

        Vector3 c = mainController?.firstPersonCamera?.Transform.Position ?? Vector3.Zero;
        bool first = !projection.HasProjection;
        projection.Project(c);
        lastAnchorIndex = projection.Leg;

        float t = MathUtil.Clamp01(userPositionOnLineUpdateSmoothness * Clock.Current.FrameDeltaTime);
        if (first)
        {
            smoothedAlong = projection.Along;
            smoothedLeg = projection.Leg;
        }
        else smoothedAlong += (projection.Along - smoothedAlong) * t;
        userPositionOnLine = projection.PointAt(smoothedAlong, ref smoothedLeg);
        uiController?.SetPathProgressDistance(projection.DistanceLeft(smoothedAlong, smoothedLeg));

        if (debugMarker is not null && SceneObject.IsAlive(debugMarker)) debugMarker.Transform.Position = userPositionOnLine;
        return projection.Point;
    }

    /// <summary>Whether the projection has reached pointer <paramref name="index"/>'s turn: within its touch radius of
    /// the turn along the route, or beyond it. A pointer whose segment has no anchors is passed when the projection
    /// comes within its touch radius of it.</summary>
    private bool IsPassed(CVRoutePointer pointer, int index, Vector3 projected)
    {
        float turn = index < pointerTurns.Length ? pointerTurns[index] : float.NaN;
        // The radius is compared with squared distances elsewhere: 1 means 1 metre, 4 means 2.
        if (float.IsNaN(turn)) return (pointer.Position - projected).SqrMagnitude < pointer.TouchRadius;
        return projection.Along >= turn - MathF.Sqrt(Math.Max(0f, pointer.TouchRadius));
    }

    /// <summary>Measures the anchors just drawn and where each pointer's turn lies along the route. A redraw of the
    /// same route keeps the user's place on it; another route starts afresh at its first projection.</summary>
    private void MeasureRoute(List<CVRouteInfo> routes)
    {
        projection.Measure(anchors, newRoute: !ReferenceEquals(routes, measuredRoute));
        measuredRoute = routes;
        pointerTurns = new float[pointers.Count];
        for (int i = 0; i < pointers.Count; i++) pointerTurns[i] = projection.AlongToEndOf(pointers[i].RouteInfo) ?? float.NaN;
    }

    /// <summary>d metres for the prompt and the bubble labels: one decimal (halves to even), no trailing zeros.</summary>
    private string DistanceText(float d)
    {
        double rounded = Math.Round((double)d * 10.0, MidpointRounding.ToEven) / 10.0;
        // Shown to the user, so written as the interface language writes numbers ("12,2" in German).
        return string.Format(CultureInfo.InvariantCulture, PromptFormat,
            rounded.ToString(CVLocalizationController.InterfaceCulture), meterUnit?.value ?? "m");
    }

    /// <summary>Shows the pointer's bubble at its screen position while the pointer is in view, hides it otherwise.</summary>
    private void PlaceBubble(CVRoutePointer pointer, Camera? camera)
    {
        SceneObject bubble = pointer.UiRoutePointerBubble!;
        Vector3 target = pointer.Position + uiRoutePointerBubbleOffset;
        bool visible = camera is not null && pointer.Renderer is not null && pointer.Renderer.IsVisible && InView(camera, pointer.Position);
        if (!visible)
        {
            bubble.SetActive(false);
            return;
        }
        bubble.SetActive(true);
        Vector3 screen = camera!.WorldToScreenPoint(target);
        var rect = bubble.GetComponent<RectTransform>();
        if (rect is null)
        {
            bubble.Transform.Position = screen;
            return;
        }
        // Screen pixels from the bottom left, in the canvas's units.
        float scale = uiController?.CanvasGO?.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(screen.X / scale, screen.Y / scale);
    }

    /// <summary>True when <paramref name="point"/> lies in front of the camera and inside its picture.</summary>
    private static bool InView(Camera camera, Vector3 point)
    {
        Vector3 viewport = camera.WorldToViewportPoint(point);
        return viewport.Z > 0f && viewport.X >= 0f && viewport.X <= 1f && viewport.Y >= 0f && viewport.Y <= 1f;
    }

    /// <summary>The scene positions of every segment's points. A point the building cannot place (its floor is not
    /// the building's) is left out, so the rest of the route is still drawn; the first such drawing of a route says so
    /// once in the log, not on every floor change.</summary>
    private Vector3[][] PlacePoints(CVBuilding building, List<CVRouteInfo> routes)
    {
        var placed = new Vector3[routes.Count][];
        int skipped = 0;
        string? firstProblem = null;
        for (int k = 0; k < routes.Count; k++)
        {
            var points = routes[k]?.Route;
            if (points is null)
            {
                placed[k] = Array.Empty<Vector3>();
                continue;
            }
            var scene = new List<Vector3>(points.Count);
            foreach (var point in points)
            {
                try
                {
                    scene.Add(CVGeometryUtils.graphPointToScene(point, building));
                }
                catch (ArgumentException error)
                {
                    skipped++;
                    firstProblem ??= error.Message;
                }
            }
            placed[k] = scene.ToArray();
        }
        if (skipped > 0 && !ReferenceEquals(routes, routeWarnedAbout))
        {
            routeWarnedAbout = routes;
            EngineLog.Warning(string.Create(CultureInfo.InvariantCulture,
                $"route: {skipped} point(s) of the route cannot be placed and are left out of the AR route ({firstProblem})"));
        }
        return placed;
    }

    private void ClearDrawing()
    {
        Transform child = RouteNodeChild!;
        for (int i = 0; i < child.ChildCount; i++) SceneObject.Destroy(child.GetChild(i).SceneObject);
        // Detached now, so that the next drawing (several can come between two frames) finds only its own objects.
        child.DetachChildren();
        foreach (var pointer in pointers)
            if (SceneObject.IsAlive(pointer)) pointer.Destroy();
        pointers.Clear();
        anchors.Clear();
        uiController?.DisablePathProgressDescription();
    }

    private void AddAnchor(CVRouteInfo segment, Vector3 local, bool isEnd)
    {
        var anchor = new CVRouteAnchor(RouteNodeChild!.TransformPoint(local), segment);
        anchors.Add(anchor);
        if (isEnd) segment.End = anchor;
    }

    private void AddTarget(CVRouteInfo segment, Vector3 local)
    {
        if (RouteTargetNodeTemplate is null) return;
        var target = SceneObject.Instantiate(RouteTargetNodeTemplate.SceneObject, RouteNodeChild);
        target.Transform.LocalPosition = local;
        target.Transform.LocalScale = Vector3.One;
        if (segment.Direction != nameof(RouteDirection.TARGET)) return;
        pointers.Add(target.GetComponent<CVRoutePointer>()!.Init(segment));
    }

    private void AddArrow(CVRouteInfo segment, List<Vector3> points)
    {
        if (RouteArrowTemplate is null) return;
        var arrow = SceneObject.Instantiate(RouteArrowTemplate);
        arrow.Transform.SetParent(RouteNodeChild, true);
        Transform? head = arrow.Transform.ChildCount > 0 ? arrow.Transform.GetChild(0) : null;
        if (head is not null) head.Rotation = Quaternion.LookRotation(points[2] - points[1], Vector3.Up) * head.Rotation;
        CVRouteArrow.SetPathArrowLength(points, routeArrowLength);
        if (head is not null) head.LocalPosition = points[2] + arrowPointerOffset;
        arrow.Curve?.SetVertices(points);
        ResetLocalPose(arrow.Transform);

        bool floorChange = segment.Direction == nameof(RouteDirection.UP) || segment.Direction == nameof(RouteDirection.DOWN);
        SceneObject? canvas = uiController?.CanvasGO;
        if (floorChange && uiRoutePointerBubbleTemplate is not null && canvas is not null)
        {
            var bubble = SceneObject.Instantiate(uiRoutePointerBubbleTemplate, canvas.Transform);
            arrow.Init(segment, bubble, uiController!.BuildingColorScheme);
        }
        else arrow.Init(segment);
        pointers.Add(arrow);
    }

    private SceneObject MakeDebugMarker()
    {
        var marker = new SceneObject("Capsule");
        marker.AddComponent<MeshFilter>().SharedMesh = CVRouteMarkerMesh.Create();
        marker.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard");
        marker.Transform.LocalScale = new Vector3(MarkerScale, MarkerScale, MarkerScale);
        return marker;
    }

    private static void ResetLocalPose(Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }
}
