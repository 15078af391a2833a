/*
 * Checks how the object pool lends lists and takes them back: last in, first out for each element
 * type, with the count reset but the stored elements kept. The final test does the same through
 * CVTriangulationBuffers, which borrows seven lists at once and returns them on Dispose.
 */
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Tests.Collections;

public class ObjectPoolTests
{
    [Fact]
    public void GivenBackListComesBackEmptyLastInFirstOut()
    {
        var pool = new CVObjectPool();
        CVPooledList<int> a = pool.Take<int>();
        Assert.Equal(0, a.Count);
        Assert.Equal(32, a.Items.Length);
        CVPooledList<int> b = pool.Take<int>();
        a.Add(1); b.Add(2);
        // Give sets the caller's variable to null, so second references are needed to recognise
        // the lists later.
        CVPooledList<int> keepA = a, keepB = b;
        pool.Give(ref a);
        pool.Give(ref b);
        Assert.Null(a);
        Assert.Null(b);
        CVPooledList<int> first = pool.Take<int>();
        Assert.Same(keepB, first);
        Assert.Equal(0, first.Count);
        Assert.Equal(2, first.Items[0]); // the element is kept, only the count went
        Assert.Same(keepA, pool.Take<int>());
    }

    [Fact]
    public void ElementTypesDoNotMix()
    {
        var pool = new CVObjectPool();
        CVPooledList<bool> flags = pool.Take<bool>();
        pool.Give(ref flags);
        Assert.Equal(0, pool.IdleCount<int>());
        Assert.NotNull(pool.Take<int>());
        // The idle bool list is still there after an int list was taken, so the request did not
        // consume it.
        Assert.Equal(1, pool.IdleCount<bool>());
    }

    [Fact]
    public void GivingBackNothingIsAClearError()
    {
        var pool = new CVObjectPool();
        CVPooledList<int> missing = null!;
        Assert.Throws<ArgumentNullException>(() => pool.Give(ref missing));
        // The error comes before anything is stored; a null entry would otherwise be handed out by
        // a later Take.
        Assert.Equal(0, pool.IdleCount<int>());
    }

    [Fact]
    public void BuffersGoBackOnceAndTheNextBuffersGetTheSameListsPerField()
    {
        var pool = new CVObjectPool();
        var first = new CVTriangulationBuffers(pool);
        // The lists are remembered first, because Dispose sets the fields to null.
        object[] lists = [first.cells, first.neighbor, first.constraint, first.flags, first.active, first.next, first.boundary];
        first.Dispose();
        // The second call must do nothing. The counts below add up to 2 + 4 + 1 = 7, one for each
        // list.
        first.Dispose();
        Assert.Null(first.cells);
        Assert.Equal(2, pool.IdleCount<CVIntTriple>());
        Assert.Equal(4, pool.IdleCount<int>());
        Assert.Equal(1, pool.IdleCount<bool>());
        using var second = new CVTriangulationBuffers(pool);
        object[] again = [second.cells, second.neighbor, second.constraint, second.flags, second.active, second.next, second.boundary];
        // As the pool hands out the last returned list first, this holds only while Dispose
        // returns lists of one type in the reverse of the order they were taken.
        for (int i = 0; i < lists.Length; i++) Assert.Same(lists[i], again[i]);
        Assert.Throws<ArgumentNullException>(() => new CVTriangulationBuffers(null!));
    }
}
