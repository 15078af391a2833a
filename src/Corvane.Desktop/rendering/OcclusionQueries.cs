using Raylib_cs;
using Num = System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>Asks the GPU which of a frame's boxes would show any pixel in front of what the depth buffer holds now:
/// all boxes are drawn in one draw with colour and depth writes off, each pixel that passes the depth test marking
/// its box in a storage buffer (or, on a context without storage buffers, each box inside its own occlusion query),
/// and the results are read once, so a frame waits for the GPU once. A box that shows no pixel hides everything inside it from the
/// camera, whatever is drawn later: later draws only bring the depth buffer nearer. Boxes are drawn with a small
/// depth offset towards the camera, so a surface lying on a box's face never fails against the box's own depth;
/// only the faces turned towards the camera are drawn (a ray from the camera to anything inside enters through one
/// of them), worked out here, so a mirroring placement needs no care.</summary>
internal sealed unsafe class OcclusionQueries : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    // Marks the box of every pixel that passes the depth test; the test runs before the shader, so a pixel behind
    // the depth buffer marks nothing.
    private const string StorageVertexSource = """
        #version 430
        in vec3 vertexPosition;
        uniform mat4 mvp;
        flat out int box;
        void main()
        {
            box = gl_VertexID / 8;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string StorageFragmentSource = """
        #version 430
        layout(early_fragment_tests) in;
        flat in int box;
        layout(std430, binding = 0) buffer Shown { uint shown[]; };
        out vec4 finalColor;
        void main()
        {
            // Read first: once a box is marked, its other pixels write nothing the other threads would have to see.
            if (shown[box] == 0u) shown[box] = 1u;
            finalColor = vec4(0.0);
        }
        """;

    private const int CornersPerBox = 8, IndicesPerFace = 6;

    // The four corners of each face of a box whose corner i lies at (x, y, z) = (i & 1, i >> 1 & 1, i >> 2 & 1),
    // in turn round the face.
    private static readonly int[] FaceCorners =
    [
        0, 2, 3, 1, // z low
        4, 5, 7, 6, // z high
        0, 1, 5, 4, // y low
        2, 6, 7, 3, // y high
        0, 4, 6, 2, // x low
        1, 3, 7, 5, // x high
    ];

    private readonly Shader shader;
    private readonly int mvp, position;
    private readonly uint vertexArray;
    private uint vertexBuffer, indexBuffer;
    private int capacity, indexCapacity;
    private float[] corners = new float[64 * CornersPerBox * 3];
    // The faces drawn, two triangles each, and each box's run of indices.
    private uint[] indices = new uint[64 * 3 * IndicesPerFace];
    private int indexCount;
    private (int First, int Count)[] boxIndices = new (int, int)[64];
    private uint[] queries = [];
    private int count;
    // With storage buffers: the buffer the boxes mark, its size in boxes, and the marks read back.
    private readonly bool storage;
    private uint marks;
    private int marksCapacity;
    private uint[] shown = [];
    private bool read;

    public OcclusionQueries()
    {
        if (NativeGl.HasShaderStorage)
        {
            shader = Raylib.LoadShaderFromMemory(StorageVertexSource, StorageFragmentSource);
            storage = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        }
        if (!storage) shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the occlusion shader did not compile");
        mvp = Raylib.GetShaderLocation(shader, "mvp");
        position = Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        if (position < 0) throw new InvalidOperationException("the occlusion shader has no attribute vertexPosition");
        vertexArray = Rlgl.LoadVertexArray();
        // Whether the depth test passes equal depths: what is drawn before the boxes must win ties the way the full
        // draw lets them win, so the renderer relies on it.
        DepthTestPassesEqual = NativeGl.GetInteger(NativeGl.DepthFunc) == NativeGl.LessOrEqual;
    }

    /// <summary>Whether the context's depth test lets a fragment at the stored depth through.</summary>
    public bool DepthTestPassesEqual { get; }

    /// <summary>Boxes added since <see cref="Clear"/>.</summary>
    public int Count => count;

    /// <summary>Forgets the boxes (and results) of the last round.</summary>
    public void Clear() => count = indexCount = 0;

    /// <summary>Adds a box given by its eight world-space corners (corner i at the low or high end of each axis as
    /// bits 0, 1 and 2 of i say), seen by a camera at <paramref name="eye"/> (for an orthographic camera: the
    /// direction towards it), and tells its number. The camera must lie outside the box.</summary>
    public int Add(ReadOnlySpan<Num.Vector3> boxCorners, Num.Vector3 eye, bool orthographic)
    {
        if ((count + 1) * CornersPerBox * 3 > corners.Length) Array.Resize(ref corners, corners.Length * 2);
        if (count + 1 > boxIndices.Length) Array.Resize(ref boxIndices, boxIndices.Length * 2);
        if (indexCount + 6 * IndicesPerFace > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        int at = count * CornersPerBox * 3;
        Num.Vector3 centre = Num.Vector3.Zero;
        for (int i = 0; i < CornersPerBox; i++)
        {
            corners[at + 3 * i] = boxCorners[i].X;
            corners[at + 3 * i + 1] = boxCorners[i].Y;
            corners[at + 3 * i + 2] = boxCorners[i].Z;
            centre += boxCorners[i] / CornersPerBox;
        }
        int first = indexCount;
        uint vertex = (uint)(count * CornersPerBox);
        for (int f = 0; f < 6; f++)
        {
            Num.Vector3 a = boxCorners[FaceCorners[4 * f]], b = boxCorners[FaceCorners[4 * f + 1]], c = boxCorners[FaceCorners[4 * f + 2]];
            Num.Vector3 d = boxCorners[FaceCorners[4 * f + 3]], faceCentre = (a + b + c + d) * 0.25f;
            Num.Vector3 outward = Num.Vector3.Cross(b - a, d - a);
            if (Num.Vector3.Dot(outward, faceCentre - centre) < 0f) outward = -outward;
            float towards = Num.Vector3.Dot(outward, orthographic ? eye : eye - faceCentre);
            // A face seen edge-on or from behind shows nothing the faces turned towards the camera do not; one that
            // is neither (or not a number) is drawn.
            if (towards < 0f) continue;
            foreach (int k in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3]) indices[indexCount++] = vertex + (uint)FaceCorners[4 * f + k];
        }
        boxIndices[count] = (first, indexCount - first);
        return count++;
    }

    /// <summary>Draws every box added, each in its own query, against the current depth buffer, leaving the colour
    /// and depth buffers as they were. The caller's shader, culling and masks are changed: set them again.</summary>
    public void Run(Num.Matrix4x4 viewProjection)
    {
        if (count == 0) return;
        Upload();
        read = false;
        if (storage) PrepareMarks();
        else if (queries.Length < count)
        {
            int old = queries.Length;
            Array.Resize(ref queries, Math.Max(count, 2 * old));
            NativeGl.GenQueries(queries.AsSpan(old));
        }
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvp, viewProjection);
        NativeGl.ColorMask(false);
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        NativeGl.Enable(NativeGl.PolygonOffsetFill);
        NativeGl.PolygonOffset(-1f, -8f);
        Rlgl.EnableVertexArray(vertexArray);
        if (storage)
        {
            NativeGl.DrawElements(NativeGl.Triangles, indexCount, 0);
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                NativeGl.BeginQuery(NativeGl.AnySamplesPassed, queries[i]);
                NativeGl.DrawElements(NativeGl.Triangles, boxIndices[i].Count, boxIndices[i].First);
                NativeGl.EndQuery(NativeGl.AnySamplesPassed);
            }
        }
        Rlgl.DisableVertexArray();
        NativeGl.Disable(NativeGl.PolygonOffsetFill);
        NativeGl.ColorMask(true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
    }

    /// <summary>Whether box <paramref name="box"/> of the last <see cref="Run"/> showed any pixel.</summary>
    public bool Passed(int box)
    {
        if (!storage) return NativeGl.QueryResultOf(queries[box]) != 0;
        if (!read)
        {
            NativeGl.MemoryBarrier(NativeGl.BufferUpdateBarrierBit);
            NativeGl.BindBuffer(NativeGl.ShaderStorageBuffer, marks);
            NativeGl.GetBufferSubData(NativeGl.ShaderStorageBuffer, 0, shown.AsSpan(0, count));
            NativeGl.BindBuffer(NativeGl.ShaderStorageBuffer, 0);
            read = true;
        }
        return shown[box] != 0;
    }

    /// <summary>Clears the marks of the boxes about to be drawn, growing the buffer as needed, and binds it.</summary>
    private void PrepareMarks()
    {
        if (marks == 0) marks = NativeGl.GenBuffer();
        NativeGl.BindBuffer(NativeGl.ShaderStorageBuffer, marks);
        if (count > marksCapacity)
        {
            marksCapacity = Math.Max(count, 2 * marksCapacity);
            NativeGl.BufferData(NativeGl.ShaderStorageBuffer, marksCapacity * sizeof(uint), NativeGl.DynamicRead);
            shown = new uint[marksCapacity];
        }
        Array.Clear(shown, 0, count);
        NativeGl.BufferSubData(NativeGl.ShaderStorageBuffer, 0, (ReadOnlySpan<uint>)shown.AsSpan(0, count));
        NativeGl.BindBufferBase(NativeGl.ShaderStorageBuffer, 0, marks);
        NativeGl.BindBuffer(NativeGl.ShaderStorageBuffer, 0);
    }

    public void Dispose()
    {
        if (queries.Length > 0) NativeGl.DeleteQueries(queries);
        if (marks != 0) NativeGl.DeleteBuffer(marks);
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexArray(vertexArray);
        Raylib.UnloadShader(shader);
    }

    private void Upload()
    {
        Rlgl.EnableVertexArray(vertexArray);
        if (count > capacity)
        {
            if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
            capacity = Math.Max(count, 2 * capacity);
            fixed (float* data = new float[capacity * CornersPerBox * 3])
                vertexBuffer = Rlgl.LoadVertexBuffer(data, capacity * CornersPerBox * 3 * sizeof(float), true);
            Rlgl.SetVertexAttribute((uint)position, 3, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute((uint)position);
        }
        if (indexCount > indexCapacity)
        {
            if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
            indexCapacity = Math.Max(indexCount, 2 * indexCapacity);
            fixed (uint* data = new uint[indexCapacity]) indexBuffer = Rlgl.LoadVertexBufferElement(data, indexCapacity * sizeof(uint), true);
        }
        fixed (float* data = corners) Rlgl.UpdateVertexBuffer(vertexBuffer, data, count * CornersPerBox * 3 * sizeof(float), 0);
        fixed (uint* data = indices) Rlgl.UpdateVertexBufferElements(indexBuffer, data, indexCount * sizeof(uint), 0);
        Rlgl.DisableVertexArray();
    }
}
