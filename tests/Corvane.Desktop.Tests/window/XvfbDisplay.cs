using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvane.Desktop.Tests.Window;

/// <summary>Makes sure window tests have an X display: the one they were started with (xvfb-run,
/// a desktop), or else a private Xvfb server started here and stopped when the test process ends.
/// Without either the window tests fail with a message saying so; they are never skipped.</summary>
public static class XvfbDisplay
{
    private static readonly object Gate = new();
    private static bool ready;
    private static Process? server;

    public static void Ensure()
    {
        lock (Gate)
        {
            if (ready) return;
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                ready = true;
                return;
            }
            string xvfb = FindOnPath("Xvfb")
                ?? throw new InvalidOperationException(
                    "window tests need a display: run them under xvfb-run, or install Xvfb (apt-get install xvfb xauth)");
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -noreset: no reset when the last window closes, so the next test never meets the server mid-reset.
            foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
                start.ArgumentList.Add(argument);
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
                throw new InvalidOperationException("Xvfb started but did not report its display");
            string display = ":" + line.Result.Trim();
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // The window library reads the process environment, which the managed copy does not reach.
            if (SetNativeEnvironment("DISPLAY", display, 1) != 0)
                throw new InvalidOperationException("DISPLAY could not be set for the window library");
            Process started = server;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { if (!started.HasExited) started.Kill(); } catch (InvalidOperationException) { }
            };
            ready = true;
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);
}
