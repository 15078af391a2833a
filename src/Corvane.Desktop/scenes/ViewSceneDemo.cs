using Corvane.Engine.Controls;
using Corvane.Engine.Json;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.View.Demo;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Desktop.Scenes;

/// <summary>Drives the building component with the bundled demo venue until the host script takes over: at its first
/// update it gives the venue and the route, draws and shows the user at the main doors. Keys: D draws again, C cleans,
/// I starts inside mode and, pressed again, leaves it (the go-back button's work: the model returns to where and how
/// large it was), R puts dragged floors back, G puts the ghost marker at the camera.</summary>
public sealed class ViewSceneDemo : Behaviour
{
    public CVBuildingNode? Building;
    /// <summary>The view's two cameras: the model's keys act only while the orbit view of the model is shown, since on
    /// the phone's screen W, A, S and D walk the phone.</summary>
    public ViewCameraSwitch? Views;
    /// <summary>Load and draw the demo at the first update; off when something else feeds the building.</summary>
    public bool DrawDemoAtStart = true;

    private bool started;
    private (Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale) outside;

    /// <summary>Gives <paramref name="node"/> the demo venue and route, draws it and places the user.</summary>
    public static void DrawDemo(CVBuildingNode node)
    {
        node.Init(Read<CVBuilding>(DemoVenue.VenueJson, "venue"));
        node.UpdateRouteInfoPoints(Read<List<CVRouteInfo>>(DemoVenue.RouteJson, "route"));
        node.Draw();
        node.UpdateUserPosition(Read<CVGraphPoint>(DemoVenue.UserPositionJson, "user position"));
    }

    private static T Read<T>(string text, string what) where T : class =>
        JsonText.TryRead(text, NullHandling.Ignore, out T? value, out string error)
            ? value!
            : throw new InvalidOperationException("the demo " + what + " does not read: " + error);

    private void EnterInsideMode(CVBuildingNode node)
    {
        Transform t = node.Transform;
        outside = (t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale);
        node.OnUserButtonClick();
    }

    /// <summary>What the go-back button does: the model goes back under its parent, at the place, turn and size it
    /// had before inside mode, and the button hides.</summary>
    public void LeaveInsideMode(CVBuildingNode node)
    {
        if (!node.insideMode) return;
        node.insideMode = false;
        Transform t = node.Transform;
        t.SetParent(outside.Parent is { } parent && SceneObject.IsAlive(parent) ? parent : null, false);
        t.LocalPosition = outside.Position;
        t.LocalRotation = outside.Rotation;
        t.LocalScale = outside.Scale;
        if (node.GoBackButton is { } button && SceneObject.IsAlive(button)) button.SetActive(false);
    }

    protected internal override void Update()
    {
        if (Building is not { } node || !SceneObject.IsAlive(node)) return;
        if (!started)
        {
            started = true;
            if (DrawDemoAtStart) DrawDemo(node);
        }
        if (Views is { ShowsOrbit: false }) return;
        if (Input.GetKeyDown(KeyCode.D)) node.Draw();
        if (Input.GetKeyDown(KeyCode.C)) node.Clean();
        if (Input.GetKeyDown(KeyCode.I))
        {
            if (node.insideMode) LeaveInsideMode(node);
            else EnterInsideMode(node);
        }
        if (Input.GetKeyDown(KeyCode.R)) node.ResetFloors();
        if (Input.GetKeyDown(KeyCode.G)) node.UpdateGhostPosition();
    }
}
