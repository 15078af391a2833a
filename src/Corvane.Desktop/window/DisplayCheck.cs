using System.Runtime.InteropServices;

namespace Corvane.Desktop.Window;

/// <summary>Makes sure there is a display to open a window on before raylib tries: on Linux raylib's
/// window library ends the process when it finds none, so the program checks first and says why. The display can
/// still go away between the check and the window (an X server that stops, another taking its number); raylib does
/// not stop at a failed window but goes on into a crash, so while the window is being made its library's failure
/// reports end the process at once with a clear error and <see cref="Program.ExitFailure"/>.</summary>
internal static unsafe class DisplayCheck
{
    // Window library errors that leave no window to go on with: not initialised, out of memory, no OpenGL, no
    // such OpenGL version, no such pixel format, no platform (no display).
    private static readonly int[] FatalWindowErrors = [0x10001, 0x10005, 0x10006, 0x10007, 0x10009, 0x1000E];
    private const string WindowErrorPrefix = "GLFW: Error: ";
    private const int ConnectAttempts = 5;
    private const int ConnectRetryMilliseconds = 200;

    /// <summary>True while raylib makes the window.</summary>
    public static bool OpeningWindow { get; set; }

    /// <summary>Sees each raylib log message while the window is being made, and ends the process when one says
    /// that the window cannot be made: raylib would go on and crash.</summary>
    public static void WatchWindowMessage(string message)
    {
        if (!OpeningWindow || !IsWindowFailure(message)) return;
        Console.Error.WriteLine("error: the window could not be opened: " + message);
        Console.Error.Flush();
        Environment.Exit(Program.ExitFailure);
    }

    internal static bool IsWindowFailure(string message)
    {
        if (message.Contains("Failed to initialize", StringComparison.Ordinal)) return true;
        if (!message.StartsWith(WindowErrorPrefix, StringComparison.Ordinal)) return false;
        ReadOnlySpan<char> rest = message.AsSpan(WindowErrorPrefix.Length);
        int end = rest.IndexOf(' ');
        return int.TryParse(end < 0 ? rest : rest[..end], System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int code) && FatalWindowErrors.Contains(code);
    }

    public static void EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new InvalidOperationException(
                "no display to open the window on: DISPLAY is not set (run under xvfb-run for a headless run)");
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return; // let the window library report it
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            // A server can refuse for a moment (while it resets after its last client left): a few tries.
            IntPtr connection = open(null);
            for (int attempt = 1; connection == IntPtr.Zero && attempt < ConnectAttempts; attempt++)
            {
                Thread.Sleep(ConnectRetryMilliseconds);
                connection = open(null);
            }
            if (connection == IntPtr.Zero)
                throw new InvalidOperationException($"no display to open the window on: cannot connect to DISPLAY {display}");
            try
            {
                if (!HasOpenGL(connection))
                    throw new InvalidOperationException($"the display {display} has no OpenGL (GLX), so the window cannot be opened");
            }
            finally
            {
                close(connection);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    // Whether the X server offers OpenGL; true when the OpenGL library cannot be asked (the window library reports it).
    private static bool HasOpenGL(IntPtr connection)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr address)) return true;
            var query = (delegate* unmanaged<IntPtr, int*, int*, int>)address;
            int error, eventBase;
            return query(connection, &error, &eventBase) != 0;
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
