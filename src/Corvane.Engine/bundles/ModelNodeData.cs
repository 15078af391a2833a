using Corvane.Engine.Maths;

namespace Corvane.Engine.Bundles;

/// <summary>One node of a model: its local pose in our frame, its drawable parts and its children.</summary>
internal sealed class ModelNodeData
{
    public string Name { get; init; } = "";
    public Vector3 LocalPosition { get; init; }
    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;
    public Vector3 LocalScale { get; init; } = Vector3.One;
    public List<ModelPrimitiveData> Primitives { get; } = new();
    public List<ModelNodeData> Children { get; } = new();
}
