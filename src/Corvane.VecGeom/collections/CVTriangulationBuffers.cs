using System.Text;
using Corvane.VecGeom.Diagnostics;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Collections;

/// <summary>The working set of the face classifier: seven pooled lists taken from one pool together
/// when the object is made and given back together, in reverse order, when it is disposed. Because
/// each per-type stack is last-in-first-out, the next buffers made on the same pool receive in every
/// field the very list the previous buffers had there.</summary>
internal sealed class CVTriangulationBuffers : IDisposable
{
    /// <summary>The faces.</summary>
    public CVPooledList<CVIntTriple> cells;
    /// <summary>Three neighbour face indices per face.</summary>
    public CVPooledList<int> neighbor;
    /// <summary>Three constraint flags per face.</summary>
    public CVPooledList<bool> constraint;
    /// <summary>One label per face.</summary>
    public CVPooledList<int> flags;
    /// <summary>Faces to process in the current pass.</summary>
    public CVPooledList<int> active;
    /// <summary>Faces for the following pass.</summary>
    public CVPooledList<int> next;
    /// <summary>The open hull faces.</summary>
    public CVPooledList<CVIntTriple> boundary;

    private readonly CVObjectPool pool;
    private bool disposed;

    /// <exception cref="ArgumentNullException">No pool was passed.</exception>
    public CVTriangulationBuffers(CVObjectPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        this.pool = pool;
        pool.Take(out cells);
        pool.Take(out neighbor);
        pool.Take(out constraint);
        pool.Take(out flags);
        pool.Take(out active);
        pool.Take(out next);
        pool.Take(out boundary);
    }

    /// <summary>Gives the lists back to the pool (once; a second call does nothing). The list fields
    /// are null afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        pool.Give(ref boundary);
        pool.Give(ref next);
        pool.Give(ref active);
        pool.Give(ref flags);
        pool.Give(ref constraint);
        pool.Give(ref neighbor);
        pool.Give(ref cells);
        disposed = true;
    }

    /// <summary>Logs the seven lists, one entry each.</summary>
    public void Dump()
    {
        LibraryLog.Write("Cells:\n" + ListText(cells) + "\n");
        LibraryLog.Write("Neighbor:\n" + ListText(neighbor) + "\n");
        LibraryLog.Write("Flags:\n" + ListText(flags) + "\n");
        LibraryLog.Write("Constraint:\n" + ListText(constraint) + "\n");
        LibraryLog.Write("Active:\n" + ListText(active) + "\n");
        LibraryLog.Write("Next:\n" + ListText(next) + "\n");
        LibraryLog.Write("Boundary:\n" + ListText(boundary) + "\n");
    }

    private static string ListText<T>(CVPooledList<T> list)
    {
        var text = new StringBuilder();
        for (int i = 0; i < list.Count; i++) text.Append(' ').Append(CVPooledList<T>.TextOf(list.Items[i])).Append(",\n");
        return text.ToString();
    }
}
