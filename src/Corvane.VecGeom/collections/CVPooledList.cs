using System.Globalization;
using System.Text;
using Corvane.VecGeom.Diagnostics;
using Corvane.VecGeom.Sorting;

namespace Corvane.VecGeom.Collections;

/// <summary>The growable array behind every working list of the library. Unlike an ordinary list,
/// removing never destroys entries: emptying, truncating and removing only lower the count or move
/// the removed entry behind the live range, and <see cref="AddNew"/> / <see cref="InsertNew"/> hand
/// those kept entries out again. For reference elements a kept object is reused, and a new one is made
/// through <see cref="factory"/> only for a place that has never held one. Storage grows linearly by
/// the growth step and never shrinks.</summary>
public sealed class CVPooledList<T>
{
    /// <summary>Makes a new element for <see cref="AddNew"/> and <see cref="InsertNew"/> when the place
    /// they hand out holds none. Empty until the owner sets it; only used for reference elements.</summary>
    public Func<T>? factory;

    private readonly int growStep;
    private T[] items;
    private int count;

    /// <summary>A list with room for <paramref name="growStep"/> entries, growing by that many places
    /// each time it is full.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The growth step is 0 or less (the list could
    /// never grow).</exception>
    public CVPooledList(int growStep)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(growStep);
        this.growStep = growStep;
        items = new T[growStep];
    }

    /// <summary>Number of live entries.</summary>
    public int Count => count;

    /// <summary>The storage array itself (not a copy). Entries 0 … Count − 1 are live and may be read
    /// and written in place; the places after them keep what they last held.</summary>
    public T[] Items => items;

    /// <summary>Count := 0; storage and elements stay.</summary>
    public void Clear() => count = 0;

    public void Add(T value)
    {
        EnsureSpace();
        items[count++] = value;
    }

    /// <summary>Makes the first place past the live range live and returns what it holds: a kept
    /// element, or for reference elements a new one from <see cref="factory"/> when the place is empty.
    /// For value elements the caller overwrites the returned (old) value through <see cref="Items"/>.</summary>
    public T AddNew()
    {
        EnsureSpace();
        T e = items[count];
        if (e is null && factory is not null)
        {
            e = factory();
            items[count] = e;
        }
        count++;
        return e;
    }

    /// <summary>As <see cref="AddNew"/>, but the handed-out element is placed at
    /// <paramref name="index"/> and the entries from there on move up one place.</summary>
    public T InsertNew(int index)
    {
        if (index == count) return AddNew();
        EnsureSpace();
        T spare = items[count];
        Array.Copy(items, index, items, index + 1, count - index);
        if (spare is null && factory is not null) spare = factory();
        items[index] = spare;
        count++;
        return spare;
    }

    /// <summary>Removes the entry at <paramref name="index"/>; the entries after it move down and the
    /// removed one is kept in the first place past the live range, for the next AddNew.</summary>
    public void RemoveAt(int index)
    {
        T removed = items[index];
        Array.Copy(items, index + 1, items, index, count - 1 - index);
        items[count - 1] = removed;
        count--;
    }

    public T Pop() => items[--count];

    /// <summary>Drops the last <paramref name="n"/> entries (they stay in storage).</summary>
    public void RemoveLast(int n) => count -= n;

    /// <summary>Makes the storage at least <paramref name="capacity"/> places long.</summary>
    public void Reserve(int capacity)
    {
        if (items.Length < capacity) Resize(capacity);
    }

    /// <summary>Makes the list exactly <paramref name="n"/> copies of <paramref name="value"/>.</summary>
    public void Fill(T value, int n)
    {
        if (items.Length < n) Resize(n);
        Array.Fill(items, value, 0, n);
        count = n;
    }

    /// <summary>Sorts the live entries in place, ascending by the element type's own order; the places
    /// past the count are not touched.</summary>
    public static void Sort<TItem>(CVPooledList<TItem> list) where TItem : IComparable<TItem>
        => CVArraySorter.QuickSort(list.items, 0, list.count - 1);

    /// <summary>Logs the live entries, each as its text form followed by "\n".</summary>
    public void Dump()
    {
        var text = new StringBuilder();
        for (int i = 0; i < count; i++) text.Append(TextOf(items[i])).Append('\n');
        LibraryLog.Write(text.ToString());
    }

    /// <summary>Logs the count followed by ", " and the hash code (lower-case hexadecimal) of every
    /// place of the whole storage, live or not; an empty place counts as 0.</summary>
    public void DumpHashes()
    {
        var hashes = new StringBuilder();
        foreach (T e in items)
            hashes.Append(", ").Append((e is null ? 0 : e.GetHashCode()).ToString("x", CultureInfo.InvariantCulture));
        LibraryLog.Write(string.Format(CultureInfo.InvariantCulture, "{0}{1}", count, hashes));
    }

    internal static string TextOf(T value) => string.Format(CultureInfo.InvariantCulture, "{0}", value);

    private void EnsureSpace()
    {
        if (count == items.Length) Resize(items.Length + growStep);
    }

    private void Resize(int capacity)
    {
        var bigger = new T[capacity];
        Array.Copy(items, bigger, Math.Min(items.Length, capacity));
        items = bigger;
    }
}
