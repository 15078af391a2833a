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
/// mirrored in z here and nowhere else (<see cref="ViewMatrix"/>), and mesh winding with it.</summary>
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

    /// <summary>Needs the window open (it compiles the shader).</summary>
    public SceneRenderer()
    {
        NativeGl.Load();
        shader = new SceneShader();
        white = GpuTexture.White();
        meshes = new GpuResourceCache<Mesh, GpuMesh>(m => m.Version, UploadMesh);
        textures = GpuTexture.NewCache();
    }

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
    }

    /// <summary>Releases the GPU copies made so far and leaves them out of <see cref="MeshUploads"/> and
    /// <see cref="TextureUploads"/>: after the throwaway draw when the window opens.</summary>
    internal void ForgetUploads()
    {
        meshes.ForgetAll();
        textures.ForgetAll();
        reportedMeshes.Clear();
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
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
            var item = new DrawItem(mesh, material, world, distance, renderer.SortingOrder, order++);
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
        foreach (DrawItem item in opaque) Draw(item, viewProjection, view);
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
        GpuMesh? gpuMesh = meshes.Get(item.Mesh);
        if (gpuMesh is null) return;
        Material material = item.Material;
        Texture2D? texture = material.MainTexture;
        GpuTexture gpuTexture = (texture is null ? null : textures.Get(texture)) ?? white;

        Num.Matrix4x4 world = ToNumerics(item.World);
        Num.Matrix4x4.Invert(world, out Num.Matrix4x4 inverse);
        Vector2 scale = material.GetTextureScale("_MainTex"), offset = material.GetTextureOffset("_MainTex");
        Color color = material.HasProperty("_Color") ? material.GetColor("_Color") : Color.White;
        Color emission = material.HasProperty("_EmissionColor") ? material.GetColor("_EmissionColor") : Color.Black;
        bool lit = gpuMesh.HasNormals && !IsUnlit(material);
        shader.SetDraw(viewProjection * world, Num.Matrix4x4.Transpose(inverse),
            new Num.Vector4(scale.X, scale.Y, offset.X, offset.Y),
            new Num.Vector4(color.R, color.G, color.B, color.A),
            new Num.Vector4(emission.R, emission.G, emission.B, emission.A),
            BlendMode(material), lit);

        // A mirroring world matrix turns the winding over, so the other side is the back.
        Rlgl.SetCullFace(world.GetDeterminant() < 0 ? CullFrontFaces : CullBackFaces);
        Rlgl.EnableTexture(gpuTexture.Id);
        Matrix4x4 toLocal = item.World.Inverse;
        Vector3 eye = view.Orthographic ? toLocal.MultiplyVector(view.EyeOrDirection) : toLocal.MultiplyPoint(view.EyeOrDirection);
        gpuMesh.Draw(new Num.Vector3(eye.X, eye.Y, eye.Z), view.Orthographic);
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
