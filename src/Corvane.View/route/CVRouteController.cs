using Corvane.Engine;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Scene;
using Corvane.View.UI;

namespace Corvane.View.Route;

/// <summary>Shows the host's route in the camera view: for the user's floor a line through the route points under
/// <see cref="RouteNodeChild"/>, and for every route point of every floor a route anchor in world space. A recognised
/// map AR asset picture relocalises the whole drawing (<see cref="DrawRouteWithMapARPoint"/>). The turn arrows,
/// floor-change bubbles and the destination pointer join the drawing with the route pointers.</summary>
public sealed class CVRouteController : Behaviour
{
    /// <summary>The host bridge.</summary>
    public CVMainController? mainController;
    /// <summary>The route line template: a line with its material and no points.</summary>
    public CurveLineRenderer? RouteLineTemplate;
    /// <summary>Root of the drawing in the tracked world; its pose is the relocalisation pose.</summary>
    public Transform? RouteNode;
    /// <summary>Child of <see cref="RouteNode"/>, parent of every drawn object.</summary>
    public Transform? RouteNodeChild;
    /// <summary>Pose used by a relocalisation that comes without an anchor pose.</summary>
    public Transform? TempAnchor;

    private CVUIController? uiController;
    private List<CVRouteAnchor> anchors = new();
    private Vector3 routeNodeEuler;
    private bool isCalibrationEnabled = false; // turned by the debug calibration buttons

    /// <summary>The route line template (the north test line borrows it).</summary>
    public CurveLineRenderer? RouteLineTemplate1 => RouteLineTemplate;

    /// <summary>One anchor per route point of every segment, in route order, from the latest drawing.</summary>
    public IReadOnlyList<CVRouteAnchor> Anchors => anchors;

    /// <summary>While set, every drawing request is ignored.</summary>
    public bool IsCalibrationEnabled => isCalibrationEnabled;

    protected override void Awake()
    {
        uiController = mainController?.uiController;
        anchors = new List<CVRouteAnchor>();
    }

    /// <summary>Redraws the route for one floor. Returns at once, changing nothing, when the building or the route is
    /// missing or empty, or while calibration is on.</summary>
    public void DrawRoute(long floorId, CVBuilding? building, List<CVRouteInfo>? routes)
    {
        if (building is null || routes is null || isCalibrationEnabled || routes.Count == 0) return;
        if (RouteNodeChild is null) return;

        for (int i = 0; i < RouteNodeChild.ChildCount; i++) SceneObject.Destroy(RouteNodeChild.GetChild(i).SceneObject);
        anchors.Clear();
        uiController?.DisablePathProgressDescription();

        var line = new List<Vector3>();
        Vector3 last = Vector3.Zero;
        foreach (var segment in routes)
        {
            if (segment is null) continue;
            var points = segment.Route;
            bool onFloor = segment.pointsOnFloor(floorId);
            for (int i = 0; i < points.Count; i++)
            {
                Vector3 p = CVGeometryUtils.graphPointToScene(points[i], building);
                var anchor = new CVRouteAnchor(RouteNodeChild.TransformPoint(p), segment);
                anchors.Add(anchor);
                if (i == points.Count - 1) segment.End = anchor;
                if (!onFloor) continue;
                if (i < points.Count - 1) line.Add(p);
                last = p;
            }
        }
        line.Add(last);

        if (RouteLineTemplate is null) return;
        var drawn = SceneObject.Instantiate(RouteLineTemplate, RouteNodeChild);
        drawn.SetVertices(line);
        drawn.Transform.LocalPosition = Vector3.Zero;
        drawn.Transform.LocalRotation = Quaternion.Identity;
        drawn.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Relocalises the drawing on a map AR point: the point's scene position comes 1.8 below
    /// <see cref="RouteNode"/>, which takes the anchor's pose turned by the point's roll, pitch and yaw; then redraws
    /// for the point's floor.</summary>
    public void DrawRouteWithMapARPoint(CVMapARPoint? mapARPoint, CVAnchorPose? anchorPose, CVBuilding? building, List<CVRouteInfo>? routes)
    {
        if (building is null || routes is null || mapARPoint is null || isCalibrationEnabled || routes.Count == 0) return;
        if (RouteNode is null || RouteNodeChild is null) return;
        RouteNode.Position = Vector3.Zero;
        RouteNode.EulerAngles = Vector3.Zero;
        RouteNodeChild.Position = Vector3.Zero;
        RouteNodeChild.EulerAngles = Vector3.Zero;
        RouteNodeChild.LocalPosition = Vector3.Zero;
        RouteNodeChild.LocalEulerAngles = Vector3.Zero;
        Vector3 v = CVGeometryUtils.mapARPointToScene(mapARPoint, building);
        RouteNodeChild.LocalPosition = new Vector3(-v.X, -1.8f - v.Y, -v.Z);
        Vector3 position = anchorPose?.position ?? TempAnchor?.Position ?? Vector3.Zero;
        Quaternion rotation = anchorPose?.rotation ?? TempAnchor?.Rotation ?? Quaternion.Identity;
        RouteNode.Position = position;
        RouteNode.Rotation = rotation * Quaternion.Euler(mapARPoint.Roll, mapARPoint.Pitch, mapARPoint.Yaw);
        DrawRoute(mapARPoint.FloorId, building, routes);
        routeNodeEuler = RouteNode.EulerAngles;
    }
}
