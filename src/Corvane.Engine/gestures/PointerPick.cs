using Corvane.Engine.Collision;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Gestures;

/// <summary>Finds the selectable under a screen position: the first collider hit by the main
/// camera's ray through it, and the nearest selectable on that collider's object or its parents.
/// One raycast serves every selectable that asks in the same frame.</summary>
internal static class PointerPick
{
    /// <summary>One world's last pick: the frame and position asked for and what was found.</summary>
    private sealed class State
    {
        public int Frame = -1;
        public Vector2 Position;
        public Selectable? Result;
    }

    public static Selectable? SelectableUnder(Vector2 screenPosition)
    {
        World world = World.Current;
        State last = world.Service<State>();
        int frame = world.Clock.FrameCount;
        if (frame == last.Frame && screenPosition == last.Position) return last.Result;
        last.Frame = frame;
        last.Position = screenPosition;
        last.Result = Pick(screenPosition);
        return last.Result;
    }

    private static Selectable? Pick(Vector2 screenPosition)
    {
        Camera? camera = Camera.Main;
        if (camera is null) return null;
        Ray ray = camera.ScreenPointToRay(screenPosition);
        if (!Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, camera.CullingMask)) return null;
        Selectable? selectable = hit.Collider?.GetComponentInParent<Selectable>();
        return selectable is not null && selectable.Enabled && selectable.SceneObject.ActiveInHierarchy ? selectable : null;
    }
}
