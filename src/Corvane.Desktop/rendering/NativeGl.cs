/*
 * Calls OpenGL directly through static unmanaged function pointers that Load fills in by name.
 * Load has to run with the window's context current before any wrapper is used, since the wrappers
 * call through their pointers without a null check. Resolve throws when a required function is
 * missing, while TryResolve leaves a null pointer for an optional one. The DrawElements overload
 * for ranges copes with such a null itself, and HasShaderStorage being true guarantees that
 * BindBufferBase and MemoryBarrier can be called. The wrappers act on whatever is bound or enabled
 * in the context, so they belong on the thread that holds it.
 */
using System.Runtime.InteropServices;

namespace Corvane.Desktop.Rendering;

/// <summary>The few OpenGL calls raylib's own layer does not offer: indexed draws with 32-bit
/// indices, draws of any topology, a depth-only clear, the point size, the colour mask, polygon offset and
/// occlusion queries. The function pointers are the ones raylib's loader resolved (so they belong to the window's
/// context); where raylib does not export them, the system's GL library gives them (all are GL 1.1 entry points
/// but the queries, which are GL 1.5 and 3.3).</summary>
internal static unsafe class NativeGl
{
    public const uint Points = 0x0000;
    public const uint Lines = 0x0001;
    public const uint LineStrip = 0x0003;
    public const uint Triangles = 0x0004;
    public const uint UnsignedInt = 0x1405;
    /// <summary>
    /// The three buffer bits may be combined in one Clear: colour and depth together are 0x4000 |
    /// 0x0100 = 0x4100.
    /// </summary>
    public const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;
    public const uint StencilBufferBit = 0x00000400;
    public const uint StencilTest = 0x0B90;
    public const uint StencilBits = 0x0D57;
    public const uint Less = 0x0201, Equal = 0x0202, Greater = 0x0204, Always = 0x0207;
    public const uint Keep = 0x1E00, Replace = 0x1E01;
    public const uint PolygonOffsetFill = 0x8037;
    public const uint DepthFunc = 0x0B74;
    public const uint LessOrEqual = 0x0203;
    public const uint AnySamplesPassed = 0x8C2F;
    public const uint QueryResult = 0x8866;
    public const uint ShaderStorageBuffer = 0x90D2;
    public const uint DynamicRead = 0x88E9;
    public const uint BufferUpdateBarrierBit = 0x00000200;
    public const uint ElementArrayBuffer = 0x8893;
    public const uint StreamDraw = 0x88E0;
    /// <summary>
    /// These combine into one access value, 0x0026 for all three. Invalidating drops the old
    /// contents of the range, so everything read later must be written again. Unsynchronized means
    /// GL does not wait for pending draws, so the caller must keep off ranges the GPU may still be
    /// reading.
    /// </summary>
    public const uint MapWriteBit = 0x0002, MapInvalidateRangeBit = 0x0004, MapUnsynchronizedBit = 0x0020;
    private const uint MajorVersion = 0x821B, MinorVersion = 0x821C;

    /// <summary>Whether the context has shader storage buffers (GL 4.3).</summary>
    public static bool HasShaderStorage { get; private set; }

    /// <summary>
    /// The signatures must match the C prototypes exactly, because the casts in Load check nothing
    /// and a wrong parameter type would corrupt the call. The pointers are null until Load runs.
    /// </summary>
    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static delegate* unmanaged<uint, int*, uint, void**, int, void> multiDrawElements;
    private static delegate* unmanaged<uint, void> clear;
    private static delegate* unmanaged<float, void> pointSize;
    private static delegate* unmanaged<byte, byte, byte, byte, void> colorMask;
    private static delegate* unmanaged<float, float, void> polygonOffset;
    private static delegate* unmanaged<uint, void> enable, disable;
    private static delegate* unmanaged<uint, int*, void> getIntegerv;
    private static delegate* unmanaged<uint, int, uint, void> stencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> stencilOp;
    private static delegate* unmanaged<uint, void> stencilMask, depthFunc;
    private static delegate* unmanaged<int, uint*, void> genQueries, deleteQueries;
    private static delegate* unmanaged<uint, uint, void> beginQuery;
    private static delegate* unmanaged<uint, void> endQuery;
    private static delegate* unmanaged<uint, uint, uint*, void> getQueryObjectuiv;
    private static delegate* unmanaged<int, uint*, void> genBuffers, deleteBuffers;
    private static delegate* unmanaged<uint, uint, void> bindBuffer;
    private static delegate* unmanaged<uint, uint, uint, void> bindBufferBase;
    private static delegate* unmanaged<uint, nint, void*, uint, void> bufferData;
    private static delegate* unmanaged<uint, nint, nint, void*, void> bufferSubData, getBufferSubData;
    private static delegate* unmanaged<uint, void> memoryBarrier;
    private static delegate* unmanaged<uint, nint, nint, uint, void*> mapBufferRange;
    private static delegate* unmanaged<uint, byte> unmapBuffer;

