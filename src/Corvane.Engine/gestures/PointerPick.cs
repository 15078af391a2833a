namespace Corvane.Engine;

/// <summary>Finds the selectable under a screen position: the first collider hit by the main
/// camera's ray through it, and the nearest selectable on that collider's object or its parents.
/// One raycast serves every selectable that asks in the same frame.</summary>
internal static class PointerPick
{
    private static World? cachedWorld;
    private static int cachedFrame = -1;
    private static Vector2 cachedPosition;
    private static Selectable? cachedResult;

    public static Selectable? SelectableUnder(Vector2 screenPosition)
    {
        World world = World.Current;
        int frame = world.Clock.FrameCount;
        if (ReferenceEquals(world, cachedWorld) && frame == cachedFrame && screenPosition == cachedPosition) return cachedResult;
        cachedWorld = world;
        cachedFrame = frame;
        cachedPosition = screenPosition;
        cachedResult = Pick(screenPosition);
        return cachedResult;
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
