using Corvane.Engine.Controls;
using Corvane.Engine.Gestures;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Scenes;

/// <summary>Keeps its object (the camera) on a sphere around <see cref="Target"/>, looking at it. Dragging with the
/// left mouse button turns it round the target and tilts it, unless the press picked something selectable (a floor
/// label: that drag belongs to the label); the right button always orbits; the wheel moves it nearer or further.
/// Works in <see cref="LateUpdate"/>, after the selectables have seen the press.
/// With <see cref="FitRoot"/> set it frames what is drawn under it: each time that object gets new children (a model
/// drawn again) it aims at their bounds, turns to look towards <see cref="NorthReference"/>'s north, and from then on
/// keeps the distance at which the bounds fill <see cref="FitShare"/> of the frame in the window's current shape
/// and the current angles; the wheel scales that distance.</summary>
public sealed class OrbitCamera : Behaviour
{
    /// <summary>Degrees of turn per pixel of drag.</summary>
    public const float DegreesPerPixel = 0.3f;
    /// <summary>Each wheel notch scales the distance by this factor.</summary>
    public const float ZoomStep = 0.88f;
    public const float MinimumPitch = 5f;
    public const float MaximumPitch = 89f;

    public Vector3 Target;
    /// <summary>Turn about up, degrees: 0 looks along +z.</summary>
    public float Yaw;
    /// <summary>Tilt down towards the target, degrees.</summary>
    public float Pitch = 35f;
    public float Distance = 3f;
    public float MinimumDistance = 0.2f;
    public float MaximumDistance = 40f;

    /// <summary>Parent of what the camera frames; nothing is framed when null.</summary>
    public Transform? FitRoot;
    /// <summary>A transform whose -z axis points north (the map's); the framing looks that way when set.</summary>
    public Transform? NorthReference;
    /// <summary>The largest share of the frame's width and height the framed bounds may take.</summary>
    public float FitShare = 0.82f;

    private bool orbiting;
    private Vector2 lastPointer;
    private Bounds? framed;
    private Transform? framedIn;
    private float framedScale = 1f;
    private int framedChildren = -1;
    private Transform? framedFirstChild;
    private float zoom = 1f;

    /// <summary>The box being framed, in the frame of <see cref="FramedIn"/> (the world when that is null), once
    /// something was drawn under <see cref="FitRoot"/>.</summary>
    public Bounds? Framed => framed;

    /// <summary>The transform whose frame <see cref="Framed"/> is given in.</summary>
    public Transform? FramedIn => framedIn;

    /// <summary>Aims at the box <paramref name="bounds"/> in the frame of <paramref name="frame"/> (the world when null)
    /// and keeps it in view at the unzoomed distance.</summary>
    public void Frame(Bounds bounds, Transform? frame = null)
    {
        framed = bounds;
        framedIn = frame;
        framedScale = frame is null ? 1f : frame.TransformVector(Vector3.Right).Magnitude;
        Target = frame is null ? bounds.Center : frame.TransformPoint(bounds.Center);
        zoom = 1f;
        if (NorthReference is { } north && SceneObject.IsAlive(north))
        {
            Vector3 towards = north.TransformDirection(-Vector3.Forward);
            if (towards.X * towards.X + towards.Z * towards.Z > 1e-8f) Yaw = MathF.Atan2(towards.X, towards.Z) * MathUtil.Rad2Deg;
        }
        Distance = FitDistance(bounds, frame);
        Apply();
    }

