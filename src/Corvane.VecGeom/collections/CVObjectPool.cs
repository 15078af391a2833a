namespace Corvane.VecGeom.Collections;

/// <summary>Lends <see cref="CVPooledList{T}"/> objects and takes them back, so that repeated runs
/// reuse their working lists, with their grown storage and kept elements, instead of making new ones.
/// One last-in-first-out stack per element type; the pool never discards a list.</summary>
public sealed class CVObjectPool
{
    /// <summary>Capacity (and growth step) of a list the pool has to make.</summary>
    public const int NewListCapacity = 32;

    private readonly Dictionary<Type, object> stacks = new();

    /// <summary>The most recently given-back list of element type T, or a new empty one.</summary>
    public CVPooledList<T> Take<T>()
    {
        if (stacks.TryGetValue(typeof(T), out var found) && found is Stack<CVPooledList<T>> stack && stack.Count > 0)
            return stack.Pop();
        return new CVPooledList<T>(NewListCapacity);
    }

    /// <summary><see cref="Take{T}()"/> delivered through an output argument.</summary>
    public void Take<T>(out CVPooledList<T> list) => list = Take<T>();

    /// <summary>Empties the list (count 0; storage and elements stay), keeps it for the next
    /// <see cref="Take{T}()"/>, and sets the caller's reference to null.</summary>
    /// <exception cref="ArgumentNullException">No list was passed.</exception>
    public void Give<T>(ref CVPooledList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        if (!stacks.TryGetValue(typeof(T), out var found))
        {
            found = new Stack<CVPooledList<T>>();
            stacks.Add(typeof(T), found);
        }
        ((Stack<CVPooledList<T>>)found).Push(list);
        list = null!;
    }

    /// <summary>Number of idle lists of element type T held by the pool.</summary>
    internal int IdleCount<T>() => stacks.TryGetValue(typeof(T), out var found) ? ((Stack<CVPooledList<T>>)found).Count : 0;
}
