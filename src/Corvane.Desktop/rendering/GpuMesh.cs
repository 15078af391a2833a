using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Num = System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Corvane.Desktop.Rendering;

/// <summary>One scene mesh as GPU buffers: positions, UVs, normals and colours, and a 32-bit
/// index buffer, so no mesh is ever cut down to raylib's 16-bit index range. Triangles are stored
/// with their winding reversed: the z mirror at the window's edge flips handedness, and reversing
/// here keeps the scene's front faces front-facing for the GPU's default.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly uint vertexArray;
    private readonly uint[] buffers;
    private readonly List<(int First, int Count)> ranges = new();
    // The triangles in facing groups, worked out off the main thread (by Arranger) so that the first frame of a new
    // mesh costs no more than before; until they are ready the mesh is drawn whole, which gives the same picture.
    private Arrangement? arranging;
    private FacingGroups? facing;
    // The index buffer's contents (as uploaded until the mesh is drawn in groups), read to gather the ranges a draw
    // takes and the triangles that may cover a pixel, and the mesh's positions, read to leave out the triangles that
    // cover no pixel (the mesh's own array: replaced, not changed, once drawn).
    private uint[]? arranged;
    private Vector3[]? positions;
    // The colour attribute's location when the mesh has no colour buffer, so that it reads white; -1 when it has one.
    private int whiteColorAttribute = -1;
    private static readonly float[] White = [1f, 1f, 1f, 1f];

    private GpuMesh(uint vertexArray, uint[] buffers, int elementCount, uint primitive, bool lit, int version,
        Arrangement? arranging)
    {
        this.arranging = arranging;
        this.vertexArray = vertexArray;
        this.buffers = buffers;
        ElementCount = elementCount;
        Primitive = primitive;
        HasNormals = lit;
        Version = version;
    }

    /// <summary>The mesh version these buffers hold.</summary>
    public int Version { get; }

    /// <summary>Number of indices to draw (0: nothing to draw).</summary>
    public int ElementCount { get; }

    public uint Primitive { get; }

    /// <summary>Whether the mesh brought vertex colours (without, it reads white for them).</summary>
    public bool HasColors => whiteColorAttribute < 0;

    /// <summary>Whether the mesh brought normals (so the light applies to it).</summary>
    public bool HasNormals { get; }

    /// <summary>Uploads <paramref name="mesh"/>; null when it has nothing drawable. Indices outside the
    /// vertex list make the whole mesh undrawable (the reason goes to <paramref name="problem"/>)
    /// rather than letting the GPU read past its buffers. The mesh's positions, UVs, normals and colours go to the
    /// GPU as they lie in its arrays, without a copy.</summary>
    public static GpuMesh? Upload(Mesh mesh, SceneShader shader, out string? problem)
    {
        problem = null;
        Vector3[] vertices = mesh.Vertices;
        int count = vertices.Length;
        int[] indices = mesh.GetIndices();
        uint primitive = mesh.Topology switch
        {
            MeshTopology.Points => NativeGl.Points,
            MeshTopology.Lines => NativeGl.Lines,
            MeshTopology.LineStrip => NativeGl.LineStrip,
            _ => NativeGl.Triangles,
        };
        int usable = primitive switch
        {
            NativeGl.Triangles => indices.Length - indices.Length % 3,
            NativeGl.Lines => indices.Length - indices.Length % 2,
            _ => indices.Length,
        };
        if (count == 0 || usable == 0) return null;

        // Read by the GPU's upload below and by nothing after it.
        uint[] elements = Scratch(ref elementScratch, usable);
        for (int i = 0; i < usable; i++)
        {
            int index = indices[i];
            if ((uint)index >= (uint)count)
            {
                problem = FormattableString.Invariant($"mesh \"{mesh.Name}\" has index {index} at {i} but {count} vertices; it is not drawn");
                return null;
            }
            elements[i] = (uint)index;
        }
        if (primitive == NativeGl.Triangles) ReverseWinding(elements, usable);

        Vector2[] uvSource = mesh.Uv;
        Vector3[] normalSource = mesh.Normals;
        bool hasUvs = uvSource is not null && uvSource.Length == count;
        bool hasNormals = normalSource is not null && normalSource.Length == count && primitive == NativeGl.Triangles;
        // A mesh without vertex colours is white all over: the attribute's constant value, not a buffer of it.
        Color[]? colorSource = mesh.Colors;
        bool hasColors = colorSource is not null && colorSource.Length == count;
        // What a mesh lacks of UVs and normals reads zero.
        float[] zeros = hasUvs && hasNormals ? [] : Scratch(ref zeroScratch, count * 3);

        uint vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        var buffers = new uint[5];
        fixed (Vector3* positions = vertices) buffers[0] = Attribute(shader.PositionAttribute, (float*)positions, count, 3);
        fixed (Vector2* uvs = hasUvs ? uvSource : null)
        fixed (float* zero = zeros)
            buffers[1] = Attribute(shader.UvAttribute, hasUvs ? (float*)uvs : zero, count, 2);
        fixed (Vector3* normals = hasNormals ? normalSource : null)
        fixed (float* zero = zeros)
            buffers[2] = Attribute(shader.NormalAttribute, hasNormals ? (float*)normals : zero, count, 3);
        if (hasColors)
            fixed (Color* colors = colorSource) buffers[3] = Attribute(shader.ColorAttribute, (float*)colors, count, 4);
        // The grouping reads the mesh's arrays where they lie, on its own thread: the mesh's arrays are only ever
        // replaced, not changed, once it is drawn (a change in place is followed by MarkChanged, which makes a
        // new upload that takes this one's place before it draws again).
        Arrangement? arranging = Arrangement.Of(mesh);
        if (arranging is not null)
        {
            // Worked out already, or under way, as the mesh was made: the groups are then ready for its first draw.
            if (prepared.TryGetValue(mesh, out Arrangement? early))
            {
                prepared.Remove(mesh);
                if (early.SameSource(arranging))
                {
                    arranging = early;
                    arranging.AwaitIfRunning(WaitBudget());
                }
                else early.Abandon();
            }
            if (arranging.Result is null && ReferenceEquals(arranging, early)) arranging.Want();
            else if (arranging.Result is null) Arranger.Add(arranging);
        }
        FacingGroups? ready = arranging?.Result?.Groups;
        fixed (uint* data = ready is not null ? arranging!.Result!.Elements : elements)
            buffers[4] = Rlgl.LoadVertexBufferElement(data, usable * sizeof(uint), false);
        Rlgl.DisableVertexArray();
        return new GpuMesh(vertexArray, buffers, usable, primitive, hasNormals, mesh.Version, arranging?.Result is null ? arranging : null)
        {
            whiteColorAttribute = hasColors ? -1 : shader.ColorAttribute,
            facing = ready,
            // Until its groups are ready a mesh to be grouped is drawn whole: its indices as uploaded, to sieve.
            arranged = ready is not null ? arranging!.Result!.Elements
                : arranging is not null && primitive == NativeGl.Triangles ? elements.AsSpan(0, usable).ToArray() : null,
            positions = arranging is not null && primitive == NativeGl.Triangles ? vertices : null,
        };
    }

    /// <summary>Arrangements started as their meshes were made, until the mesh's upload takes its own.</summary>
    private static readonly ConditionalWeakTable<Mesh, Arrangement> prepared = new();

    /// <summary>Starts working out the facing groups of <paramref name="mesh"/> on the grouping threads, now that it is
    /// made (on any thread; the mesh must not change until it is drawn), so that they are ready when it is first drawn:
    /// its upload takes them when the mesh is still the one they were worked out for, and works them out anew when
    /// it is not. Never throws: a mesh it cannot group is drawn whole.</summary>
    public static void Prepare(Mesh mesh)
    {
        try
        {
            if (Arrangement.Of(mesh) is not { } arrangement) return;
            prepared.AddOrUpdate(mesh, arrangement);
            Arranger.Add(arrangement);
        }
        catch (Exception)
        {
            // Only a head start: the upload groups the mesh as it would have without it.
        }
    }

    // How long uploads wait, together, for groups being worked out on other threads: the uploads of one frame
    // share one wait (the meshes of one Draw are grouped side by side), and a frame long after it waits anew.
    private const double UploadWaitMs = 2, UploadBurstMs = 100;
    private static long waitUntil;

    private static TimeSpan WaitBudget()
    {
        long now = Stopwatch.GetTimestamp();
        if (Stopwatch.GetElapsedTime(waitUntil, now).TotalMilliseconds > UploadBurstMs)
            waitUntil = now + (long)(UploadWaitMs * Stopwatch.Frequency / 1000);
        return waitUntil > now ? Stopwatch.GetElapsedTime(now, waitUntil) : TimeSpan.Zero;
    }

    // The upload's working arrays, kept for the next upload on the same thread (the one that owns the GL context).
    [ThreadStatic] private static uint[]? elementScratch;
    // Never written: zeros for what a mesh lacks.
    [ThreadStatic] private static float[]? zeroScratch;

    private static T[] Scratch<T>(ref T[]? scratch, int length) =>
        scratch is { } kept && kept.Length >= length ? kept : scratch = new T[Math.Max(length, 2 * (scratch?.Length ?? 0))];

    /// <summary>The triangles as the GPU's in facing groups, and the groups; none when the mesh is drawn whole.</summary>
    internal sealed record Outcome(uint[] Elements, FacingGroups? Groups);

    /// <summary>The facing groups of <paramref name="mesh"/> worked out here and now, as its upload's grouping works
    /// them out (<paramref name="stop"/> standing for the mesh's buffers being released); null for a mesh too small
    /// to group.</summary>
    internal static Outcome? ArrangeNow(Mesh mesh, CancellationToken stop = default) => Arrangement.Of(mesh)?.Settle(stop);

    /// <summary>Whether the groups that <see cref="Prepare"/> started on for <paramref name="mesh"/> are worked out
    /// and not yet taken by its upload.</summary>
    internal static bool PreparedReady(Mesh mesh) => prepared.TryGetValue(mesh, out Arrangement? early) && early.Result is not null;

    /// <summary>A large mesh's facing groups to work out, from the mesh's arrays as they were when it was made
    /// (see <see cref="Of"/>). Its draws say that it is still wanted (<see cref="Want"/>); one not drawn for
    /// <see cref="UnwantedAfterMs"/> when its turn comes is put aside until it is drawn again. One whose mesh's buffers
    /// are released (<see cref="Abandon"/>) stops, even half done, within a few hundred edges or a thousand triangles.</summary>
    private sealed class Arrangement(int[] indices, int count, Vector3[] vertices, Vector2[]? uvs, Vector3[]? normals, Color[]? colors, int version)
    {
        public const long UnwantedAfterMs = 250;
        private readonly int[] indices = indices;
        private readonly int count = count, version = version;
        private readonly Vector3[] vertices = vertices;
        private readonly Vector2[]? uvs = uvs;
        private readonly Vector3[]? normals = normals;
        private readonly Color[]? colors = colors;
        private const int Waiting = 0, Done = 1, PutAside = 2, Running = 3;

        private readonly CancellationTokenSource stop = new();
        private Outcome? result;
        private int state = Waiting;
        private long wanted = Environment.TickCount64;

        /// <summary>What the grouping of <paramref name="mesh"/> reads, as it is now; null when it is drawn whole.</summary>
        public static Arrangement? Of(Mesh mesh)
        {
            int[] indices = mesh.GetIndices();
            Vector3[] vertices = mesh.Vertices;
            int count = indices.Length - indices.Length % 3, vertexCount = vertices.Length;
            if (mesh.Topology != MeshTopology.Triangles || count / 3 < FacingGroups.MinTriangles || vertexCount == 0) return null;
            Vector2[]? uvs = mesh.Uv is { } uv && uv.Length == vertexCount ? uv : null;
            Vector3[]? normals = mesh.Normals is { } n && n.Length == vertexCount ? n : null;
            Color[]? colors = mesh.Colors is { } c && c.Length == vertexCount ? c : null;
            return new Arrangement(indices, count, vertices, uvs, normals, colors, mesh.Version);
        }

        /// <summary>Whether both read the same arrays of the same mesh version.</summary>
        public bool SameSource(Arrangement other) =>
            version == other.version && count == other.count && ReferenceEquals(indices, other.indices) && ReferenceEquals(vertices, other.vertices)
            && ReferenceEquals(uvs, other.uvs) && ReferenceEquals(normals, other.normals) && ReferenceEquals(colors, other.colors);

        /// <summary>The mesh's buffers are released: the groups are not worked out, or no further.</summary>
        public void Abandon()
        {
            try
            {
                stop.Cancel();
            }
            catch (AggregateException)
            {
                // No callbacks are registered; nothing else can fail.
            }
        }

        public bool Abandoned => stop.IsCancellationRequested;

        /// <summary>The outcome, once worked out; null before.</summary>
        public Outcome? Result => Volatile.Read(ref result);

        /// <summary>The mesh is being drawn: its groups are wanted (again, if they were put aside).</summary>
        public void Want()
        {
            Volatile.Write(ref wanted, Environment.TickCount64);
            if (Interlocked.CompareExchange(ref state, Waiting, PutAside) == PutAside) Arranger.Add(this);
        }

        /// <summary>Waits up to <paramref name="most"/> for the outcome when another thread is working it out.</summary>
        public void AwaitIfRunning(TimeSpan most)
        {
            if (Volatile.Read(ref state) != Running || most <= TimeSpan.Zero) return;
            lock (this)
            {
                long end = Stopwatch.GetTimestamp() + (long)(most.TotalSeconds * Stopwatch.Frequency);
                while (Volatile.Read(ref state) == Running)
                {
                    long left = end - Stopwatch.GetTimestamp();
                    if (left <= 0) return;
                    Monitor.Wait(this, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
                }
            }
        }

        /// <summary>The grouping itself, on the calling thread; drawn whole when it fails or is stopped by
        /// <paramref name="token"/> part way.</summary>
        public Outcome Settle(CancellationToken token)
        {
            try
            {
                var (elements, groups) = Arranged(indices, count, vertices, uvs, normals, colors, token);
                return new Outcome(elements, groups);
            }
            catch (Exception)
            {
                return new Outcome([], null); // drawn whole, as a mesh too small to group
            }
        }

        private bool Unwanted => Environment.TickCount64 - Volatile.Read(ref wanted) > UnwantedAfterMs;

        public void Run()
        {
            if (Abandoned) return;
            if (Unwanted)
            {
                if (Interlocked.CompareExchange(ref state, PutAside, Waiting) != Waiting) return;
                // A draw since the look above has found it put aside and added it again, or is about to; or it
                // wants it now and this run takes it back.
                if (Unwanted || Interlocked.CompareExchange(ref state, Waiting, PutAside) != PutAside) return;
            }
            // Taken by one thread only: a mesh prepared as it was made may also be queued again by its draws.
            if (Interlocked.CompareExchange(ref state, Running, Waiting) != Waiting) return;
            Volatile.Write(ref result, Settle(stop.Token));
            lock (this)
            {
                Volatile.Write(ref state, Done);
                Monitor.PulseAll(this);
            }
        }
    }

    /// <summary>Works out the facing groups of new large meshes on a few threads of their own, the newest meshes
    /// first, passing over those released or no longer drawn. On the thread pool the groups of a venue's meshes took
    /// the workers that the next draw makes its meshes on: a warm draw of five storeys waited behind the groups of
    /// the one before it, its shapes made one after another.</summary>
    private static class Arranger
    {
        private static readonly int Threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        private static readonly Stack<Arrangement> waiting = new();
        private static int started;

        public static Arrangement Add(Arrangement work)
        {
            lock (waiting)
            {
                waiting.Push(work);
                for (; started < Threads; started++) new Thread(Run) { IsBackground = true, Name = "facing groups" }.Start();
                Monitor.Pulse(waiting);
            }
            return work;
        }

        private static void Run()
        {
            while (true)
            {
                Arrangement next;
                lock (waiting)
                {
                    while (waiting.Count == 0) Monitor.Wait(waiting);
                    next = waiting.Pop();
                }
                next.Run();
            }
        }
    }

    /// <summary>The first <paramref name="count"/> indices as the GPU's triangles in facing groups, and the groups;
    /// the indices as they are, without groups, when one of them no longer names a vertex. The UVs, normals and
    /// colours the mesh brings (null where it has none, which read the same everywhere) are what a flat part's corners
    /// must agree in for it to be cut anew.</summary>
    private static (uint[] Elements, FacingGroups? Groups) Arranged(int[] indices, int count, Vector3[] vertices,
        Vector2[]? uvs, Vector3[]? normals, Color[]? colors, CancellationToken stop = default)
    {
        var sceneWound = new uint[count];
        for (int i = 0; i < count; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length) return (sceneWound, null);
            sceneWound[i] = (uint)indices[i];
        }
        // The mesh's own arrays, read in place: the grouping only reads them.
        ReadOnlySpan<Num.Vector3> positions = MemoryMarshal.Cast<Vector3, Num.Vector3>(vertices);
        if (count / 3 >= FacingGroups.MinTriangles)
            ShorterDiagonals.Apply(sceneWound, count / 3, positions, MemoryMarshal.Cast<Vector2, Num.Vector2>(uvs),
                MemoryMarshal.Cast<Vector3, Num.Vector3>(normals), MemoryMarshal.Cast<Color, Num.Vector4>(colors), stop);
        FacingGroups? groups = FacingGroups.Arrange(sceneWound, count, positions, stop);
        ReverseWinding(sceneWound, count);
        return (sceneWound, groups);
    }

    /// <summary>The mesh's triangles in groups, once they are worked out and in the index buffer; null before, and
    /// for meshes drawn whole.</summary>
    public FacingGroups? Groups
    {
        get
        {
            if (arranging is not null) arranging.Want();
            if (arranging?.Result is { } done)
            {
                arranging = null;
                if (done.Groups is { } groups)
                {
                    // The element buffer belongs to this mesh's vertex array: bound while it is replaced.
                    Rlgl.EnableVertexArray(vertexArray);
                    fixed (uint* data = done.Elements) Rlgl.UpdateVertexBufferElements(buffers[4], data, ElementCount * sizeof(uint), 0);
                    Rlgl.DisableVertexArray();
                    arranged = done.Elements;
                    facing = groups;
                }
            }
            return facing;
        }
    }

    /// <summary>Draws the mesh for a camera at <paramref name="eye"/> in the mesh's own space (for an orthographic
    /// camera: the direction from the mesh towards it), leaving out the triangle groups that face away from it (and,
    /// gathered into <paramref name="stream"/>, the triangles that cover no pixel by <paramref name="coverage"/>).</summary>
    public int Draw(System.Numerics.Vector3 eye, bool orthographic, ElementStream? stream, in PixelCoverage coverage)
    {
        if (Groups is not { } groups) return Draw(null, stream, coverage);
        groups.Ranges(eye, orthographic, ranges);
        return Draw(ranges, stream, coverage);
    }

    /// <summary>Draws the index ranges <paramref name="drawn"/> (first index, index count), or the whole mesh when
    /// null, and tells how many triangles (or other primitives' indices, for points and lines) it submitted. Ranges
    /// are gathered into <paramref name="stream"/> and drawn as one run, in the same order, leaving out the
    /// triangles that cover no pixel by <paramref name="coverage"/> (without a stream, drawn range by range from the
    /// mesh's own buffer; a single range is gathered only to leave triangles out).</summary>
    public int Draw(List<(int First, int Count)>? drawn, ElementStream? stream, in PixelCoverage coverage)
    {
        BindVertices();
        int submitted = 0;
        bool covering = coverage.Active && positions is not null && arranged is not null && stream is not null;
        if (drawn is null && covering)
        {
            // Drawn whole: one range, gathered to leave triangles out.
            ranges.Clear();
            ranges.Add((0, ElementCount));
            drawn = ranges;
        }
        if (drawn is null)
        {
            NativeGl.DrawElements(Primitive, ElementCount, 0);
            submitted = ElementCount;
        }
        else
        {
            foreach (var (_, count) in drawn) submitted += count;
            if ((drawn.Count > 1 || covering) && arranged is not null && stream is not null)
            {
                int start = stream.Gather(arranged, drawn, submitted, positions, covering ? coverage : default, out submitted);
                if (submitted > 0) NativeGl.DrawElements(Primitive, submitted, start);
                NativeGl.BindBuffer(NativeGl.ElementArrayBuffer, buffers[4]);
            }
            else NativeGl.DrawElements(Primitive, drawn);
        }
        Rlgl.DisableVertexArray();
        return Primitive == NativeGl.Triangles ? submitted / 3 : submitted;
    }

    /// <summary>The index buffer's contents and the mesh's positions when its triangles may be left out for covering no
    /// pixel (null otherwise), taken on the main thread for other threads to read while the frame is drawn.</summary>
    public (uint[] Elements, Vector3[] Positions, int Count)? Sievable =>
        arranged is not null && positions is not null ? (arranged, positions, ElementCount) : null;

    /// <summary>Draws the triangles <paramref name="elements"/> (indices of this mesh) through
    /// <paramref name="stream"/>, and tells how many there are.</summary>
    public int Draw(ReadOnlySpan<uint> elements, ElementStream stream)
    {
        if (elements.Length == 0) return 0;
        BindVertices();
        int start = stream.Write(elements);
        NativeGl.DrawElements(Primitive, elements.Length, start);
        NativeGl.BindBuffer(NativeGl.ElementArrayBuffer, buffers[4]);
        Rlgl.DisableVertexArray();
        return elements.Length / 3;
    }

    private void BindVertices()
    {
        Rlgl.EnableVertexArray(vertexArray);
        // The constant value belongs to the context, not to the vertex array: set for each draw that reads it.
        if (whiteColorAttribute >= 0)
            fixed (float* white = White) Rlgl.SetVertexAttributeDefault(whiteColorAttribute, white, (int)Raylib_cs.ShaderAttributeDataType.Vec4, 4);
    }

    public void Dispose()
    {
        arranging?.Abandon();
        foreach (uint buffer in buffers)
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        Rlgl.UnloadVertexArray(vertexArray);
    }

    /// <summary>Reverses the winding of the first <paramref name="count"/> indices' triangles: the z mirror at the
    /// window's edge flips handedness.</summary>
    private static void ReverseWinding(uint[] elements, int count)
    {
        for (int i = 0; i + 2 < count; i += 3) (elements[i + 1], elements[i + 2]) = (elements[i + 2], elements[i + 1]);
    }

    private static uint Attribute(int location, float* data, int vertexCount, int components)
    {
        uint buffer = Rlgl.LoadVertexBuffer(data, vertexCount * components * sizeof(float), false);
        Rlgl.SetVertexAttribute((uint)location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return buffer;
    }
}