    /// <summary>The distance from <see cref="Target"/> at which every corner of the box <paramref name="bounds"/> (in
    /// the frame of <paramref name="frame"/>, the world when null) lies inside <see cref="FitShare"/> of a frame of the
    /// camera's field of view and shape, at the current angles.</summary>
    public float FitDistance(Bounds bounds, Transform? frame = null)
    {
        Camera? camera = GetComponent<Camera>();
        float fov = camera?.FieldOfView ?? 60f, aspect = camera?.Aspect ?? 1f;
        float tanY = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * FitShare, tanX = tanY * aspect;
        Quaternion inverse = Quaternion.Inverse(Quaternion.Euler(Pitch, Yaw, 0f));
        Vector3 min = bounds.Min, max = bounds.Max;
        float distance = 0f;
        for (int corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            if (frame is not null) point = frame.TransformPoint(point);
            // In the camera's frame, with the camera at -forward * distance from the target: the corner is in view
            // when |x| <= tanX * depth and |y| <= tanY * depth, its depth being z + distance.
            Vector3 c = inverse * (point - Target);
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(c.X) / tanX, MathF.Abs(c.Y) / tanY) - c.Z);
        }
        return distance;
    }

    /// <summary>Puts the camera where the angles and distance say, now.</summary>
    public void Apply()
    {
        Pitch = Math.Clamp(Pitch, MinimumPitch, MaximumPitch);
        Distance = Math.Clamp(Distance, MinimumDistance, MaximumDistance);
        Quaternion turn = Quaternion.Euler(Pitch, Yaw, 0f);
        Transform.Position = Target - turn * Vector3.Forward * Distance;
        Transform.Rotation = turn;
    }

    protected internal override void Start() => Apply();

    protected internal override void LateUpdate()
    {
        var pointer = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        bool left = Input.GetMouseButton(0), right = Input.GetMouseButton(1);
        if (Input.GetMouseButtonDown(1) || (Input.GetMouseButtonDown(0) && !AnySelected()))
        {
            orbiting = true;
            lastPointer = pointer;
        }
        if (!left && !right) orbiting = false;
        if (orbiting)
        {
            Vector2 moved = pointer - lastPointer;
            Yaw += moved.X * DegreesPerPixel;
            Pitch -= moved.Y * DegreesPerPixel; // pointer up (bottom-left origin) looks more from the side
            lastPointer = pointer;
        }
        float wheel = Input.MouseScrollDelta.Y;
        RefitWhenRedrawn();
        if (framed is { } bounds && FramedAtItsScale())
        {
            if (wheel != 0f) zoom = Math.Clamp(zoom * MathF.Pow(ZoomStep, wheel), 0.05f, 20f);
            Distance = FitDistance(bounds, framedIn is { } f && SceneObject.IsAlive(f) ? f : null) * zoom;
        }
        else if (wheel != 0f)
        {
            Distance *= MathF.Pow(ZoomStep, wheel);
        }
        Apply();
    }

    // While the framed model shows at another size than it was framed at (inside mode shows it at full size around
    // the camera), the camera stays where it is and the wheel moves it; framing resumes when the size is back.
    private bool FramedAtItsScale()
    {
        if (framedIn is not { } frame || !SceneObject.IsAlive(frame)) return true;
        float ratio = frame.TransformVector(Vector3.Right).Magnitude / framedScale;
        return ratio > 0.5f && ratio < 2f;
    }

    // A model drawn again is a new set of children under the fit root: frame it once, here, after the frame's
    // commands have placed it. Floors dragged up or down keep their children, so they move no camera. The box is
    // taken in the frame of the fit root's parent (the model, turned with the map), where a plan's outlines are
    // axis-aligned, so a turned model is not framed by the loose box around its turned corners.
    private void RefitWhenRedrawn()
    {
        if (FitRoot is not { } root || !SceneObject.IsAlive(root)) return;
        Transform? first = root.ChildCount > 0 ? root.GetChild(0) : null;
        if (root.ChildCount == framedChildren && ReferenceEquals(first, framedFirstChild)) return;
        Transform frame = root.Parent ?? root;
        Matrix4x4 toFrame = frame.WorldToLocalMatrix;
        Bounds? box = null;
        foreach (MeshRenderer renderer in root.SceneObject.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (!renderer.Enabled || renderer.SharedMaterial is null || renderer.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) continue;
            if (mesh.VertexCount == 0) continue;
            Bounds b = mesh.Bounds.Transformed(toFrame * renderer.Transform.LocalToWorldMatrix);
            if (box is { } sum)
            {
                sum.Encapsulate(b);
                box = sum;
            }
            else box = b;
        }
        if (box is null) return; // nothing drawn yet: try again next frame
        framedChildren = root.ChildCount;
        framedFirstChild = first;
        Frame(box.Value, frame);
        MaximumDistance = MathF.Max(MaximumDistance, Distance * 4f);
    }

    private static bool AnySelected()
    {
        foreach (Selectable selectable in World.Current.FindComponents<Selectable>(false))
            if (selectable.IsSelected) return true;
        return false;
    }
}

