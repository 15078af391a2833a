using System.Text;
using Corvane.Engine.Tasks;

namespace Corvane.Engine.Platform;

/// <summary>An asynchronous read of a text file or a web address, decoded as UTF-8 (a byte-order mark is honoured).
/// Yield it from a task to resume once it is done. The reading happens on a worker; the request completes on the
/// thread that made it (the main thread), at the first look at <see cref="IsDone"/> there after the worker has
/// finished. A task waiting on it is looked at once a frame, so its <see cref="AsyncOperation.Completed"/> handlers,
/// <see cref="Text"/> and <see cref="Error"/> are only ever seen from the main thread, whole.</summary>
public sealed class TextRequest : AsyncOperation
{
    /// <summary>How long a web address may take before the request gives up.</summary>
    public static readonly TimeSpan WebTimeout = TimeSpan.FromSeconds(30);

    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient { Timeout = WebTimeout });

    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private volatile bool workerFinished;
    private string? readText;
    private string? readError;

    private TextRequest(string location) => Location = location;

    /// <summary>What was asked for: a file path, a "file:" address, or an "http:"/"https:" address.</summary>
    public string Location { get; }

    /// <summary>The text read; null until the request is done, and null when it failed.</summary>
    public string? Text { get; private set; }

    /// <summary>Why the request failed (file missing, unreadable, web status); null until done and on success.</summary>
    public string? Error { get; private set; }

    /// <summary>True once the worker has finished reading (the request may not have completed yet).</summary>
    internal bool WorkerFinished => workerFinished;

    /// <summary>True once done with a text.</summary>
    public bool Succeeded => IsDone && Text is not null;

    public override bool IsDone
    {
        get
        {
            if (!base.IsDone && workerFinished && Environment.CurrentManagedThreadId == ownerThread)
            {
                Text = readText;
                Error = readError;
                Complete();
            }
            return base.IsDone;
        }
    }

    /// <summary>Starts reading <paramref name="location"/>: a web address when it starts with "http://" or
    /// "https://", a file otherwise (a path, or a "file:" address). Never throws for a location that cannot be
    /// read: the request then ends with an <see cref="Error"/>.</summary>
    public static TextRequest Get(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var request = new TextRequest(location);
        _ = Task.Run(request.ReadOnWorkerAsync);
        return request;
    }

    private async Task ReadOnWorkerAsync()
    {
        try
        {
            if (IsWebAddress(Location, out Uri? address))
            {
                using HttpResponseMessage response = await Client.Value.GetAsync(address).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    readError = $"{Location}: the server answered {(int)response.StatusCode} {response.ReasonPhrase}";
                else
                    readText = Decode(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
            }
            else
            {
                string path = FilePath(Location);
                readText = Decode(await File.ReadAllBytesAsync(path).ConfigureAwait(false));
            }
        }
        catch (Exception ex)
        {
            // Whatever stops the read (missing file, access, address, network, timeout) ends the request with its
            // reason: nothing is left to fail unseen on the worker.
            readError = $"{Location}: {ex.Message}";
        }
        finally
        {
            workerFinished = true;
        }
    }

    private static bool IsWebAddress(string location, out Uri? address)
    {
        address = null;
        if (!location.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && !location.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return false;
        address = new Uri(location, UriKind.Absolute);
        return true;
    }

    private static string FilePath(string location)
    {
        if (!location.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return location;
        var address = new Uri(location, UriKind.Absolute);
        if (!address.IsFile) throw new ArgumentException("not a file address");
        return address.LocalPath;
    }

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> byteOrderMark = [0xEF, 0xBB, 0xBF];
        if (span.StartsWith(byteOrderMark)) span = span[byteOrderMark.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
