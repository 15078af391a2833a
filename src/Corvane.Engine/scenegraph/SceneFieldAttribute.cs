namespace Corvane.Engine.SceneGraph;

/// <summary>Marks a non-public field as set by the scene: it is copied when the object is instantiated,
/// like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}
