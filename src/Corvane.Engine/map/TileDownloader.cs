using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Corvane.Engine.Map;

/// <summary>
/// Fetches tiles from a tile address template ("https://tiles.example/{z}/{x}/{y}.png") on worker
/// threads and keeps each tile that decodes in a cache folder, written through a temporary file and
/// a rename so a half-written tile is never read back. Finished tiles are handed to the main thread
/// through <see cref="TryTakeFinished"/>; a tile that fails is reported once and not asked for again
/// by this downloader.
/// </summary>
internal sealed class TileDownloader : IDisposable
{
    /// <summary>At most this many requests run at once, which tile servers ask of their clients.</summary>
    public const int MaxParallelRequests = 4;

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    private readonly string addressTemplate;
    private readonly HttpClient client;
    private readonly SemaphoreSlim slots = new(MaxParallelRequests);
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentQueue<(TileKey Tile, byte[]? Pixels, string? Error)> finished = new();
    private readonly HashSet<TileKey> requested = [];
    private int running;

    public TileDownloader(string addressTemplate, string cacheFolder, HttpMessageHandler? handler = null)
    {
        if (!IsValidTemplate(addressTemplate, out string? error)) throw new ArgumentException(error, nameof(addressTemplate));
        this.addressTemplate = addressTemplate;
        // One cache folder per template, so two tile styles never mix.
        string templateHash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(addressTemplate)), 0, 6).ToLowerInvariant();
        CacheFolder = Path.Combine(cacheFolder, templateHash);
        client = handler is null ? new HttpClient() : new HttpClient(handler);
        client.Timeout = RequestTimeout;
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Corvane/1.0");
    }

    /// <summary>Folder this template's tiles are cached in ("z/x/y.png" below it).</summary>
    public string CacheFolder { get; }

    /// <summary>Requests still on their way.</summary>
    public int Running => Volatile.Read(ref running);

    /// <summary>A template names {z}, {x} and {y} and, filled in, is an absolute http or https address.</summary>
    public static bool IsValidTemplate(string? template, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(template)) { error = "the tile address template is empty"; return false; }
        foreach (string part in new[] { "{z}", "{x}", "{y}" })
        {
            if (!template.Contains(part, StringComparison.Ordinal)) { error = $"the tile address template \"{template}\" has no {part}"; return false; }
        }
        if (!Uri.TryCreate(Fill(template, new TileKey(1, 0, 0)), UriKind.Absolute, out Uri? address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            error = $"the tile address template \"{template}\" is not an http or https address";
            return false;
        }
        return true;
    }

    /// <summary>The template with the tile's numbers written in.</summary>
    public static string Fill(string template, TileKey tile) => template
        .Replace("{z}", tile.Zoom.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{x}", tile.X.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{y}", tile.Y.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Cache file of a tile (it may not exist).</summary>
    public string CachePath(TileKey tile) => Path.Combine(CacheFolder, tile.RelativePath);

    /// <summary>Starts fetching a tile unless it was asked for before.</summary>
    public void Request(TileKey tile)
    {
        if (stopping.IsCancellationRequested || !requested.Add(tile)) return;
        Interlocked.Increment(ref running);
        _ = Task.Run(() => FetchAsync(tile));
    }

    /// <summary>Takes one finished tile: its pixels (RGBA, top row first), or null and the reason it failed.</summary>
    public bool TryTakeFinished(out TileKey tile, out byte[]? pixels, out string? error)
    {
        if (finished.TryDequeue(out var item))
        {
            (tile, pixels, error) = item;
            return true;
        }
        tile = default; pixels = null; error = null;
        return false;
    }

    private async Task FetchAsync(TileKey tile)
    {
        try
        {
            (byte[]? pixels, string? error) = await FetchAndCacheAsync(tile).ConfigureAwait(false);
            finished.Enqueue((tile, pixels, error));
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        finally
        {
            // Counted down only after the result is queued, so no running requests means every result is in.
            Interlocked.Decrement(ref running);
        }
    }

    private async Task<(byte[]? Pixels, string? Error)> FetchAndCacheAsync(TileKey tile)
    {
        string address = Fill(addressTemplate, tile);
        await slots.WaitAsync(stopping.Token).ConfigureAwait(false);
        try
        {
            using HttpResponseMessage response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, stopping.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return (null, FormattableString.Invariant($"map: {address} answered {(int)response.StatusCode} {response.ReasonPhrase}; drawn in its place"));
            if (response.Content.Headers.ContentLength > TileDecoder.MaxEncodedBytes)
                return (null, FormattableString.Invariant($"map: {address} sent {response.Content.Headers.ContentLength} bytes, more than a tile may have; drawn in its place"));
            byte[] encoded = await ReadLimitedAsync(response.Content, stopping.Token).ConfigureAwait(false);
            byte[]? pixels = TileDecoder.Decode(encoded, out string? error);
            if (pixels is null) return (null, $"map: {address} is not a picture ({error}); drawn in its place");
            WriteToCache(tile, encoded);
            return (pixels, null);
        }
        catch (Exception ex) when (ex is not OperationCanceledException || !stopping.IsCancellationRequested)
        {
            return (null, $"map: {address} could not be fetched ({ex.Message}); drawn in its place");
        }
        finally
        {
            slots.Release();
        }
    }

    private static async Task<byte[]> ReadLimitedAsync(HttpContent content, CancellationToken cancel)
    {
        await using Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > TileDecoder.MaxEncodedBytes) throw new InvalidDataException("the tile is larger than a tile may be");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void WriteToCache(TileKey tile, byte[] encoded)
    {
        string path = CachePath(tile);
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, encoded);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs a later download.
            try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        client.Dispose();
    }
}
