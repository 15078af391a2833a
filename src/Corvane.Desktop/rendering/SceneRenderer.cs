using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Rlgl = Raylib_cs.Rlgl;
using Num = System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>Draws a world as its cameras see it. Every enabled camera draws in depth order into its viewport
/// rectangle (clearing only that part of the frame) with its clear settings and culling mask: opaque meshes first, then blended ones back to front, then
/// overlays (materials drawn on top, without the depth test). The scene's left-handed frame is
/// mirrored in z here and nowhere else (<see cref="ViewMatrix"/>), and mesh winding with it.
/// Large opaque meshes are drawn in groups of triangles (<see cref="FacingGroups"/>), and a group is left out when
/// it faces away from the camera, lies outside its view, or is hidden: the places that showed in the camera's last
/// frame are drawn first, then the GPU is asked which boxes of the other places would show a pixel in front of what
/// is drawn, and those that would are drawn next; the places of a mesh the camera has not drawn before are asked
/// about before they are drawn, nearer meshes first. What is left out could not have shown, and where a place drawn
/// late lies exactly as deep as something drawn before it, the stencil buffer's note of which item drew each pixel
/// settles the tie as the drawing order would, so the picture is the one drawing everything gives.</summary>
public sealed class SceneRenderer : IDisposable
{
    // With no light in the scene: a light from above, in front and to the right, so that the tops,
    // fronts and sides of extruded shapes get three different shades.
    private static readonly Num.Vector3 DefaultLightTravel = Num.Vector3.Normalize(new Num.Vector3(-0.35f, -1f, 0.45f));
    private static readonly Num.Vector3 DefaultLightColor = new(0.65f, 0.65f, 0.65f);
    // Light every face gets, so sides turned away from the light still show their colour.
    private static readonly Num.Vector3 Ambient = new(0.4f, 0.4f, 0.4f);
    private const float PointSizePixels = 4f;
    // raylib's names for the face a draw culls.
    private const int CullFrontFaces = 0;
    private const int CullBackFaces = 1;

    private readonly SceneShader shader;
    private readonly GpuTexture white;
    private readonly GpuResourceCache<Mesh, GpuMesh> meshes;
    private readonly GpuResourceCache<Texture2D, GpuTexture> textures;
    private readonly HashSet<Mesh> reportedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawItem> opaque = new(), blended = new(), overlay = new();
    private readonly OcclusionQueries queries;
    private ElementStream? stream = new();
    private readonly Dictionary<(Camera, MeshRenderer), Visibility> visibility = new();
    private readonly List<Grouped> grouped = new();
    private readonly List<(int First, int Count)> ranges = new();
    private readonly int stencilBits;
    private bool[] mask = new bool[256];
    private long frame;
    // The pixel size of the view being drawn.
    private int viewWidth, viewHeight;

    /// <summary>Needs the window open (it compiles the shader).</summary>
    public SceneRenderer()
    {
        NativeGl.Load();
        shader = new SceneShader();
        white = GpuTexture.White();
        meshes = new GpuResourceCache<Mesh, GpuMesh>(m => m.Version, UploadMesh);
        textures = GpuTexture.NewCache();
        queries = new OcclusionQueries();
        stencilBits = NativeGl.GetInteger(NativeGl.StencilBits);
    }

    /// <summary>Whether hidden groups of large meshes are left out (on by default). Off, every group in view that
    /// faces the camera is drawn; the picture is the same.</summary>
    public bool OcclusionCulling { get; set; } = true;

    /// <summary>Whether the triangles of large meshes (those drawn in groups, or whole until their groups are ready)
    /// that cover no pixel centre of the view are left out (on by default). Off, they go to the GPU, which draws
    /// nothing of them; the picture is the same.</summary>
    public bool PixelCulling { get; set; } = true;

    /// <summary>Where draws of scattered index ranges gather them, to draw one run each; null: drawn range by range
    /// (the same picture). A stream replaced is released.</summary>
    internal ElementStream? RangeStream
    {
        get => stream;
        set
        {
            if (!ReferenceEquals(value, stream)) stream?.Dispose();
            stream = value;
        }
    }

    /// <summary>Triangles the last <see cref="Render"/> submitted to the GPU, each time it submitted them (points and
    /// lines count their indices).</summary>
    public long SubmittedLastFrame { get; private set; }

    /// <summary>Boxes the last <see cref="Render"/> asked the GPU about.</summary>
    public int OcclusionBoxesLastFrame { get; private set; }

    /// <summary>Mesh uploads so far: a mesh is sent again only when its version changes.</summary>
    public int MeshUploads => meshes.UploadCount;

    /// <summary>Texture uploads so far.</summary>
    public int TextureUploads => textures.UploadCount;

    /// <summary>Meshes the last <see cref="Render"/> left out because they lay wholly outside a camera's view (counted
    /// once for each camera).</summary>
    public int OutOfViewLastFrame { get; private set; }

    /// <summary>Draws <paramref name="world"/> into the current frame of size <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void Render(World world, int width, int height)
    {
        OutOfViewLastFrame = 0;
        SubmittedLastFrame = 0;
        OcclusionBoxesLastFrame = 0;
        frame++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 255);
        NativeGl.Clear(NativeGl.ColorBufferBit | NativeGl.DepthBufferBit);

