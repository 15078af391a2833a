/*
 * Builds a building component with the child nodes and templates it refers to, and returns it
 * awake. A world must already be current, since the objects made here are given none. The model's
 * parts hang under Model, while Ghost and Map sit beside it under the root, so moving Model leaves
 * those two in place.
 */
using Corvane.Engine.Collision;
using Corvane.Engine.Map;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Host;

/// <summary>The building component with the scene it relies on: model root, floors, path, markers, pivot, map and
/// its three templates. The map draws its own tiles, so nothing is fetched.</summary>
public static class BuildingNodeScene
{
    public static CVBuildingNode Create()
    {
        var root = new SceneObject("Building");
        // The root stays inactive until the references are set; otherwise the component could wake
        // while they are still null. Activating it has to remain the last step.
        root.SetActive(false);
        var node = root.AddComponent<CVBuildingNode>();
        var model = Child("Model", root);
        node.BuildingTransform = model.Transform;
        node.FloorsNode = Child("Floors", model).Transform;
        node.PathNode = Child("Path", model).Transform;
        node.UserNode = Child("User", model).AddComponent<CVUserNode>();
        node.TargetNode = Child("Target", model).Transform;
        node.PivotObject = Child("Pivot", model);
        node.GhostNode = Child("Ghost", root).Transform;
        node.Map = Child("Map", root).AddComponent<MapTileView>();

        var shape = SceneObject.CreateTemplate("Shape");
        shape.AddComponent<MeshFilter>();
        shape.AddComponent<MeshRenderer>();
        shape.AddComponent<MeshCollider>();
        node.ShapeNodeTemplate = shape.AddComponent<CV3DShapeNode>();
        var line = SceneObject.CreateTemplate("Path Line");
        line.AddComponent<MeshFilter>();
        line.AddComponent<MeshRenderer>();
        node.PathLineTemplate = line.AddComponent<CurveLineRenderer>();
        // Starts the template without points, so that a line made from it holds just the points of
        // its own path.
        node.PathLineTemplate.vertices.Clear();
        node.FloorTextTemplate = SceneObject.CreateTemplate("Floor Label").AddComponent<MeshTextLabel>();
        root.SetActive(true);
        return node;
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
