using Corvane.Engine;

namespace Corvane.Desktop.Scenes;

/// <summary>Keeps its object (the camera) on a sphere around <see cref="Target"/>, looking at it. Dragging with the
/// left mouse button turns it round the target and tilts it, unless the press picked something selectable (a floor
/// label: that drag belongs to the label); the right button always orbits; the wheel moves it nearer or further.
/// Works in <see cref="LateUpdate"/>, after the selectables have seen the press.</summary>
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

    private bool orbiting;
    private Vector2 lastPointer;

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
        if (wheel != 0f) Distance *= MathF.Pow(ZoomStep, wheel);
        Apply();
    }

    private static bool AnySelected()
    {
        foreach (Selectable selectable in World.Current.FindComponents<Selectable>(false))
            if (selectable.IsSelected) return true;
        return false;
    }
}
