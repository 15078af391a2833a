using System.Runtime.InteropServices;

namespace Corvane.Desktop.Rendering;

/// <summary>The few OpenGL calls raylib's own layer does not offer: indexed draws with 32-bit
/// indices, draws of any topology, a depth-only clear and the point size. The function pointers
/// are the ones raylib's loader resolved (so they belong to the window's context); where raylib
/// does not export them, the system's GL library gives them (all are GL 1.1 entry points).</summary>
internal static unsafe class NativeGl
{
    public const uint Points = 0x0000;
    public const uint Lines = 0x0001;
    public const uint LineStrip = 0x0003;
    public const uint Triangles = 0x0004;
    public const uint UnsignedInt = 0x1405;
    public const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;

    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static delegate* unmanaged<uint, void> clear;
    private static delegate* unmanaged<float, void> pointSize;

    /// <summary>Resolves the calls for the window just opened. Every window resolves them anew: closing
    /// a window may unload the GL driver, and a later window's driver may sit elsewhere.</summary>
    public static void Load()
    {
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Resolve("glDrawElements");
        drawArrays = (delegate* unmanaged<uint, int, int, void>)Resolve("glDrawArrays");
        clear = (delegate* unmanaged<uint, void>)Resolve("glClear");
        pointSize = (delegate* unmanaged<float, void>)Resolve("glPointSize");
    }

    /// <summary>Draws <paramref name="count"/> 32-bit indices of the bound element buffer from index <paramref name="first"/> on.</summary>
    public static void DrawElements(uint mode, int count, int first) => drawElements(mode, count, UnsignedInt, (void*)((nint)first * sizeof(uint)));

    public static void DrawArrays(uint mode, int count) => drawArrays(mode, 0, count);

    public static void Clear(uint mask) => clear(mask);

    public static void PointSize(float size) => pointSize(size);

    private static IntPtr Resolve(string name)
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out IntPtr raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out IntPtr slot))
        {
            IntPtr function = *(IntPtr*)slot;
            if (function != IntPtr.Zero) return function;
        }
        foreach (string library in SystemGlLibraries())
        {
            if (NativeLibrary.TryLoad(library, out IntPtr gl) && NativeLibrary.TryGetExport(gl, name, out IntPtr function))
                return function;
        }
        throw new InvalidOperationException($"the OpenGL function {name} could not be found");
    }

    private static IEnumerable<string> SystemGlLibraries()
    {
        if (OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so"];
    }
}
