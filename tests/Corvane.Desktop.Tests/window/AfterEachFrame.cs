using Corvane.Desktop.Window;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Tests.Window;

/// <summary>A frame hook that lets a test look at the world and the window after each frame.</summary>
public sealed class AfterEachFrame(Action<World, DesktopWindow> afterFrame) : IFrameHook
{
    public void BeforeFrame(World world) { }

    public void AfterFrame(World world, DesktopWindow window) => afterFrame(world, window);
}
