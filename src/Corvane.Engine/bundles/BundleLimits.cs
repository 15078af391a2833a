namespace Corvane.Engine.Bundles;

/// <summary>How much an asset bundle may hold. Bundles come from the host and are opened on a worker thread; these
/// bounds keep a damaged or hostile file (a zip bomb, a node chain thousands deep) from exhausting memory or the stack.</summary>
internal static class BundleLimits
{
    /// <summary>Largest bundle file opened.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>Most entries an archive may list.</summary>
    public const int MaxEntries = 4096;

    /// <summary>Largest unpacked entry, counted as it is read (the size an archive declares is not trusted).</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    /// <summary>Largest sum of all unpacked entries.</summary>
    public const long MaxTotalBytes = 1024L * 1024 * 1024;

    /// <summary>Deepest node hierarchy read from a model.</summary>
    public const int MaxNodeDepth = 256;

    /// <summary>Most texture pixels decoded for one bundle (512 MiB as RGBA): a small compressed picture can unpack
    /// to a huge one, so the archive's byte bounds alone do not bound the textures.</summary>
    public const long MaxTexturePixels = 128L * 1024 * 1024;

    /// <summary>Most nodes read from one model.</summary>
    public const int MaxNodes = 65536;
}
