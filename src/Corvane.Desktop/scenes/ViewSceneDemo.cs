using Corvane.Engine;
using Corvane.View.Demo;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Desktop.Scenes;

/// <summary>Drives the building component with the bundled demo venue until the host script takes over: at its first
/// update it gives the venue and the route, draws and shows the user at the main doors. Keys: D draws again, C cleans,
/// I starts inside mode, R puts dragged floors back, G puts the ghost marker at the camera.</summary>
public sealed class ViewSceneDemo : Behaviour
{
    public CVBuildingNode? Building;
    /// <summary>Load and draw the demo at the first update; off when something else feeds the building.</summary>
    public bool DrawDemoAtStart = true;

    private bool started;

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

    protected internal override void Update()
    {
        if (Building is not { } node || !SceneObject.IsAlive(node)) return;
        if (!started)
        {
            started = true;
            if (DrawDemoAtStart) DrawDemo(node);
        }
        if (Input.GetKeyDown(KeyCode.D)) node.Draw();
        if (Input.GetKeyDown(KeyCode.C)) node.Clean();
        if (Input.GetKeyDown(KeyCode.I)) node.OnUserButtonClick();
        if (Input.GetKeyDown(KeyCode.R)) node.ResetFloors();
        if (Input.GetKeyDown(KeyCode.G)) node.UpdateGhostPosition();
    }
}
