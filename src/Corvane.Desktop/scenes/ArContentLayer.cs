using Corvane.Engine.Layering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.Desktop.Scenes;

/// <summary>Keeps what the view places in the tracked world under this object (the models shown on recognised
/// pictures, which the view puts on the model's layer) on a layer of their own, <see cref="LayerName"/>: the AR camera
/// draws it, the orbit view of the model does not, so inspecting the model never shows AR content standing around it.
/// Works after the updates, before the frame is drawn.</summary>
public sealed class ArContentLayer : Behaviour
{
    public const string LayerName = "ARContent";

    protected internal override void LateUpdate()
    {
        LayerTable layers = SceneObject.World.Layers;
        int model = layers.NameToLayer(CVGeometryUtils.LayerName);
        if (model < 0) return;
        Move(Transform, model, layers.Register(LayerName));
    }

    private static void Move(Transform node, int from, int to)
    {
        if (node.SceneObject.Layer == from) node.SceneObject.Layer = to;
        for (int i = 0; i < node.ChildCount; i++) Move(node.GetChild(i), from, to);
    }
}
