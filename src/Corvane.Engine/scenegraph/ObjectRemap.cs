namespace Corvane.Engine.SceneGraph;

/// <summary>The pairing of originals to copies during one instantiation. References to objects and
/// components inside the copied hierarchy map to their copies; everything else maps to itself.</summary>
public sealed class ObjectRemap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it is inside the copied hierarchy, else <paramref name="original"/>.</summary>
    public T? Map<T>(T? original) where T : class
    {
        if (original == null) return null;
        return map.TryGetValue(original, out object? copy) ? (T)copy : original;
    }

    public bool TryGetCopy(object original, out object? copy) => map.TryGetValue(original, out copy);

    internal object MapObject(object original) => map.TryGetValue(original, out object? copy) ? copy : original;
}
