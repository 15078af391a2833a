/*
 * Answers ray queries by walking the current world's collider list and asking each eligible
 * collider to intersect the ray. Candidates filters by activity and layer for both kinds of query:
 * Raycast narrows its range to keep the nearest hit, while RaycastAll collects one hit per
 * collider and sorts them.
 */
using Corvane.Engine.Layering;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Collision;

/// <summary>Ray queries against the scene's colliders.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerTable.IgnoreRaycastLayer);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on a collider whose object's
    /// layer is in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        foreach (Collider collider in Candidates(layerMask))
        {
            // Passing best shortens the ray after each hit: after hits at 8 and then 5, a collider
            // at 6 is out of range. At equal distances the strict comparison keeps the collider
            // listed first.
            if (collider.Intersect(ray, best, out RaycastHit h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first (one per collider).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (Collider collider in Candidates(layerMask))
        {
            if (collider.Intersect(ray, maxDistance, out RaycastHit h)) hits.Add(h);
        }
        // List.Sort is not stable, so hits at equal distances may come in any order.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>
    /// Runs lazily, one collider per step of the caller's loop. Indexing rereads Count each time,
    /// so a list changed during the walk does not throw as a foreach over it would.
    /// </summary>
    private static IEnumerable<Collider> Candidates(int layerMask)
    {
        List<Collider> colliders = World.Current.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!LayerMask.Contains(layerMask, c.SceneObject.Layer)) continue;
            yield return c;
        }
    }
}
