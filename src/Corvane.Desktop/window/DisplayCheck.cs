using System.Runtime.InteropServices;

namespace Corvane.Desktop.Window;

/// <summary>Makes sure there is a display to open a window on before raylib tries: on Linux raylib's
/// window library ends the process when it finds none, so the program checks first and says why.</summary>
internal static unsafe class DisplayCheck
{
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
            IntPtr connection = open(null);
            if (connection == IntPtr.Zero)
                throw new InvalidOperationException($"no display to open the window on: cannot connect to DISPLAY {display}");
            close(connection);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
