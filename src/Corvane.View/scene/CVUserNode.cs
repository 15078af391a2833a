using Corvane.Engine.SceneGraph;

namespace Corvane.View.Scene;

/// <summary>Marks the user marker's object: the building component finds and moves the marker through it.
/// It has no state and does nothing by itself.</summary>
public sealed class CVUserNode : Behaviour
{
}
