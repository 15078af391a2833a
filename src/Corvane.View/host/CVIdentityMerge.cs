namespace Corvane.View.Host;

/// <summary>The membership merge of AR point lists by <c>Id</c>: records already held stay as they are (an incoming
/// record with a held <c>Id</c> is dropped, so its changed values do not take effect), incoming records with a new
/// <c>Id</c> are appended in their order (the first of duplicates only), and every held record whose <c>Id</c> the
/// incoming list lacks is removed. Null entries are skipped. The result is a new list; neither input is changed
/// while it is walked.</summary>
public static class CVIdentityMerge
{
    /// <summary>The merged list; <paramref name="removed"/> is called for each record taken out, in held order.</summary>
    public static List<T> Merge<T>(List<T> held, List<T> incoming, Func<T, long> idOf, Action<T>? removed) where T : class
    {
        ArgumentNullException.ThrowIfNull(held);
        ArgumentNullException.ThrowIfNull(incoming);
        ArgumentNullException.ThrowIfNull(idOf);
        var incomingIds = new HashSet<long>();
        foreach (var record in incoming)
        {
            if (record is not null) incomingIds.Add(idOf(record));
        }
        var result = new List<T>(held.Count + incoming.Count);
        var resultIds = new HashSet<long>();
        var dropped = new List<T>();
        foreach (var record in held)
        {
            if (record is null) continue;
            if (incomingIds.Contains(idOf(record)))
            {
                result.Add(record);
                resultIds.Add(idOf(record));
            }
            else
            {
                dropped.Add(record);
            }
        }
        // A held id that is also incoming was kept above, so the kept ids already stand for the held records here.
        foreach (var record in incoming)
        {
            if (record is null || !resultIds.Add(idOf(record))) continue;
            result.Add(record);
        }
        if (removed is not null)
        {
            foreach (var record in dropped) removed(record);
        }
        return result;
    }
}
