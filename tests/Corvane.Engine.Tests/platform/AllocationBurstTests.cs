using System.Runtime;
using Corvane.Engine.Platform;

namespace Corvane.Engine.Tests.Platform;

/// <summary>A hold on collection is only a speed-up: starting, nesting and ending one must never throw or leave the
/// process holding, whatever the collector did meanwhile. Run alone: a hold is the whole process's, and another
/// test's allocations could end it between two checks.</summary>
[Collection(AllocationBurstTests.Alone)]
public sealed class AllocationBurstTests
{
    public const string Alone = "allocation hold, alone";

    private static bool Holding => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    [Fact]
    public void HoldsStartOnlyOnASmallHeapAndEndEvenAfterTheCollectorRan()
    {
        using (AllocationBurst.Begin(0)) Assert.False(Holding);

        bool small = GC.GetGCMemoryInfo().TotalCommittedBytes < AllocationBurst.MaxBytes;
        AllocationBurst outer = AllocationBurst.Begin(AllocationBurst.MaxBytes * 4);
        Assert.Equal(small, Holding);
        using (AllocationBurst.Begin(AllocationBurst.MaxBytes)) { } // a hold inside another leaves it alone
        Assert.Equal(small, Holding);
        outer.Dispose();
        Assert.False(Holding);

        // A collection (here an induced one, as when the burst outgrows the hold) ends the hold early.
        AllocationBurst outgrown = AllocationBurst.Begin(AllocationBurst.MaxBytes);
        GC.Collect();
        outgrown.Dispose();
        Assert.False(Holding);
    }
}

[CollectionDefinition(AllocationBurstTests.Alone, DisableParallelization = true)]
public sealed class AllocationBurstCollection;
