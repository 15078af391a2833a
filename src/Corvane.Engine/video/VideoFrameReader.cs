using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Corvane.Engine.Video;

/// <summary>Decodes a video with ffmpeg into raw RGBA frames of the measured size, read from its standard output on a
/// thread of its own. At most <see cref="BufferedFrames"/> frames wait to be shown: when they are not taken, the reader
/// and ffmpeg wait too, so memory stays bounded whatever the video's length. A looping reader starts ffmpeg again at
/// the end of the video. <see cref="Dispose"/> ends the program and the thread.</summary>
internal sealed class VideoFrameReader : IDisposable
{
    public const int BufferedFrames = 3;
    private const int SpareBuffers = 2;
    private const int KeptErrorCharacters = 4096;

    private readonly VideoAddress address;
    private readonly VideoInfo info;
    private readonly bool loop;
    private readonly long startFrame;
    private readonly int frameBytes;
    private readonly BlockingCollection<VideoFrame> frames = new(BufferedFrames);
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly CancellationTokenSource cancel = new();
    private readonly Thread thread;
    private readonly object processLock = new();
    private Process? process;
    private volatile string? error;
    private volatile bool ended;

    public VideoFrameReader(VideoAddress address, VideoInfo info, bool loop, long startFrame)
    {
        this.address = address;
        this.info = info;
        this.loop = loop;
        this.startFrame = Math.Max(0, startFrame);
        frameBytes = info.Width * info.Height * 4;
        thread = new Thread(Run) { IsBackground = true, Name = "video frames" };
        thread.Start();
    }

    /// <summary>Why decoding stopped early; null while all is well.</summary>
    public string? Error => error;

    /// <summary>True once a video that does not loop has given its last frame (taken or not).</summary>
    public bool Ended => ended;

    public bool TryTake(out VideoFrame frame) => frames.TryTake(out frame!);

    /// <summary>Hands a shown frame's buffer back for the next frame.</summary>
    public void Recycle(byte[] buffer)
    {
        if (buffer.Length == frameBytes && spare.Count < SpareBuffers) spare.Add(buffer);
    }

    private void Run()
    {
        long sequence = 0;
        long first = startFrame;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                long index = first;
                long before = sequence;
                string? failure = RunOnce(first, ref sequence, ref index);
                if (cancel.IsCancellationRequested) return;
                if (failure != null) { error = failure; return; }
                if (sequence == before)
                {
                    // Nothing decoded: a seek past the end simply ends; a video without frames is an error (and must
                    // not be started again and again when looping).
                    if (first > 0) ended = true;
                    else error = "the video gave no frames";
                    return;
                }
                if (!loop) { ended = true; return; }
                first = 0;
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            if (!cancel.IsCancellationRequested) error = ex.Message;
        }
    }

    /// <summary>One run of ffmpeg from <paramref name="from"/> to the end; the failure's text, or null.</summary>
    private string? RunOnce(long from, ref long sequence, ref long index)
    {
        var arguments = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", address.AllowedProtocols, "-noautorotate" };
        if (from > 0) arguments.AddRange(new[] { "-ss", (from / info.FrameRate).ToString("0.######", CultureInfo.InvariantCulture) });
        arguments.AddRange(new[]
        {
            "-i", address.Input, "-map", "0:v:0", "-an", "-sn", "-dn",
            "-vf", FormattableString.Invariant($"scale={info.Width}:{info.Height}"),
            "-fps_mode", "cfr", "-r", info.FrameRate.ToString("0.######", CultureInfo.InvariantCulture),
            "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
        });
        var started = new Process { StartInfo = VideoTools.StartInfo(VideoTools.FfmpegPath, arguments) };
        lock (processLock)
        {
            if (cancel.IsCancellationRequested) return null;
            try
            {
                started.Start();
            }
            catch (Win32Exception ex)
            {
                return "ffmpeg could not be started (" + ex.Message + "); install the ffmpeg package";
            }
            process = started;
        }
        using (started)
        {
            started.StandardInput.Close();
            Task<string> errors = KeepFirstCharacters(started.StandardError);
            Stream output = started.StandardOutput.BaseStream;
            while (!cancel.IsCancellationRequested)
            {
                byte[] buffer = spare.TryTake(out byte[]? reused) ? reused : new byte[frameBytes];
                int got = output.ReadAtLeast(buffer, frameBytes, throwOnEndOfStream: false);
                if (got < frameBytes) break; // the end (a partial last frame is dropped)
                frames.Add(new VideoFrame(sequence++, index++, buffer), cancel.Token);
            }
            if (cancel.IsCancellationRequested) return null;
            started.WaitForExit();
            if (started.ExitCode != 0) return "ffmpeg failed: " + VideoProbe.FirstLine(errors.Result);
            return null;
        }
    }

    private static async Task<string> KeepFirstCharacters(StreamReader reader)
    {
        var kept = new System.Text.StringBuilder();
        var buffer = new char[1024];
        int read;
        while ((read = await reader.ReadAsync(buffer, 0, buffer.Length).ConfigureAwait(false)) > 0)
        {
            if (kept.Length < KeptErrorCharacters) kept.Append(buffer, 0, Math.Min(read, KeptErrorCharacters - kept.Length));
        }
        return kept.ToString();
    }

    public void Dispose()
    {
        if (cancel.IsCancellationRequested) return;
        cancel.Cancel();
        lock (processLock)
        {
            if (process != null) VideoTools.Kill(process);
        }
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
