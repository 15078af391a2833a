using System.Diagnostics;

namespace Corvane.Engine.Video;

/// <summary>Where the video programs are (ffmpeg decodes, ffprobe measures; the Debian package "ffmpeg" installs both)
/// and how they are started: always directly, with each argument passed on its own, never through a shell.</summary>
public static class VideoTools
{
    /// <summary>The ffmpeg program: a name looked up on the PATH, or a full path.</summary>
    public static string FfmpegPath { get; set; } = "ffmpeg";

    /// <summary>The ffprobe program, as <see cref="FfmpegPath"/>.</summary>
    public static string FfprobePath { get; set; } = "ffprobe";

    internal static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments) info.ArgumentList.Add(argument);
        return info;
    }

    /// <summary>Ends a started program and its children; never throws.</summary>
    internal static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception)
        {
            // Already gone, or never started.
        }
    }
}
