using Corvane.Engine.SceneGraph;

namespace Corvane.View.AR;

/// <summary>Marks the placer: the object at whose pose the AR content and the building are put. It carries no data
/// and does nothing; which object carries it is scene set-up.</summary>
public sealed class CVPlacer : Behaviour
{
}
