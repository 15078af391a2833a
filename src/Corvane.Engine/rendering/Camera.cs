using Corvane.Engine.Layering;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Rendering;

/// <summary>A view into the scene along its object's forward (+z), y up. Screen points are in pixels with the
/// origin at the bottom left; <see cref="PixelWidth"/> and <see cref="PixelHeight"/> are set by the window.
/// Screen z is the distance along the camera's forward.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public int CullingMask { get; set; } = LayerMask.Everything;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);
    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Size in pixels of the part of the screen the camera draws into (its viewport rectangle); set by the window.</summary>
    public int PixelWidth { get; set; } = 540;
    public int PixelHeight { get; set; } = 960;

    /// <summary>Where that part starts on the screen, pixels from the bottom left; set by the window. Screen points
    /// count from the screen's corner, viewport points from this one.</summary>
    public int PixelX { get; set; }
    public int PixelY { get; set; }

    /// <summary>The part of the screen drawn into, in 0..1 viewport units.</summary>
    public Rect ViewportRect { get; set; } = new(0f, 0f, 1f, 1f);

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>The camera used for the view: the first live one tagged "MainCamera", else the first live one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in World.Current.Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Live cameras in drawing order (lowest depth first).</summary>
    public static Camera[] AllCameras
    {
        get
        {
            return World.Current.Cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToArray();
        }
    }

    /// <summary>World to camera space (camera at the origin looking along +z, y up; scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.TRS(Transform.Position, Transform.Rotation, Vector3.One).Inverse;

    /// <summary>Camera space to clip space: x and y to -1..1 across the view, z from -1 at the near plane to 1 at
    /// the far plane, w the depth.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip;
            var m = new Matrix4x4();
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * Aspect;
                m.M00 = 1f / w;
                m.M11 = 1f / h;
                m.M22 = 2f / (f - n);
                m.M23 = -(f + n) / (f - n);
                m.M33 = 1f;
            }
            else
            {
                float t = 1f / MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
                m.M00 = t / Aspect;
                m.M11 = t;
                m.M22 = (f + n) / (f - n);
                m.M23 = -2f * f * n / (f - n);
                m.M32 = 1f;
            }
            return m;
        }
    }

    private float TanHalf => MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Viewport (0..1 from the bottom left) and depth of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = WorldToCameraMatrix.MultiplyPoint3x4(world);
        float x, y;
        if (Orthographic)
        {
            x = c.X / (OrthographicSize * Aspect);
            y = c.Y / OrthographicSize;
        }
        else
        {
            float d = c.Z * TanHalf;
            x = c.X / (d * Aspect);
            y = c.Y / d;
        }
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, c.Z);
    }

    /// <summary>Pixel position (bottom-left origin) and depth of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return ViewportToScreenPoint(v);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new((screen.X - PixelX) / PixelWidth, (screen.Y - PixelY) / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(PixelX + viewport.X * PixelWidth, PixelY + viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The world point at viewport (x, y) and distance z along the forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 local = ViewportToCamera(viewport.X, viewport.Y, viewport.Z);
        return Transform.Position + Transform.Rotation * local;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    private Vector3 ViewportToCamera(float vx, float vy, float depth)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        if (Orthographic) return new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, depth);
        float t = TanHalf;
        return new Vector3(nx * t * Aspect * depth, ny * t * depth, depth);
    }

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Quaternion r = Transform.Rotation;
        Vector3 p = Transform.Position;
        if (Orthographic)
        {
            Vector3 origin = p + r * ViewportToCamera(viewport.X, viewport.Y, NearClip);
            return new Ray(origin, r * Vector3.Forward);
        }
        Vector3 direction = r * ViewportToCamera(viewport.X, viewport.Y, 1f);
        return new Ray(p + direction * NearClip, direction);
    }

    /// <summary>The ray from the near plane through the pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f));

    public override void CopyFrom(Component source, ObjectRemap remap)
    {
        var s = (Camera)source;
        FieldOfView = s.FieldOfView;
        NearClip = s.NearClip;
        FarClip = s.FarClip;
        Depth = s.Depth;
        CullingMask = s.CullingMask;
        ClearFlags = s.ClearFlags;
        BackgroundColor = s.BackgroundColor;
        Orthographic = s.Orthographic;
        OrthographicSize = s.OrthographicSize;
        PixelWidth = s.PixelWidth;
        PixelHeight = s.PixelHeight;
        ViewportRect = s.ViewportRect;
        base.CopyFrom(source, remap);
    }
}
