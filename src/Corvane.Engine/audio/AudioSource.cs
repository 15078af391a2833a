using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Audio;

/// <summary>Where a component's sound comes out. The desktop build plays no sound: the component marks the place a
/// video's or a clip's sound is routed to, so scenes keep the shape they have on a device.</summary>
public sealed class AudioSource : Behaviour
{
}
