using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Desktop.Rendering;

/// <summary>One renderer's mesh to draw for one camera, with what its place in the drawing order depends on.</summary>
internal readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, float Distance, int SortingOrder, int SceneOrder)
{
    private static int ByQueue(in DrawItem a, in DrawItem b)
    {
        int byQueue = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        return byQueue != 0 ? byQueue : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    /// <summary>Render queue and sorting order, then nearest first (fewer hidden pixels shaded), then scene order.</summary>
    public static readonly Comparison<DrawItem> FrontToBackInQueue = (a, b) =>
    {
        int byQueue = ByQueue(a, b);
        if (byQueue != 0) return byQueue;
        int byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.SceneOrder.CompareTo(b.SceneOrder);
    };

    /// <summary>Render queue and sorting order, then farthest first, so nearer see-through surfaces blend over farther ones.</summary>
    public static readonly Comparison<DrawItem> BackToFrontInQueue = (a, b) =>
    {
        int byQueue = ByQueue(a, b);
        if (byQueue != 0) return byQueue;
        int byDistance = b.Distance.CompareTo(a.Distance);
        return byDistance != 0 ? byDistance : a.SceneOrder.CompareTo(b.SceneOrder);
    };

    /// <summary>Render queue and sorting order, then scene order: overlays stack the way the scene lists them.</summary>
    public static readonly Comparison<DrawItem> InQueueOrder = (a, b) =>
    {
        int byQueue = ByQueue(a, b);
        return byQueue != 0 ? byQueue : a.SceneOrder.CompareTo(b.SceneOrder);
    };
}
