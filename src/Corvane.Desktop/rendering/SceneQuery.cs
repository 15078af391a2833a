using Corvane.Engine;

namespace Corvane.Desktop.Rendering;

/// <summary>Finds what a frame draws: the enabled renderers, cameras and lights on active objects of a
/// world, in scene order (roots in sibling order, each object before its children).</summary>
internal static class SceneQuery
{
    public static List<MeshRenderer> Renderers(World world)
    {
        var result = new List<MeshRenderer>();
        Walk(world, obj =>
        {
            foreach (MeshRenderer renderer in obj.GetComponents<MeshRenderer>())
                if (renderer.IsVisible) result.Add(renderer);
        });
        return result;
    }

    /// <summary>The cameras in drawing order: lowest depth first, scene order among equal depths.</summary>
    public static List<Camera> Cameras(World world, bool includeDisabled = false)
    {
        var result = new List<Camera>();
        Walk(world, obj =>
        {
            foreach (Camera camera in obj.GetComponents<Camera>())
                if (includeDisabled || camera.Enabled) result.Add(camera);
        });
        // List.Sort is not stable; the index keeps scene order among equal depths.
        return result.Select((camera, index) => (camera, index))
            .OrderBy(c => c.camera.Depth).ThenBy(c => c.index).Select(c => c.camera).ToList();
    }

    public static Light? FirstLight(World world)
    {
        Light? found = null;
        Walk(world, obj =>
        {
            if (found is not null) return;
            foreach (Light light in obj.GetComponents<Light>())
                if (light.Enabled)
                {
                    found = light;
                    return;
                }
        });
        return found;
    }

    private static void Walk(World world, Action<SceneObject> visit)
    {
        var stack = new Stack<Transform>();
        IReadOnlyList<SceneObject> roots = world.RootObjects;
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            Transform transform = stack.Pop();
            SceneObject obj = transform.SceneObject;
            if (!obj.ActiveSelf || !SceneObject.IsAlive(obj)) continue;
            visit(obj);
            for (int i = transform.ChildCount - 1; i >= 0; i--) stack.Push(transform.GetChild(i));
        }
    }
}