        var renderers = SceneQuery.Renderers(world);
        SceneLighting lighting = Lighting(world);
        var cameras = SceneQuery.Cameras(world);
        foreach (Camera camera in cameras)
        {
            if (PixelRect(camera.ViewportRect, width, height) is not { } area) continue;
            Rlgl.Viewport(area.X, area.Y, area.Width, area.Height);
            Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
            Rlgl.EnableScissorTest();
            RenderCamera(camera, renderers, lighting, area.Width, area.Height);
            Rlgl.DisableScissorTest();
        }

        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBackFaces);
        meshes.EndFrame();
        textures.EndFrame();
        ForgetUnseen();
    }

    /// <summary>Releases the GPU copies made so far and leaves them out of <see cref="MeshUploads"/> and
    /// <see cref="TextureUploads"/>, and forgets what the cameras saw: after the throwaway draw when the window opens.</summary>
    internal void ForgetUploads()
    {
        meshes.ForgetAll();
        textures.ForgetAll();
        reportedMeshes.Clear();
        visibility.Clear();
        orphans.Clear();
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        queries.Dispose();
        stream?.Dispose();
        white.Dispose();
        shader.Dispose();
    }

    /// <summary>The view matrix for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>:
    /// the world as seen from the camera, then mirrored in z so that the camera's forward (+z in the
    /// scene) becomes the GPU's -z. This is the one place the scene's handedness is converted.</summary>
    public static Num.Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Num.Matrix4x4 cameraToWorld = ToNumerics(Matrix4x4.TRS(position, rotation, Vector3.One));
        Num.Matrix4x4.Invert(cameraToWorld, out Num.Matrix4x4 worldToCamera);
        return MirrorZ * worldToCamera;
    }

    /// <summary>The projection matrix (column-vector form) for the camera at the given aspect.</summary>
    public static Num.Matrix4x4 ProjectionMatrix(Camera camera, float aspect)
    {
        float near = camera.NearClip, far = camera.FarClip;
        if (camera.Orthographic)
        {
            float halfHeight = camera.OrthographicSize, halfWidth = halfHeight * aspect;
            return new Num.Matrix4x4(
                1f / halfWidth, 0, 0, 0,
                0, 1f / halfHeight, 0, 0,
                0, 0, -2f / (far - near), -(far + near) / (far - near),
                0, 0, 0, 1);
        }
        float f = 1f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        return new Num.Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>The pixels of a <paramref name="width"/> x <paramref name="height"/> frame that viewport rectangle
    /// <paramref name="rect"/> (0..1, bottom-left origin) covers, cut to the frame, bottom-left origin as the GPU
    /// counts; null when nothing of it is on the frame.</summary>
    public static (int X, int Y, int Width, int Height)? PixelRect(Rect rect, int width, int height)
    {
        int left = (int)MathF.Round(Math.Clamp(rect.X, 0f, 1f) * width);
        int bottom = (int)MathF.Round(Math.Clamp(rect.Y, 0f, 1f) * height);
        int right = (int)MathF.Round(Math.Clamp(rect.X + rect.Width, 0f, 1f) * width);
        int top = (int)MathF.Round(Math.Clamp(rect.Y + rect.Height, 0f, 1f) * height);
        if (!(right > left && top > bottom)) return null;
        return (left, bottom, right - left, top - bottom);
    }

    private static readonly Num.Matrix4x4 MirrorZ = Num.Matrix4x4.CreateScale(1, 1, -1);

    private void RenderCamera(Camera camera, IReadOnlyList<MeshRenderer> renderers, SceneLighting lighting, int width, int height)
    {
        (viewWidth, viewHeight) = (width, height);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                Color32 background = camera.BackgroundColor;
                Rlgl.ClearColor(background.R, background.G, background.B, 255);
                NativeGl.Clear(NativeGl.ColorBufferBit | NativeGl.DepthBufferBit);
                break;
            case CameraClearFlags.Depth:
                NativeGl.Clear(NativeGl.DepthBufferBit);
                break;
        }

        Transform cameraTransform = camera.Transform;
        Num.Matrix4x4 viewProjection = ProjectionMatrix(camera, width / (float)Math.Max(1, height))
                                       * ViewMatrix(cameraTransform.Position, cameraTransform.Rotation);
        Vector3 eye = cameraTransform.Position;
        var frustum = new ViewFrustum(viewProjection);

        opaque.Clear();
        blended.Clear();
        overlay.Clear();
        int order = 0;
        foreach (MeshRenderer renderer in renderers)
        {
            if ((camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            Mesh? mesh = renderer.DrawnMesh;
            Material? material = renderer.SharedMaterial;
            if (mesh is null || material is null) continue;
            Matrix4x4 world = renderer.Transform.LocalToWorldMatrix;
            if (!frustum.MayShow(mesh.Bounds, world))
            {
                OutOfViewLastFrame++;
                continue;
            }
            float distance = Vector3.Distance(world.MultiplyPoint(mesh.Bounds.Center), eye);
            var item = new DrawItem(renderer, mesh, material, world, distance, renderer.SortingOrder, order++);
            if (material.DrawOnTop) overlay.Add(item);
            else if (BlendMode(material) == 2) blended.Add(item);
            else opaque.Add(item);
        }
        opaque.Sort(DrawItem.FrontToBackInQueue);
        blended.Sort(DrawItem.BackToFrontInQueue);
        overlay.Sort(DrawItem.InQueueOrder);

        shader.Begin(lighting);
        Rlgl.ActiveTextureSlot(0);
        NativeGl.PointSize(PointSizePixels);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Where the camera is, for leaving out the parts of meshes that face away from it: its position, or for an
        // orthographic camera the direction towards it.
        var view = new CameraView(camera.Orthographic ? -cameraTransform.Forward : eye, camera.Orthographic);
        DrawOpaque(camera, viewProjection, frustum, view, lighting);
        Rlgl.DisableDepthMask();
        foreach (DrawItem item in blended) Draw(item, viewProjection, view);
        Rlgl.DisableDepthTest();
        foreach (DrawItem item in overlay) Draw(item, viewProjection, view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableTexture();
        shader.End();
    }

    private readonly record struct CameraView(Vector3 EyeOrDirection, bool Orthographic);

    private void Draw(in DrawItem item, Num.Matrix4x4 viewProjection, CameraView view)
    {
        if (Bind(item, viewProjection, out PixelCoverage coverage) is { } gpuMesh)
            SubmittedLastFrame += gpuMesh.Draw(LocalEye(item, view), view.Orthographic, stream, coverage);
    }

    /// <summary>Sets the shader, culling and texture for <paramref name="item"/> and gives its GPU mesh (null when it
    /// has nothing to draw), and how to tell its triangles that cover no pixel of the view.</summary>
    private GpuMesh? Bind(in DrawItem item, Num.Matrix4x4 viewProjection, out PixelCoverage coverage)
    {
        coverage = default;
        GpuMesh? gpuMesh = meshes.Get(item.Mesh);
        if (gpuMesh is null) return null;
        Material material = item.Material;
        Texture2D? texture = material.MainTexture;
        GpuTexture gpuTexture = (texture is null ? null : textures.Get(texture)) ?? white;

        Num.Matrix4x4 world = ToNumerics(item.World);
        Num.Matrix4x4.Invert(world, out Num.Matrix4x4 inverse);
        Vector2 scale = material.GetTextureScale("_MainTex"), offset = material.GetTextureOffset("_MainTex");
        Color color = material.HasProperty("_Color") ? material.GetColor("_Color") : Color.White;
        Color emission = material.HasProperty("_EmissionColor") ? material.GetColor("_EmissionColor") : Color.Black;
        bool lit = gpuMesh.HasNormals && !IsUnlit(material);
        Num.Matrix4x4 modelViewProjection = viewProjection * world;
        if (PixelCulling) coverage = new PixelCoverage(modelViewProjection, viewWidth, viewHeight);
        shader.SetDraw(modelViewProjection, Num.Matrix4x4.Transpose(inverse),
            new Num.Vector4(scale.X, scale.Y, offset.X, offset.Y),
            new Num.Vector4(color.R, color.G, color.B, color.A),
            new Num.Vector4(emission.R, emission.G, emission.B, emission.A),
            BlendMode(material), lit, textured: !ReferenceEquals(gpuTexture, white), coloured: gpuMesh.HasColors);

        // A mirroring world matrix turns the winding over, so the other side is the back.
        Rlgl.SetCullFace(world.GetDeterminant() < 0 ? CullFrontFaces : CullBackFaces);
        Rlgl.EnableTexture(gpuTexture.Id);
        return gpuMesh;
    }

    /// <summary>Where the camera is in the item's own space (for an orthographic camera: the direction towards it).</summary>
    private static Num.Vector3 LocalEye(in DrawItem item, CameraView view)
    {
        Matrix4x4 toLocal = item.World.Inverse;
        Vector3 eye = view.Orthographic ? toLocal.MultiplyVector(view.EyeOrDirection) : toLocal.MultiplyPoint(view.EyeOrDirection);
        return new Num.Vector3(eye.X, eye.Y, eye.Z);
    }

    /// <summary>What a camera knows of one renderer's places: those that showed in its last frame, and this frame's
    /// plan for them.</summary>
    private sealed class Visibility
    {
        public FacingGroups? Groups;
        // No frame has been drawn with these groups yet.
        public bool Fresh = true;
        // Per place: it showed in the camera's last frame; it was drawn without its own box showing (drawn unasked,
        // within a new mesh's region that showed, or cut by the near plane), so the camera's next frame asks about it
        // on its own; it may show now (in view, some group facing the camera); it is drawn in this frame's second pass.
        public bool[] Shown = [], Unproven = [], Candidate = [], Revealed = [];
        // Per group: it faces the camera.
        public bool[] Facing = [];
        // Per node: the candidates it holds; whether it holds a candidate that showed; what is asked of it this frame
        // (NoBox, DrawNow when the near plane cuts its box, else the number of its box).
        public int[] NodeCandidates = [];
        public bool[] NodeShown = [];
        public int[] Plan = [];
        // The last frame that drew it, and where its mesh stood then.
        public long Frame;
        public Matrix4x4 World;
    }

    private const int NoBox = -2, DrawNow = -1;

    // What a camera knew of a renderer is dropped once the camera has not drawn it for this many frames.
    private const int ForgetAfterFrames = 120;

    // Ranks kept in the 8-bit stencil buffer: frames with more opaque items are drawn without occlusion culling.
    private const int MaxRanked = 255;

    // A place that showed is asked again every this many frames (at its own turn), so that one hidden since is
    // left out again; it is drawn until then, which changes nothing on screen. A box costs a software GPU about as much
    // as a dozen small triangles, and a turning camera hides few places a frame, so asking seldom is cheaper.
    private const int RecheckEvery = 16;

    // Rounds of boxes in a frame at most. Each round waits for the GPU to finish what was sent before it (about as
    // long as 1,500 small triangles take a software GPU), and lets the next round's boxes be hidden by what it drew.
    private const int MaxRounds = 4;

    /// <summary>One grouped opaque item of the frame, and the round of boxes that asks about its places.</summary>
    private readonly record struct Grouped(int Item, GpuMesh Mesh, FacingGroups Groups, Visibility State, int Round);

    /// <summary>Draws the opaque items in their order, in two passes over the grouped ones. The first pass draws
    /// the places of a known mesh that showed in the camera's last frame; a mesh nothing is known of yet (new, or
    /// newly grouped) is asked about before its turn: the GPU tells which boxes of its places (regions of a few)
    /// would show in front of what the items before it drew, and those are drawn. New meshes are asked about in a
    /// few rounds of one, two, four, ... meshes in the items' front-to-back order, so that the nearer ones hide the
    /// farther ones; when nothing is drawn before the nearest new one (no known mesh shows, no item drawn whole comes
    /// first), it is drawn unasked. Drawn in their turn, the
    /// new meshes' places need no care where depths are equal. Then the GPU is asked which boxes of the known
    /// meshes' other places would show in front of all the first pass drew, and the second pass draws those. A
    /// hidden region is asked about as one box; one that shows is drawn whole and its places asked about one by one
    /// in the next frames.</summary>
    private void DrawOpaque(Camera camera, Num.Matrix4x4 viewProjection, ViewFrustum frustum, CameraView view, in SceneLighting lighting)
    {
        grouped.Clear();
        queries.Clear();
        bool culling = OcclusionCulling && queries.DepthTestPassesEqual && stencilBits >= 8 && opaque.Count < MaxRanked;
        Span<Num.Vector3> corners = stackalloc Num.Vector3[8];
        // Whether a known mesh shows, and the first item drawn whole and the first new mesh in the drawing order.
        bool knownShows = false;
        int fresh = 0, firstWhole = int.MaxValue, firstFresh = int.MaxValue;
        for (int i = 0; culling && i < opaque.Count; i++)
        {
            DrawItem item = opaque[i];
            GpuMesh? gpuMesh = meshes.Get(item.Mesh);
            if (gpuMesh?.Groups is not { } groups)
            {
                if (gpuMesh is not null) firstWhole = Math.Min(firstWhole, i);
                continue;
            }
            Visibility state = VisibilityOf(camera, item.Renderer, groups, item.World);
            Num.Vector3 eye = LocalEye(item, view);
            for (int g = 0; g < groups.Count; g++) state.Facing[g] = !groups.FacesAway(g, eye, view.Orthographic);
            // A mesh wholly in view has every place in view: the places' own boxes need no test.
            Corners(groups.NodeBox(0), item.World, corners);
            bool wholly = frustum.Holds(corners);
            for (int p = 0; p < groups.PlaceCount; p++)
            {
                var (first, end) = groups.PlaceGroups(p);
                bool facing = false;
                for (int g = first; g < end && !facing; g++) facing = state.Facing[g];
                bool candidate = facing && wholly;
                if (facing && !wholly)
                {
                    Corners(groups.Box(first, end), item.World, corners);
                    candidate = frustum.MayShow(corners);
                }
                state.Candidate[p] = candidate;
                if (!candidate) state.Shown[p] = false;
                knownShows |= !state.Fresh && candidate && state.Shown[p];
                state.Revealed[p] = false;
            }
            // New meshes in rounds of 1, 2, 4, ... (round 0, the first, is drawn unasked when nothing comes before it).
            int round = Known;
            if (state.Fresh)
            {
                round = System.Numerics.BitOperations.Log2((uint)fresh + 1);
                fresh++;
                firstFresh = Math.Min(firstFresh, i);
            }
            grouped.Add(new Grouped(i, gpuMesh, groups, state, round));
        }
        int firstAsked = knownShows || firstWhole < firstFresh ? 1 : 0;
        int lastRound = firstAsked + MaxRounds - 1;
        for (int k = 0; k < grouped.Count; k++)
        {
            Grouped entry = grouped[k];
            if (entry.Round == Known) continue;
            int round = Math.Min(entry.Round + firstAsked, lastRound);
            grouped[k] = entry with { Round = round };
            if (round == 0)
            {
                // Drawn unasked, and asked about place by place in the next frame.
                Array.Copy(entry.State.Candidate, entry.State.Shown, entry.State.Candidate.Length);
                Array.Copy(entry.State.Candidate, entry.State.Unproven, entry.State.Candidate.Length);
            }
            entry.State.Fresh = false;
        }

        bool twoPasses = grouped.Count > 0;
        if (twoPasses)
        {
            // Each pixel keeps the rank (place in the drawing order, from 1) of the item that drew it last.
            NativeGl.Clear(NativeGl.StencilBufferBit);
            NativeGl.Enable(NativeGl.StencilTest);
            NativeGl.StencilMask(0xFF);
            NativeGl.StencilOp(NativeGl.Keep, NativeGl.Keep, NativeGl.Replace);
        }

        // The triangles that may cover a pixel, of the places the known meshes draw first and of the meshes drawn whole
        // until their groups are ready, picked out on all cores.
        bool sieving = PixelCulling && stream is not null && StartSieving(viewProjection);

        // First pass, in the items' order: the ungrouped items, the places that showed last frame, and those of the
        // new meshes that show in front of what is drawn when their round comes.
        var worldEye = new Num.Vector3(view.EyeOrDirection.X, view.EyeOrDirection.Y, view.EyeOrDirection.Z);
        int next = 0, asked = 0;
        for (int i = 0; i < opaque.Count; i++)
        {
            if (next >= grouped.Count || grouped[next].Item != i)
            {
                if (twoPasses) NativeGl.StencilFunc(NativeGl.Always, i + 1, 0xFF);
                if (sieving && jobOfItem[i] >= 0 && SievedCount(jobOfItem[i], viewProjection) >= 0) DrawSieved(i, jobOfItem[i], viewProjection);
                else Draw(opaque[i], viewProjection, view);
                continue;
            }
            if (grouped[next].Round > asked)
            {
                asked = grouped[next].Round;
                AskNew(asked, next, viewProjection, frustum, worldEye, view.Orthographic, lighting, corners);
            }
            NativeGl.StencilFunc(NativeGl.Always, i + 1, 0xFF);
            if (sieving && jobOfItem[i] >= 0 && SievedCount(jobOfItem[i], viewProjection) >= 0) DrawSieved(i, jobOfItem[i], viewProjection);
            else DrawPlaces(grouped[next], grouped[next].State.Shown, viewProjection, secondPass: false);
            next++;
        }
        if (sieving) AwaitSievers();
        if (!twoPasses) return;
        NativeGl.Disable(NativeGl.StencilTest);

        // The boxes of the known meshes: each hidden region holding a candidate as one box, and the places that
        // showed at their turn (or unasked).
        queries.Clear();
        bool planned = false;
        foreach (Grouped entry in grouped)
            if (entry.Round == Known)
                planned |= PlanBoxes(entry, opaque[entry.Item].World, frustum, worldEye, view.Orthographic, int.MaxValue, corners);
        if (!planned) return;
        if (queries.Count > 0)
        {
            OcclusionBoxesLastFrame += queries.Count;
            queries.Run(viewProjection);
            shader.Begin(lighting);
        }

        // Second pass, in the items' order: the places of the regions that show now. Where one of them lies exactly
        // as deep as what the first pass drew, drawing everything in order would have let the later item win: it is
        // drawn again to pass equal depths where the pixel's rank is lower than its own.
        NativeGl.Enable(NativeGl.StencilTest);
        foreach (Grouped entry in grouped)
        {
            if (entry.Round == Known && Reveal(entry, regionsUnproven: false)) DrawPlaces(entry, entry.State.Revealed, viewProjection, secondPass: true);
        }
        NativeGl.DepthFunction(NativeGl.LessOrEqual);
        NativeGl.Disable(NativeGl.StencilTest);
    }

    // The round of a mesh known from the camera's last frame.
    private const int Known = -1;

    // A new mesh's places are asked about in regions of at most this many: a region that shows is drawn whole
    // and its places asked about one by one in the next frame, against all that frame draws first.
    private const int NewRegionPlaces = 4;

    /// <summary>Asks about the places of the new meshes of round <paramref name="round"/> (grouped entries from
    /// <paramref name="from"/> on) against what is drawn so far, in regions of at most <see cref="NewRegionPlaces"/>
    /// candidates, and marks the places of those that show to be drawn in their turn (the places of a region larger
    /// than one to be asked about again in the next frame); sets the first pass's drawing state again.</summary>
    private void AskNew(int round, int from, Num.Matrix4x4 viewProjection, ViewFrustum frustum, Num.Vector3 eye, bool orthographic,
        in SceneLighting lighting, Span<Num.Vector3> corners)
    {
        queries.Clear();
        bool planned = false;
        for (int k = from; k < grouped.Count && grouped[k].Round <= round; k++)
            if (grouped[k].Round == round)
                planned |= PlanBoxes(grouped[k], opaque[grouped[k].Item].World, frustum, eye, orthographic, NewRegionPlaces, corners);
        if (!planned) return;
        if (queries.Count > 0)
        {
            NativeGl.Disable(NativeGl.StencilTest);
            OcclusionBoxesLastFrame += queries.Count;
            queries.Run(viewProjection);
            shader.Begin(lighting);
            NativeGl.Enable(NativeGl.StencilTest);
        }
        for (int k = from; k < grouped.Count && grouped[k].Round <= round; k++)
            if (grouped[k].Round == round) Reveal(grouped[k], regionsUnproven: true);
    }

    private void DrawPlaces(in Grouped entry, bool[] places, Num.Matrix4x4 viewProjection, bool secondPass)
    {
        if (!PlacesRanges(entry, places, Mask(entry.Groups.Count), ranges)) return;
        if (ranges.Count > 0 && Bind(opaque[entry.Item], viewProjection, out PixelCoverage coverage) is { } gpuMesh)
        {
            int rank = entry.Item + 1;
            if (secondPass)
            {
                NativeGl.StencilFunc(NativeGl.Always, rank, 0xFF);
                NativeGl.DepthFunction(NativeGl.Less);
                SubmittedLastFrame += gpuMesh.Draw(ranges, stream, coverage);
                NativeGl.StencilFunc(NativeGl.Greater, rank, 0xFF);
                NativeGl.DepthFunction(NativeGl.Equal);
            }
            SubmittedLastFrame += gpuMesh.Draw(ranges, stream, coverage);
        }
    }

    /// <summary>The index ranges that draw the facing groups of <paramref name="places"/> that may show, in
    /// <paramref name="ranges"/> (with <paramref name="drawn"/> a mask as long as the groups); false when no such
    /// place is drawn.</summary>
    private static bool PlacesRanges(in Grouped entry, bool[] places, Span<bool> drawn, List<(int First, int Count)> ranges)
    {
        Visibility state = entry.State;
        FacingGroups groups = entry.Groups;
        bool any = false;
        for (int p = 0; p < groups.PlaceCount; p++)
        {
            var (first, end) = groups.PlaceGroups(p);
            bool draw = places[p] && state.Candidate[p];
            any |= draw;
            for (int g = first; g < end; g++) drawn[g] = draw && state.Facing[g];
        }
        if (!any) return false;
        groups.Ranges(drawn, ranges);
        return true;
    }

    // What one thread needs to sieve a job's triangles.
    private sealed class SieveWork
    {
        public readonly TriangleSieve Sieve = new();
        public readonly List<(int First, int Count)> Ranges = new();
        public bool[] Drawn = [];
    }

    // A first-pass draw sieved ahead: the item, its grouped entry (-1: drawn whole while its groups are worked
    // out), and its mesh's indices, positions and index count as the main thread found them.
    private readonly record struct SieveJob(int Item, int Entry, uint[] Elements, Vector3[] Positions, int Count);

    // The first pass's draws sieved ahead, in its order, each item's job (-1: none), and per job the triangles that
    // may cover a pixel and how many indices of them there are (-1: sieved as it is drawn; Pending: not yet worked
    // out). Jobs are taken in order: the frame's number in the high half of sieveClaims, the next job in the low half.
    private readonly List<SieveJob> sieveJobs = new();
    private int[] jobOfItem = [];
    private uint[][] sieved = [];
    private int[] sievedCounts = [];
    private long sieveClaims;
    private int sieveGeneration, sieversRunning;
    private readonly System.Collections.Concurrent.ConcurrentBag<SieveWork> sieveWork = new();
    private readonly SieveWork mainSieveWork = new();
    private const int Pending = int.MinValue;

    /// <summary>Starts picking out, on other threads, the triangles that may cover a pixel of what the first pass
    /// draws of each known (or unasked new) grouped mesh and of each mesh drawn whole while its groups are worked out,
    /// in the drawing order, so that each is ready by its turn (the new meshes asked about are sieved as they are
    /// drawn); false when there is nothing to sieve. Each job's count is published when done.</summary>
    private bool StartSieving(Num.Matrix4x4 viewProjection)
    {
        // Threads of a frame left by an error are let finish first: they write to the same arrays.
        AwaitSievers();
        sieveJobs.Clear();
        if (jobOfItem.Length < opaque.Count) jobOfItem = new int[Math.Max(opaque.Count, 2 * jobOfItem.Length)];
        for (int i = 0, next = 0; i < opaque.Count; i++)
        {
            jobOfItem[i] = -1;
            if (next < grouped.Count && grouped[next].Item == i)
            {
                Grouped entry = grouped[next];
                if (entry.Round <= 0 && entry.Mesh.Sievable is { } placed) Add(i, next, placed);
                next++;
            }
            else if (meshes.Get(opaque[i].Mesh) is { Groups: null, Sievable: { } whole }) Add(i, -1, whole);
        }
        if (sieveJobs.Count == 0) return false;
        if (sieved.Length < sieveJobs.Count)
        {
            int length = Math.Max(sieveJobs.Count, 2 * sieved.Length);
            Array.Resize(ref sieved, length);
            Array.Resize(ref sievedCounts, length);
        }
        Array.Fill(sievedCounts, Pending, 0, sieveJobs.Count);
        int generation = ++sieveGeneration;
        Volatile.Write(ref sieveClaims, (long)generation << 32);
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, sieveJobs.Count);
        for (int w = 0; w < workers; w++)
            ThreadPool.UnsafeQueueUserWorkItem(_ => SieveJobsInTurn(viewProjection, generation), null);
        return true;

        void Add(int item, int entry, (uint[] Elements, Vector3[] Positions, int Count) source)
        {
            jobOfItem[item] = sieveJobs.Count;
            sieveJobs.Add(new SieveJob(item, entry, source.Elements, source.Positions, source.Count));
        }
    }

    // Takes the next job not yet taken until none is left; a thread that starts after its frame takes nothing.
    private void SieveJobsInTurn(Num.Matrix4x4 viewProjection, int generation)
    {
        Interlocked.Increment(ref sieversRunning);
        SieveWork work = sieveWork.TryTake(out SieveWork? kept) ? kept : new SieveWork();
        try
        {
            while (SieveNext(viewProjection, generation, work)) { }
        }
        finally
        {
            sieveWork.Add(work);
            Interlocked.Decrement(ref sieversRunning);
        }
    }

    // Sieves the next job of frame generation not yet taken and publishes its count (-1 when it fails: it is then
    // sieved as it is drawn); false when every job is taken or that frame's first pass is over.
    private bool SieveNext(Num.Matrix4x4 viewProjection, int generation, SieveWork work)
    {
        int k;
        while (true)
        {
            long claims = Volatile.Read(ref sieveClaims);
            k = (int)claims;
            if ((int)(claims >> 32) != generation || k >= sieveJobs.Count) return false;
            if (Interlocked.CompareExchange(ref sieveClaims, claims + 1, claims) == claims) break;
        }
        int count;
        try
        {
            count = SieveJobAt(k, viewProjection, work);
        }
        catch (Exception)
        {
            count = -1;
        }
        Volatile.Write(ref sievedCounts[k], count);
        return true;
    }

    /// <summary>Job k's sieved index count once it is worked out (-1: sieved as it is drawn). While no thread has
    /// taken it, this thread sieves the jobs up to it itself, so a busy thread pool only slows the frame down.</summary>
    private int SievedCount(int k, Num.Matrix4x4 viewProjection)
    {
        var spin = new SpinWait();
        int count;
        while ((count = Volatile.Read(ref sievedCounts[k])) == Pending)
        {
            // Taken by another thread: soon done. Not taken yet: this thread takes it (or one before it).
            if ((int)Volatile.Read(ref sieveClaims) > k || !SieveNext(viewProjection, sieveGeneration, mainSieveWork)) spin.SpinOnce(sleep1Threshold: -1);
        }
        return count;
    }

    // Waits for the sieving threads still at work (at the end of a first pass: only those about to find nothing
    // left), and ends the frame's claims, so that a thread started late takes nothing.
    private void AwaitSievers()
    {
        Volatile.Write(ref sieveClaims, 0);
        var spin = new SpinWait();
        while (Volatile.Read(ref sieversRunning) > 0) spin.SpinOnce(sleep1Threshold: -1);
    }

    // The index count of job j's sieved triangles, or -1 when it is not sieved before the pass.
    private int SieveJobAt(int j, Num.Matrix4x4 viewProjection, SieveWork work)
    {
        SieveJob job = sieveJobs[j];
        work.Ranges.Clear();
        if (job.Entry < 0) work.Ranges.Add((0, job.Count));
        else
        {
            Grouped entry = grouped[job.Entry];
            if (work.Drawn.Length < entry.Groups.Count) work.Drawn = new bool[Math.Max(entry.Groups.Count, 2 * work.Drawn.Length)];
            if (!PlacesRanges(entry, entry.State.Shown, work.Drawn.AsSpan(0, entry.Groups.Count), work.Ranges)) return 0;
        }
        int total = 0;
        foreach (var (_, count) in work.Ranges) total += count;
        if (sieved[j] is null || sieved[j].Length < total) sieved[j] = new uint[Math.Max(total, 2 * (sieved[j]?.Length ?? 0))];
        // As Bind gives the shader: the same product, so the same corners.
        var coverage = new PixelCoverage(viewProjection * ToNumerics(opaque[job.Item].World), viewWidth, viewHeight);
        return work.Sieve.Sieve(job.Elements, work.Ranges, job.Positions, coverage, sieved[j]);
    }

    /// <summary>Draws item <paramref name="item"/>'s triangles sieved by job <paramref name="j"/> in the first pass.</summary>
    private void DrawSieved(int item, int j, Num.Matrix4x4 viewProjection)
    {
        if (sievedCounts[j] > 0 && Bind(opaque[item], viewProjection, out _) is { } gpuMesh)
            SubmittedLastFrame += gpuMesh.Draw(sieved[j].AsSpan(0, sievedCounts[j]), stream!);
    }

    /// <summary>Plans what is asked of the places of <paramref name="entry"/>: each hidden region holding a
    /// candidate as one box (split while it holds more than <paramref name="regionPlaces"/> candidates), the places
    /// that showed at their turn, and those that showed unasked. Tells whether anything is asked.</summary>
    private bool PlanBoxes(in Grouped entry, Matrix4x4 world, ViewFrustum frustum, Num.Vector3 eye, bool orthographic,
        int regionPlaces, Span<Num.Vector3> corners)
    {
        Visibility state = entry.State;
        FacingGroups groups = entry.Groups;
        for (int n = groups.NodeCount - 1; n >= 0; n--)
        {
            var (place, left, right) = groups.NodeLinks(n);
            state.Plan[n] = NoBox;
            if (place >= 0)
            {
                state.NodeCandidates[n] = state.Candidate[place] ? 1 : 0;
                state.NodeShown[n] = state.Candidate[place] && state.Shown[place];
            }
            else
            {
                state.NodeCandidates[n] = state.NodeCandidates[left] + state.NodeCandidates[right];
                state.NodeShown[n] = state.NodeShown[left] || state.NodeShown[right];
            }
        }
        bool planned = false;
        Span<int> stack = stackalloc int[64];
        int depth = 0;
        stack[depth++] = 0;
        while (depth > 0)
        {
            int n = stack[--depth];
            if (state.NodeCandidates[n] == 0) continue;
            var (place, left, right) = groups.NodeLinks(n);
            bool hidden = !state.NodeShown[n];
            // A region is split where it holds a place that showed, where it holds too many candidates, and where
            // one side holds none (the other side's box is smaller).
            if (place < 0 && (!hidden || state.NodeCandidates[n] > regionPlaces
                              || state.NodeCandidates[left] == 0 || state.NodeCandidates[right] == 0))
            {
                stack[depth++] = left;
                stack[depth++] = right;
                continue;
            }
            // A place that showed is asked at its turn (or at once, when it showed unasked); a hidden region
            // holding a candidate every frame.
            if (!hidden && !state.Unproven[place] && (place + frame) % RecheckEvery != 0) continue;
            Corners(groups.NodeBox(n), world, corners);
            state.Plan[n] = frustum.BeyondNear(corners) ? queries.Add(corners, eye, orthographic) : DrawNow;
            planned = true;
        }
        return planned;
    }

    /// <summary>Marks the places of the regions that show as drawn now (for the second pass) and shown, and what
    /// else the camera's next frame knows; with <paramref name="regionsUnproven"/> the places of a region larger
    /// than one place are asked about on their own in the next frame. Tells whether any place is to be drawn.</summary>
    private bool Reveal(in Grouped entry, bool regionsUnproven)
    {
        Visibility state = entry.State;
        FacingGroups groups = entry.Groups;
        bool any = false;
        Span<int> stack = stackalloc int[64];
        for (int n = 0; n < groups.NodeCount; n++)
        {
            int plan = state.Plan[n];
            if (plan == NoBox) continue;
            bool shows = plan == DrawNow || queries.Passed(plan);
            var (place, _, _) = groups.NodeLinks(n);
            if (state.NodeShown[n])
            {
                // A place that showed, asked again: drawn already this frame; left out from the next if hidden now.
                if (!shows) state.Shown[place] = false;
                state.Unproven[place] = plan == DrawNow;
                continue;
            }
            if (!shows) continue;
            // The places of a region that shows are drawn, and asked about at their turns (one cut by the near
            // plane in the next frame).
            bool unproven = plan == DrawNow || (regionsUnproven && place < 0);
            int depth = 0;
            stack[depth++] = n;
            while (depth > 0)
            {
                int m = stack[--depth];
                var (leaf, left, right) = groups.NodeLinks(m);
                if (leaf < 0)
                {
                    stack[depth++] = left;
                    stack[depth++] = right;
                }
                else if (state.Candidate[leaf])
                {
                    state.Revealed[leaf] = true;
                    state.Shown[leaf] = true;
                    state.Unproven[leaf] = unproven;
                    any = true;
                }
            }
        }
        return any;
    }

    private Span<bool> Mask(int length)
    {
        if (mask.Length < length) mask = new bool[Math.Max(length, 2 * mask.Length)];
        return mask.AsSpan(0, length);
    }

    private Visibility VisibilityOf(Camera camera, MeshRenderer renderer, FacingGroups groups, Matrix4x4 world)
    {
        if (!visibility.TryGetValue((camera, renderer), out Visibility? state))
            visibility[(camera, renderer)] = state = Inherited(camera, groups, world) ?? new Visibility();
        if (!ReferenceEquals(state.Groups, groups))
        {
            state.Groups = groups;
            // Nothing known yet: the first frame asks about the places before drawing them.
            state.Fresh = true;
            state.Shown = new bool[groups.PlaceCount];
            state.Unproven = new bool[groups.PlaceCount];
            state.Candidate = new bool[groups.PlaceCount];
            state.Revealed = new bool[groups.PlaceCount];
            state.Facing = new bool[groups.Count];
            state.NodeCandidates = new int[groups.NodeCount];
            state.NodeShown = new bool[groups.NodeCount];
            state.Plan = new int[groups.NodeCount];
        }
        state.Frame = frame;
        state.World = world;
        return state;
    }

    /// <summary>What the camera knew of a renderer destroyed since it last drew it, whose mesh had the very places
    /// of <paramref name="groups"/> standing where <paramref name="world"/> puts them: a venue drawn again makes new
    /// meshes of the same shapes in the same places, and what showed of the old ones is what shows of the new. The
    /// state is taken over (and no longer the old renderer's); null when there is none.</summary>
    private Visibility? Inherited(Camera camera, FacingGroups groups, Matrix4x4 world)
    {
        if (orphansFrame != frame)
        {
            orphansFrame = frame;
            orphans.Clear();
            foreach (var (key, state) in visibility)
                if (key.Item2.IsDestroyed) orphans.Add((key.Item1, key.Item2, state));
        }
        for (int i = 0; i < orphans.Count; i++)
        {
            var (owner, renderer, state) = orphans[i];
            if (!ReferenceEquals(owner, camera) || state.World != world || state.Groups is not { } old || !SamePlaces(old, groups)) continue;
            orphans.RemoveAt(i);
            visibility.Remove((owner, renderer));
            state.Groups = groups;
            return state;
        }
        return null;
    }

    // The states of destroyed renderers, gathered once a frame when a new renderer is met.
    private readonly List<(Camera Camera, MeshRenderer Renderer, Visibility State)> orphans = new();
    private long orphansFrame = -1;

    private static bool SamePlaces(FacingGroups a, FacingGroups b)
    {
        if (a.Count != b.Count || a.PlaceCount != b.PlaceCount || a.NodeCount != b.NodeCount) return false;
        for (int n = 0; n < a.NodeCount; n++)
            if (a.NodeBox(n) != b.NodeBox(n) || a.NodeLinks(n) != b.NodeLinks(n)) return false;
        for (int p = 0; p < a.PlaceCount; p++)
            if (a.PlaceGroups(p) != b.PlaceGroups(p)) return false;
        return true;
    }

    private void ForgetUnseen()
    {
        if (visibility.Count == 0) return;
        List<(Camera, MeshRenderer)>? stale = null;
        foreach (var (key, state) in visibility)
            if (frame - state.Frame > ForgetAfterFrames) (stale ??= new()).Add(key);
        if (stale is not null) foreach (var key in stale) visibility.Remove(key);
    }

    /// <summary>The world-space corners of the local box <paramref name="box"/> placed by <paramref name="world"/>,
    /// the box first grown by a thousandth of its size (and by the rounding of its coordinates), so that what lies on
    /// its faces is inside it on screen too.</summary>
    private static void Corners((Num.Vector3 Low, Num.Vector3 High) box, Matrix4x4 world, Span<Num.Vector3> corners)
    {
        var (low, high) = box;
        float grow = 1e-3f * (high - low).Length() + 1e-6f * (low.Length() + high.Length());
        low -= new Num.Vector3(grow);
        high += new Num.Vector3(grow);
        for (int i = 0; i < 8; i++)
        {
            Vector3 p = world.MultiplyPoint(new Vector3((i & 1) == 0 ? low.X : high.X, (i & 2) == 0 ? low.Y : high.Y, (i & 4) == 0 ? low.Z : high.Z));
            corners[i] = new Num.Vector3(p.X, p.Y, p.Z);
        }
    }

    private GpuMesh? UploadMesh(Mesh mesh)
    {
        GpuMesh? result = GpuMesh.Upload(mesh, shader, out string? problem);
        if (problem is not null && reportedMeshes.Add(mesh)) EngineLog.Warning(problem);
        return result;
    }

    /// <summary>0 opaque, 1 cut-out, 2 blended, from the material's "_Mode" (0 opaque, 1 cut-out, 2 and 3 blended).</summary>
    private static int BlendMode(Material material)
    {
        float mode = material.HasProperty("_Mode") ? material.GetFloat("_Mode") : 0f;
        return mode >= 1.5f ? 2 : mode >= 0.5f ? 1 : 0;
    }

    private static bool IsUnlit(Material material) =>
        material.ShaderName.Contains("Unlit", StringComparison.OrdinalIgnoreCase);

    private static SceneLighting Lighting(World world)
    {
        Light? light = SceneQuery.FirstLight(world);
        if (light is null) return new SceneLighting(DefaultLightTravel, DefaultLightColor, Ambient);
        Vector3 travel = light.Transform.Forward;
        Color c = light.Color;
        return new SceneLighting(new Num.Vector3(travel.X, travel.Y, travel.Z),
            new Num.Vector3(c.R, c.G, c.B) * light.Intensity, Ambient);
    }

    internal static Num.Matrix4x4 ToNumerics(Matrix4x4 m) => new(
        m[0, 0], m[0, 1], m[0, 2], m[0, 3],
        m[1, 0], m[1, 1], m[1, 2], m[1, 3],
        m[2, 0], m[2, 1], m[2, 2], m[2, 3],
        m[3, 0], m[3, 1], m[3, 2], m[3, 3]);
}
