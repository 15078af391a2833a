using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Rendering;

/// <summary>Finds what a frame draws: the enabled renderers, cameras and lights on active objects of a
/// world, in scene order (roots in sibling order, each object before its children).</summary>
internal static class SceneQuery
{
    public static List<MeshRenderer> Renderers(World world) =>
        world.FindComponents<MeshRenderer>().Where(renderer => renderer.IsVisible).ToList();

    /// <summary>The cameras in drawing order: lowest depth first, scene order among equal depths.</summary>
    public static List<Camera> Cameras(World world, bool includeDisabled = false) =>
        // OrderBy is stable, so cameras of equal depth keep scene order.
        world.FindComponents<Camera>().Where(camera => includeDisabled || camera.Enabled)
            .OrderBy(camera => camera.Depth).ToList();

    public static Light? FirstLight(World world) => world.FindComponents<Light>().FirstOrDefault(light => light.Enabled);
}
