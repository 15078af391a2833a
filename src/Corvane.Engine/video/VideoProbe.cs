/*
 * Runs ffprobe once per call and turns the key=value lines it prints into the VideoInfo that sizes
 * VideoPlayer's texture and VideoFrameReader's buffers. VideoPlayer.Prepare calls Measure from a
 * pool thread, which it blocks until the program exits, times out or is cancelled. Measure hands
 * frame rate texts to Rate and ffprobe's error output to FirstLine, which VideoFrameReader also
 * uses for ffmpeg's. No state is kept between calls.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Corvane.Engine.Video;

/// <summary>Measures a video with ffprobe (frame size and rate of its first picture stream). Runs on a worker thread;
/// gives null and the reason when the program is missing, the source cannot be opened, or it has no picture stream.</summary>
internal static class VideoProbe
{
    /// <summary>Longest a measurement may take (a slow network source), after which the program is ended.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>Largest frame accepted: 4096 x 4096 pixels (64 MiB a frame as RGBA).</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>Frames a second assumed when the source gives none.</summary>
    public const double DefaultFrameRate = 30.0;

    public static VideoInfo? Measure(VideoAddress address, CancellationToken cancel, out string? error)
    {
        error = null;
        if (address.IsFile && !File.Exists(address.FilePath)) { error = "there is no video file \"" + address.FilePath + "\""; return null; }
        var arguments = new[]
        {
            "-v", "error", "-protocol_whitelist", address.AllowedProtocols,
            "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate",
            "-of", "default=noprint_wrappers=1", "-i", address.Input,
        };
        using var process = new Process { StartInfo = VideoTools.StartInfo(VideoTools.FfprobePath, arguments) };
        try
        {
            process.Start();
        }
        catch (Win32Exception ex)
        {
            error = "ffprobe could not be started (" + ex.Message + "); install the ffmpeg package";
            return null;
        }
        process.StandardInput.Close();
        // Both streams are read while the program runs: if one were left unread, its pipe could
        // fill, and ffprobe would block on writing and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync(cancel);
        Task<string> errors = process.StandardError.ReadToEndAsync(cancel);
        try
        {
            // Wait returns false on timeout, but a cancelled token makes it throw an
            // AggregateException, so the two endings are told apart below.
            if (!process.WaitForExitAsync(cancel).Wait(Timeout))
            {
                VideoTools.Kill(process);
                error = "ffprobe did not finish within " + Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";
                return null;
            }
        }
        catch (AggregateException)
        {
            VideoTools.Kill(process);
            error = "the measurement was cancelled";
            return null;
        }
        string text = output.Result;
        if (process.ExitCode != 0)
        {
            error = "ffprobe failed: " + FirstLine(errors.Result);
            return null;
        }
        int width = 0, height = 0;
        double rate = 0;
        foreach (string line in text.Split('\n'))
        {
            string[] pair = line.Trim().Split('=', 2);
            if (pair.Length != 2) continue;
            switch (pair[0])
            {
                case "width": int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out width); break;
                case "height": int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out height); break;
                // A positive average wins whichever line comes first; "0/0" gives 0 and keeps a
                // rate already taken from r_frame_rate.
                case "avg_frame_rate": rate = Rate(pair[1]) is > 0 and var avg ? avg : rate; break;
                case "r_frame_rate": if (rate <= 0) rate = Rate(pair[1]); break;
            }
        }
        // TryParse leaves 0 for text that is not a number, so an unreadable size ends here just
        // like a missing one.
        if (width <= 0 || height <= 0) { error = "the source has no picture stream"; return null; }
        // Multiplied as long because 65536 x 65536 would wrap to 0 as int. The limit also keeps
        // VideoFrameReader's width * height * 4 within int.
        if ((long)width * height > MaxPixels) { error = FormattableString.Invariant($"the video's frames ({width}x{height}) are larger than {MaxPixels} pixels"); return null; }
        // Written as a negation so that NaN, which fails every comparison, also gets the default.
        if (!(rate > 0 && rate <= 1000)) rate = DefaultFrameRate;
        return new VideoInfo(width, height, rate);
    }

    /// <summary>
    /// Reads a fraction or a plain number: "30000/1001" gives about 29.97, "25" gives 25.
    /// Unreadable text or a zero denominator gives 0, meaning no rate.
    /// </summary>
    private static double Rate(string text)
    {
        string[] parts = text.Trim().Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double numerator)) return 0;
        if (parts.Length == 1) return numerator;
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double denominator) || denominator == 0) return 0;
        return numerator / denominator;
    }

    internal static string FirstLine(string text)
    {
        string trimmed = text.Trim();
        int end = trimmed.IndexOf('\n');
        string line = end < 0 ? trimmed : trimmed[..end].Trim();
        return line.Length == 0 ? "no message" : line.Length > 300 ? line[..300] : line;
    }
}
