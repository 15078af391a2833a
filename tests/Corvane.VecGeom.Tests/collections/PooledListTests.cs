/*
 * Checks the pooled list, whose storage keeps removed elements behind the live range so that
 * AddNew and InsertNew can hand them out again. The tests read Items directly to see that spare
 * part, and count factory calls to tell a reused object from a new one. The rest covers growth,
 * exact resizing and sorting of the live range.
 */
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Tests.Collections;

public class PooledListTests
{
    private sealed class Item(string name)
    {
        public string Name { get; } = name;
        public override string ToString() => Name;
    }

    /// <summary>
    /// The callback lets a test count creations, while the running number gives each made object a
    /// different name for failure messages.
    /// </summary>
    private static CVPooledList<Item> ListWithFactory(int capacity, Func<int> onCreate)
    {
        int made = 0;
        var list = new CVPooledList<Item>(capacity);
        list.factory = () => { onCreate(); return new Item("made" + made++); };
        return list;
    }

    [Fact]
    public void ClearedReferenceListHandsOutTheSameObjectsWithoutTheFactory()
    {
        int created = 0;
        var list = ListWithFactory(4, () => created++);
        Item a = list.AddNew(), b = list.AddNew();
        Assert.Equal(2, created);
        // Clear resets only the count. Both objects stay in storage, so the next two AddNew calls
        // return them in the old order.
        list.Clear();
        Assert.Same(a, list.AddNew());
        Assert.Same(b, list.AddNew());
        Assert.Equal(2, created);
    }

    [Fact]
    public void RemoveAtKeepsTheRemovedObjectBehindTheLiveRangeForReuse()
    {
        var list = new CVPooledList<Item>(8);
        Item a = new("A"), b = new("B"), c = new("C");
        list.Add(a); list.Add(b); list.Add(c);
        // The storage goes from A, B, C to B, C, A. The removed object moves just behind the live
        // range, where AddNew looks next.
        list.RemoveAt(0);
        Assert.Equal(2, list.Count);
        Assert.Same(b, list.Items[0]);
        Assert.Same(c, list.Items[1]);
        Assert.Same(a, list.Items[2]);
        Assert.Same(a, list.AddNew());
    }

    [Fact]
    public void InsertNewShiftsAndReusesTheSpareAndAtCountActsAsAddNew()
    {
        int created = 0;
        var list = ListWithFactory(2, () => created++);
        Item x = list.AddNew();
        Item y = list.InsertNew(list.Count); // as AddNew
        Assert.Same(y, list.Items[1]);
        Assert.Equal(2, created);
        list.RemoveLast(1);                  // y kept at place 1
        // The storage holds x, y with only x live. The spare y moves to the front and x shifts to
        // place 1, without a factory call.
        Item z = list.InsertNew(0);
        Assert.Same(y, z);
        Assert.Same(x, list.Items[1]);
        Assert.Equal(2, created);
        // Both places are in use, so the storage must grow before the insertion. The result is z,
        // fresh, x.
        Item fresh = list.InsertNew(1);      // storage grew: new place is empty, so the factory runs
        Assert.Equal(3, created);
        Assert.Equal(new[] { z, fresh, x }, list.Items.Take(list.Count));
    }

    [Fact]
    public void ValueListHandsOutTheKeptValue()
    {
        var list = new CVPooledList<int>(4);
        list.Add(7); list.Add(9);
        Assert.Equal(9, list.Pop());
        // Pop lowers the count but leaves 9 in place 1, so AddNew returns that value and not zero.
        // After Clear the first spare is place 0, which holds 7.
        Assert.Equal(9, list.AddNew());
        list.Clear();
        Assert.Equal(7, list.InsertNew(0));
    }

    /// <summary>
    /// Storage starts at one step and grows by one step at a time: with step 8, the 25th entry
    /// needs 8, 16, 24, then 32 places.
    /// </summary>
    [Theory]
    [InlineData(32, 33, 64)]
    [InlineData(16, 17, 32)]
    [InlineData(8, 25, 32)]
    public void GrowsLinearlyByItsStep(int step, int entries, int expectedStorage)
    {
        var list = new CVPooledList<int>(step);
        for (int i = 0; i < entries; i++) list.Add(i);
        Assert.Equal(expectedStorage, list.Items.Length);
        Assert.Equal(Enumerable.Range(0, entries), list.Items.Take(entries));
    }

    [Fact]
    public void FillAndReserveResizeToExactlyTheRequestedLength()
    {
        var list = new CVPooledList<bool>(3);
        list.Add(true);
        // Growth by the step of 3 would give 6 places; Fill asks for exactly 5 and overwrites the
        // earlier true as well.
        list.Fill(false, 5);
        Assert.Equal(5, list.Items.Length);
        Assert.Equal(5, list.Count);
        Assert.All(list.Items, Assert.False);
        // A request below the present length changes nothing, and a larger one adds room without
        // touching the count.
        list.Reserve(4);
        Assert.Equal(5, list.Items.Length);
        list.Reserve(11);
        Assert.Equal(11, list.Items.Length);
        Assert.Equal(5, list.Count);
    }

    [Fact]
    public void SortTouchesOnlyTheLiveEntries()
    {
        var list = new CVPooledList<CVIntTriple>(8);
        list.Add(new CVIntTriple(5, 0, 0));
        list.Add(new CVIntTriple(1, 2, 3));
        list.Add(new CVIntTriple(0, 9, 9));
        list.Add(new CVIntTriple(-1, 0, 0));
        list.RemoveLast(1);
        CVPooledList<CVIntTriple>.Sort(list);
        // The three live entries 5, 1, 0 come out as 0, 1, 5. The removed -1 would sort first but
        // stays in place 3.
        Assert.Equal(new[] { 0, 1, 5, -1 }, list.Items.Take(4).Select(t => t.first));

        var empty = new CVPooledList<CVIntTriple>(2);
        // Writing to Items directly leaves the count at 0, so Sort has nothing to order and 3, 1
        // stays as it is.
        empty.Items[0] = new CVIntTriple(3, 0, 0);
        empty.Items[1] = new CVIntTriple(1, 0, 0);
        CVPooledList<CVIntTriple>.Sort(empty);
        Assert.Equal(new[] { 3, 1 }, empty.Items.Select(t => t.first));
    }

    [Fact]
    public void ZeroOrNegativeGrowthStepIsRefused()
    {
        // A step of zero could never make room for another entry, so the constructor refuses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new CVPooledList<int>(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CVPooledList<int>(-4));
    }
}
