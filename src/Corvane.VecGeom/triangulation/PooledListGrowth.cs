using Corvane.VecGeom.Collections;

namespace Corvane.VecGeom.Triangulation;

/// <summary>Appending to the triangulation's working lists. A pooled list grows by a fixed step,
/// which makes a list that ends up holding n entries copy O(n^2) entries on its way there; the
/// lists of a large triangulation grow by doubling instead. Once a pooled list has grown it keeps
/// its storage, so a warm run allocates nothing here.</summary>
internal static class PooledListGrowth
{
    public static void AddDoubling<T>(CVPooledList<T> list, T value)
    {
        if (list.Count == list.Items.Length) list.Reserve(2 * list.Items.Length);
        list.Add(value);
    }
}
