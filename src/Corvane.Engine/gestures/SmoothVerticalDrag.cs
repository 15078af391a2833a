using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;

namespace Corvane.Engine.Gestures;

/// <summary>
/// Moves its object up and down while <see cref="RequiredSelectable"/> is selected and the pointer
/// held: the point of the object's vertical line under the pointer follows the pointer, and the
/// object eases towards it over about <see cref="SmoothTime"/> seconds. Only the height along the
/// parent's up axis changes; the other coordinates stay as they were when the drag began. When
/// something else moves the object while it is still easing, the drag lets go of it.
/// </summary>
public sealed class SmoothVerticalDrag : Behaviour
{
    /// <summary>The selectable whose selection drives the drag (it may sit on another object).</summary>
    public Selectable? RequiredSelectable;

    /// <summary>Time in seconds the object takes to catch up with the pointer, roughly.</summary>
    public float SmoothTime = 0.08f;

    /// <summary>Below this sine of the angle between the view ray and the axis, the pointer's
    /// height on screen is used instead of the closest point (looking straight along the axis).</summary>
    private const float ParallelSine = 0.15f;

    private bool dragging;
    private bool easing;
    private Vector3 startPosition;
    private Vector3 axis;
    private float grabAlong;
    private float targetAlong;
    private float currentAlong;
    private float velocity;
    private Vector3 writtenLocalPosition;

    /// <summary>Whether the pointer is dragging the object now.</summary>
    public bool IsDragging => dragging;

    protected internal override void Update()
    {
        Selectable? selectable = RequiredSelectable;
        bool active = selectable is not null && SceneObject.IsAlive(selectable) && selectable.IsSelected && PointerState.Read().Held;
        Camera? camera = active ? Camera.Main : null;
        if (active && camera is not null)
        {
            Vector2 pointer = PointerState.Read().Position;
            if (!dragging)
            {
                dragging = true;
                easing = false;
                startPosition = Transform.Position;
                axis = Transform.Parent is { } parent ? parent.Up : Vector3.Up;
                grabAlong = Along(camera, selectable!.PressPosition, selectable.PressPosition);
                currentAlong = 0f;
                velocity = 0f;
            }
            targetAlong = Along(camera, pointer, selectable!.PressPosition) - grabAlong;
            if (!easing) { easing = true; writtenLocalPosition = Transform.LocalPosition; }
        }
        else
        {
            dragging = false;
        }

        if (!easing) return;
        if (Transform.LocalPosition != writtenLocalPosition)
        {
            easing = false; // moved by someone else (a reset): leave it there
            dragging = false;
            return;
        }
        currentAlong = MathUtil.SmoothDamp(currentAlong, targetAlong, ref velocity, SmoothTime, float.PositiveInfinity, Clock.Current.DeltaTime);
        if (!dragging && MathF.Abs(currentAlong - targetAlong) < 1e-4f)
        {
            currentAlong = targetAlong;
            easing = false;
        }
        Transform.Position = startPosition + axis * currentAlong;
        writtenLocalPosition = Transform.LocalPosition;
    }

    /// <summary>Height along the axis, from the drag's start, of the axis point under a screen position.</summary>
    private float Along(Camera camera, Vector2 screen, Vector2 press)
    {
        Ray ray = camera.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f));
        Vector3 direction = ray.Direction.Normalized;
        float cosine = Vector3.Dot(direction, axis);
        if (1f - cosine * cosine > ParallelSine * ParallelSine)
        {
            // Closest point of the axis line to the view ray.
            Vector3 offset = startPosition - ray.Origin;
            float b = cosine, d = Vector3.Dot(axis, offset), e = Vector3.Dot(direction, offset);
            return (b * e - d) / (1f - b * b);
        }
        // Looking along the axis: the pointer's height on screen times the size of a pixel at the object.
        float distance = Vector3.Distance(camera.Transform.Position, startPosition);
        float pixelSize = camera.Orthographic
            ? 2f * camera.OrthographicSize / Math.Max(1, camera.PixelHeight)
            : 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) / Math.Max(1, camera.PixelHeight);
        return (screen.Y - press.Y) * pixelSize;
    }
}
