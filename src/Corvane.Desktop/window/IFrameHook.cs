using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Window;

/// <summary>What a run does once a frame besides stepping and drawing its scene; the host channel is one. The run
/// calls it on the main thread with the world current, and knows nothing else of it.</summary>
public interface IFrameHook
{
    /// <summary>Called before each frame's step, the first frame's included. By the first call every component the
    /// scene set-up made has started, so what the hook does then already shows in the first frame.</summary>
    void BeforeFrame(World world);

    /// <summary>Called after each frame was drawn and shown.</summary>
    void AfterFrame(World world, DesktopWindow window) { }

    /// <summary>True once the hook has ended the run: the frame after it turned true is the last one drawn (and the
    /// screenshot, when one is asked for).</summary>
    bool Ended => false;
}
