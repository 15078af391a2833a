using Corvane.Engine.Collision;
using Corvane.Engine.Controls;
using Corvane.Engine.Map;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.View.Demo;
using Corvane.View.Model;
using Corvane.View.Scene;
using Corvane.View.Tests.Model;

namespace Corvane.View.Tests.Scene;

/// <summary>A building component set up the way the view sets it up (model frame, floors, path, markers, map and
/// templates with no points and no meshes), started, with a main camera looking at the model from the side; and the
/// demo venue and route.</summary>
internal sealed class BuildingNodeFixture
{
    public readonly World World = new();
    public readonly CVBuildingNode Node;
    public readonly Camera Camera;

    public static CVBuilding DemoBuilding() => RecordJson.Read<CVBuilding>(DemoVenue.VenueJson);
    public static List<CVRouteInfo> DemoRoute() => RecordJson.Read<List<CVRouteInfo>>(DemoVenue.RouteJson);

    public BuildingNodeFixture()
    {
        Input.Reset();
        World.Clock.FrameDelta = 1f / 60f;
        World.Layers.Register(CVGeometryUtils.LayerName);
        var eye = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        Camera = eye.AddComponent<Camera>();
        Camera.PixelWidth = 540;
        Camera.PixelHeight = 960;
        Camera.FieldOfView = 60f;
        Camera.NearClip = 0.01f;

        var root = new SceneObject("building");
        Node = root.AddComponent<CVBuildingNode>();
        SceneObject model = Child("model", root);
        Node.BuildingTransform = model.Transform;
        Node.PivotObject = Child("pivot", model);
        Node.FloorsNode = Child("floors", model).Transform;
        Node.PathNode = Child("path", model).Transform;
        Node.UserNode = Child("user", model).AddComponent<CVUserNode>();
        Node.TargetNode = Child("target", model).Transform;
        Node.Map = Child("map", root).AddComponent<MapTileView>();
        Node.GhostNode = new SceneObject("ghost").Transform;
        Node.GoBackButton = new SceneObject("go back");
        Node.GoBackButton.SetActive(false);

        SceneObject shape = SceneObject.CreateTemplate("shape");
        shape.AddComponent<MeshFilter>();
        shape.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard");
        shape.AddComponent<MeshCollider>();
        Node.ShapeNodeTemplate = shape.AddComponent<CV3DShapeNode>();

        SceneObject line = SceneObject.CreateTemplate("line");
        line.AddComponent<MeshFilter>();
        line.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit");
        Node.PathLineTemplate = line.AddComponent<CurveLineRenderer>();
        Node.PathLineTemplate.vertices = [];

        Node.FloorTextTemplate = SceneObject.CreateTemplate("label").AddComponent<MeshTextLabel>();
        World.Step(); // the component cleans itself before its first frame
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>Gives the component the venue (the demo by default) and draws it, then finishes the frame.</summary>
    public void Draw(CVBuilding? building = null, List<CVRouteInfo>? route = null)
    {
        Node.Init(building ?? DemoBuilding());
        if (route is not null) Node.UpdateRouteInfoPoints(route);
        Node.Draw();
        World.Step();
    }

    public Transform Floors => Node.FloorsNode!;

    /// <summary>The route line under the path node, or null when there is none.</summary>
    public CurveLineRenderer? Line() => Node.PathNode!.SceneObject.GetComponentInChildren<CurveLineRenderer>(true);

    /// <summary>Puts the camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public void Look(Vector3 position, Vector3 target)
    {
        Camera.Transform.Position = position;
        Camera.Transform.LookAt(target, Vector3.Up);
    }

    /// <summary>One frame with the mouse at <paramref name="pointer"/> (bottom-left origin), its button held or not.</summary>
    public void Pointer(Vector2 pointer, bool held)
    {
        Input.BeginFrame();
        Input.SetMousePosition(new Vector3(pointer.X, pointer.Y, 0f));
        Input.SetMouseButton(0, held);
        World.Step();
    }
}
