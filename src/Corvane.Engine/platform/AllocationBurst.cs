using System.Runtime;

namespace Corvane.Engine.Platform;

/// <summary>Holds garbage collection off while a burst of work allocates about a known amount, when the heap is
/// still smaller than that. A new process's collector starts with the smallest budgets: making a venue's meshes
/// then stopped every thread for three full collections of the meshes in progress (about 30 ms for five storeys),
/// where one collection of the small heap before the burst takes about 4 ms. A grown heap has the budgets for the
/// burst already, and is left as it is.
/// <para>Nothing depends on the hold for correctness: when the work allocates more than was asked, or another
/// thread does, the collector simply runs again; a hold already in force (or one the collector refuses) is left
/// alone. Dispose ends the hold.</para></summary>
public readonly struct AllocationBurst : IDisposable
{
    /// <summary>The most held off at once: beyond it the collector runs as usual, so a huge venue's garbage cannot
    /// pile up unchecked.</summary>
    public const long MaxBytes = 256L << 20;

    private readonly bool holding;

    private AllocationBurst(bool holding) => this.holding = holding;

    /// <summary>Starts holding collection off for about <paramref name="bytes"/> of allocation (at most
    /// <see cref="MaxBytes"/>), if the heap has not yet grown to that size.</summary>
    public static AllocationBurst Begin(long bytes)
    {
        bytes = Math.Min(bytes, MaxBytes);
        if (bytes <= 0 || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return default;
        if (GC.GetGCMemoryInfo().TotalCommittedBytes >= bytes) return default;
        try
        {
            return new AllocationBurst(GC.TryStartNoGCRegion(bytes));
        }
        catch (InvalidOperationException)
        {
            return default; // another hold began on another thread
        }
        catch (ArgumentOutOfRangeException)
        {
            return default; // more than this collector can hold off
        }
    }

    public void Dispose()
    {
        if (!holding || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The burst outgrew the hold just now and the collector has run: there is nothing left to end.
        }
    }
}