    /// <summary>Resolves the calls for the window just opened. Every window resolves them anew: closing
    /// a window may unload the GL driver, and a later window's driver may sit elsewhere.</summary>
    public static void Load()
    {
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Resolve("glDrawElements");
        drawArrays = (delegate* unmanaged<uint, int, int, void>)Resolve("glDrawArrays");
        // Optional: a null here makes the range overload of DrawElements issue one draw per range
        // instead.
        multiDrawElements = (delegate* unmanaged<uint, int*, uint, void**, int, void>)TryResolve("glMultiDrawElements");
        clear = (delegate* unmanaged<uint, void>)Resolve("glClear");
        pointSize = (delegate* unmanaged<float, void>)Resolve("glPointSize");
        colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Resolve("glColorMask");
        polygonOffset = (delegate* unmanaged<float, float, void>)Resolve("glPolygonOffset");
        enable = (delegate* unmanaged<uint, void>)Resolve("glEnable");
        disable = (delegate* unmanaged<uint, void>)Resolve("glDisable");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)Resolve("glGetIntegerv");
        stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Resolve("glStencilFunc");
        stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Resolve("glStencilOp");
        stencilMask = (delegate* unmanaged<uint, void>)Resolve("glStencilMask");
        depthFunc = (delegate* unmanaged<uint, void>)Resolve("glDepthFunc");
        genQueries = (delegate* unmanaged<int, uint*, void>)Resolve("glGenQueries");
        deleteQueries = (delegate* unmanaged<int, uint*, void>)Resolve("glDeleteQueries");
        beginQuery = (delegate* unmanaged<uint, uint, void>)Resolve("glBeginQuery");
        endQuery = (delegate* unmanaged<uint, void>)Resolve("glEndQuery");
        getQueryObjectuiv = (delegate* unmanaged<uint, uint, uint*, void>)Resolve("glGetQueryObjectuiv");
        genBuffers = (delegate* unmanaged<int, uint*, void>)Resolve("glGenBuffers");
        deleteBuffers = (delegate* unmanaged<int, uint*, void>)Resolve("glDeleteBuffers");
        bindBuffer = (delegate* unmanaged<uint, uint, void>)Resolve("glBindBuffer");
        bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Resolve("glBufferData");
        bufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Resolve("glBufferSubData");
        getBufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Resolve("glGetBufferSubData");
        mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Resolve("glMapBufferRange");
        unmapBuffer = (delegate* unmanaged<uint, byte>)Resolve("glUnmapBuffer");
        // GL 4.3: shader storage; absent on older contexts, which then fall back to one query per box.
        bindBufferBase = (delegate* unmanaged<uint, uint, uint, void>)TryResolve("glBindBufferBase");
        memoryBarrier = (delegate* unmanaged<uint, void>)TryResolve("glMemoryBarrier");
        // This calls through getIntegerv, so it must stay below the line that resolves it. A
        // context too old to know these names leaves the values at 0, which counts as no shader
        // storage.
        int major = GetInteger(MajorVersion), minor = GetInteger(MinorVersion);
        // Version 4.2 gives false, 4.3 and 5.0 give true, but only if both optional pointers were
        // found too; a function can be exported by a library although the context does not support
        // it.
        HasShaderStorage = (major > 4 || (major == 4 && minor >= 3)) && bindBufferBase != null && memoryBarrier != null;
    }

    /// <summary>Draws <paramref name="count"/> 32-bit indices of the bound element buffer from index <paramref name="first"/> on.</summary>
    public static void DrawElements(uint mode, int count, int first) => drawElements(mode, count, UnsignedInt, (void*)((nint)first * sizeof(uint)));

    /// <summary>Draws the 32-bit index ranges (first index, index count) in turn, in one call where the context has
    /// it (GL 1.4): a software GPU checks its state once for the call instead of once for each range.</summary>
    public static void DrawElements(uint mode, List<(int First, int Count)> ranges)
    {
        // A single range gains nothing from the multi-draw call, so it takes the plain path as
        // well.
        if (multiDrawElements == null || ranges.Count == 1)
        {
            foreach (var (first, count) in ranges) DrawElements(mode, count, first);
            return;
        }
        // The scratch arrays are kept between calls and only grow, so steady drawing allocates
        // nothing.
        if (multiCounts.Length < ranges.Count)
        {
            // At least doubling keeps regrowth rare: from 64 entries, 65 ranges give 128, while
            // 200 ranges give exactly 200.
            multiCounts = new int[Math.Max(ranges.Count, 2 * multiCounts.Length)];
            // Sized from the new counts array, so that the one length check above holds for both
            // arrays.
            multiOffsets = new nint[multiCounts.Length];
        }
        for (int i = 0; i < ranges.Count; i++)
        {
            multiCounts[i] = ranges[i].Count;
            // GL takes byte offsets into the bound element buffer, not index numbers: first index
            // 6 becomes 24. Widening to nint before multiplying keeps large indices from
            // overflowing an int.
            multiOffsets[i] = (nint)ranges[i].First * sizeof(uint);
        }
        // Both arrays stay pinned for the length of the call. An nint is as wide as a pointer, so
        // the offsets can be passed as GL's array of pointers. Entries beyond ranges.Count may be
        // left from an earlier call and are not read, as the count is passed separately.
        fixed (int* counts = multiCounts)
        fixed (nint* offsets = multiOffsets)
            multiDrawElements(mode, counts, UnsignedInt, (void**)offsets, ranges.Count);
    }

    private static int[] multiCounts = new int[64];
    private static nint[] multiOffsets = new nint[64];

    public static void DrawArrays(uint mode, int count) => drawArrays(mode, 0, count);

    /// <summary>
    /// Clearing obeys the write masks: with ColorMask(false) or a stencil mask of 0 in force, that
    /// buffer keeps its contents.
    /// </summary>
    public static void Clear(uint mask) => clear(mask);

    public static void PointSize(float size) => pointSize(size);

    public static void ColorMask(bool write)
    {
        // GL's boolean is one byte, hence the conversion; all four channels are switched together.
        byte on = write ? (byte)1 : (byte)0;
        colorMask(on, on, on, on);
    }

    /// <summary>
    /// The reference stands on the left of the comparison, and both sides are masked first: Greater
    /// with reference 1 passes where 0 is stored and fails where 1 is.
    /// </summary>
    public static void StencilFunc(uint function, int reference, uint mask) => stencilFunc(function, reference, mask);

    public static void StencilOp(uint stencilFails, uint depthFails, uint passes) => stencilOp(stencilFails, depthFails, passes);

    public static void StencilMask(uint mask) => stencilMask(mask);

    public static void DepthFunction(uint function) => depthFunc(function);

    /// <summary>
    /// Has an effect on filled polygons only while PolygonOffsetFill is enabled.
    /// </summary>
    public static void PolygonOffset(float factor, float units) => polygonOffset(factor, units);

    public static void Enable(uint capability) => enable(capability);

    public static void Disable(uint capability) => disable(capability);

    /// <summary>
    /// Only for names that yield a single integer: GL writes as many values as the name has, and
    /// there is room for one.
    /// </summary>
    public static int GetInteger(uint name)
    {
        int value = 0;
        getIntegerv(name, &value);
        return value;
    }

    public static void GenQueries(Span<uint> ids)
    {
        fixed (uint* data = ids) genQueries(ids.Length, data);
    }

    public static void DeleteQueries(ReadOnlySpan<uint> ids)
    {
        fixed (uint* data = ids) deleteQueries(ids.Length, data);
    }

    public static uint GenBuffer()
    {
        uint id = 0;
        genBuffers(1, &id);
        return id;
    }

    public static void DeleteBuffer(uint id) => deleteBuffers(1, &id);

    public static void BindBuffer(uint target, uint id) => bindBuffer(target, id);

    public static void BindBufferBase(uint target, uint index, uint id) => bindBufferBase(target, index, id);

    /// <summary>
    /// Passing null reserves size bytes without filling them, so the contents are undefined until
    /// written. Calling it again replaces the buffer's previous storage.
    /// </summary>
    public static void BufferData(uint target, nint size, uint usage) => bufferData(target, size, null, usage);

    public static void BufferSubData<T>(uint target, nint offset, ReadOnlySpan<T> data) where T : unmanaged
    {
        // The offset and the size GL receives are in bytes, while the span counts elements: 10
        // uints are sent as 40 bytes. The range must lie within storage already made by
        // BufferData.
        fixed (T* pointer = data) bufferSubData(target, offset, data.Length * sizeof(T), pointer);
    }

    /// <summary>Reads the bound buffer back, waiting for the GPU to finish writing it.</summary>
    public static void GetBufferSubData<T>(uint target, nint offset, Span<T> data) where T : unmanaged
    {
        fixed (T* pointer = data) getBufferSubData(target, offset, data.Length * sizeof(T), pointer);
    }

    /// <summary>Maps <paramref name="length"/> bytes of the bound buffer from <paramref name="offset"/> on (GL 3.0);
    /// null when it cannot.</summary>
    public static void* MapBufferRange(uint target, nint offset, nint length, uint access) => mapBufferRange(target, offset, length, access);

    /// <summary>
    /// The pointer from MapBufferRange is invalid after this, and a buffer mapped this way must be
    /// unmapped before a draw reads it.
    /// </summary>
    public static void UnmapBuffer(uint target) => unmapBuffer(target);

    /// <summary>
    /// Needed between a shader's writes to a storage buffer and reading them back: with
    /// BufferUpdateBarrierBit, a later GetBufferSubData sees them.
    /// </summary>
    public static void MemoryBarrier(uint barriers) => memoryBarrier(barriers);

    /// <summary>
    /// Must be paired with EndQuery on the same target, with no second query begun on that target
    /// in between.
    /// </summary>
    public static void BeginQuery(uint target, uint id) => beginQuery(target, id);

    public static void EndQuery(uint target) => endQuery(target);

    /// <summary>The query's result, waiting for it (the first wait sends every queued command to the GPU).</summary>
    public static uint QueryResultOf(uint id)
    {
        // Ask only after EndQuery for this id. For AnySamplesPassed the result is 0 when nothing
        // passed and nonzero otherwise.
        uint value = 0;
        getQueryObjectuiv(id, QueryResult, &value);
        return value;
    }

    private static IntPtr Resolve(string name)
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out IntPtr raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out IntPtr slot))
        {
            // The export is a variable that holds the function's address, not the function itself,
            // so it is read through once. A zero means the loader did not find the function, and
            // the search goes on below.
            IntPtr function = *(IntPtr*)slot;
            if (function != IntPtr.Zero) return function;
        }
        // Here the export is the function itself, so its address is returned without reading
        // through it.
        foreach (string library in SystemGlLibraries())
        {
            if (NativeLibrary.TryLoad(library, out IntPtr gl) && NativeLibrary.TryGetExport(gl, name, out IntPtr function))
                return function;
        }
        throw new InvalidOperationException($"the OpenGL function {name} could not be found");
    }

    /// <summary>
    /// Turns only the not-found exception from Resolve into a null pointer, which callers must test
    /// before use.
    /// </summary>
    private static IntPtr TryResolve(string name)
    {
        try
        {
            return Resolve(name);
        }
        catch (InvalidOperationException)
        {
            return IntPtr.Zero;
        }
    }

    private static IEnumerable<string> SystemGlLibraries()
    {
        if (OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        // Every other system lands here; the versioned name comes first because the plain one is
        // often installed only with development packages.
        return ["libGL.so.1", "libGL.so"];
    }
}
