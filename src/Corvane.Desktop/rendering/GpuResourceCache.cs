namespace Corvane.Desktop.Rendering;

/// <summary>GPU copies of scene data (meshes, textures), made when first drawn and made again only
/// when the source's version changes, never every frame. Copies whose source was not drawn for
/// <see cref="IdleFramesBeforeRelease"/> frames are released, so destroyed meshes do not hold GPU memory.</summary>
internal sealed class GpuResourceCache<TSource, TResource> : IDisposable
    where TSource : class
    where TResource : class, IDisposable
{
    // About two seconds at 60 frames a second: long enough that an object hidden for a moment
    // keeps its buffers, short enough that a scene rebuilt every few seconds does not pile them up.
    public const int IdleFramesBeforeRelease = 120;

    private sealed class Entry
    {
        public TResource? Resource;
        public long Version;
        public long LastUsedFrame;
    }

    private readonly Dictionary<TSource, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Func<TSource, long> version;
    private readonly Func<TSource, TResource?> upload;
    private long frame;

    public GpuResourceCache(Func<TSource, long> version, Func<TSource, TResource?> upload)
    {
        this.version = version;
        this.upload = upload;
    }

    /// <summary>Number of uploads made so far (tests read it to see that unchanged data is not re-sent).</summary>
    public int UploadCount { get; private set; }

    public int Count => entries.Count;

    /// <summary>The GPU copy of <paramref name="source"/>, uploaded if new or changed; null when the
    /// source has nothing to draw.</summary>
    public TResource? Get(TSource source)
    {
        long current = version(source);
        if (!entries.TryGetValue(source, out Entry? entry))
        {
            entry = new Entry { Version = current };
            entries[source] = entry;
            Upload(source, entry);
        }
        else if (entry.Version != current)
        {
            entry.Resource?.Dispose();
            entry.Resource = null;
            entry.Version = current;
            Upload(source, entry);
        }
        entry.LastUsedFrame = frame;
        return entry.Resource;
    }

    /// <summary>Ends a frame: releases copies that have been idle too long.</summary>
    public void EndFrame()
    {
        frame++;
        List<TSource>? idle = null;
        foreach (var (source, entry) in entries)
            if (frame - entry.LastUsedFrame > IdleFramesBeforeRelease) (idle ??= new()).Add(source);
        if (idle is null) return;
        foreach (TSource source in idle)
        {
            entries[source].Resource?.Dispose();
            entries.Remove(source);
        }
    }

    /// <summary>Releases every copy and takes them out of <see cref="UploadCount"/>, as if none had been made: for
    /// a throwaway draw before anything else is drawn.</summary>
    public void ForgetAll()
    {
        UploadCount -= entries.Count;
        Dispose();
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values) entry.Resource?.Dispose();
        entries.Clear();
    }

    private void Upload(TSource source, Entry entry)
    {
        entry.Resource = upload(source);
        UploadCount++;
    }
}
