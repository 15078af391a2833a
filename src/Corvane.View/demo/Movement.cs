using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;

namespace Corvane.View.Demo;

/// <summary>Walks its object (the capsule) through a list of points, one after the other, riding
/// <see cref="RideHeight"/> above them, and tells <see cref="movementCallback"/> when the walk starts and ends.
/// Each frame covers the share frame time × <see cref="movementSpeed"/> / leg length of the distance still to go,
/// so the capsule slows down towards each point.</summary>
public sealed class Movement : Behaviour
{
    /// <summary>How far above the path points the object rides.</summary>
    public const float RideHeight = 0.5f;

    // A point counts as reached when the object is this close to it across (height is not compared).
    private const float ArrivalDistance = 0.01f;

    public MovementListener? movementCallback;
    /// <summary>1 while walking, 0 otherwise.</summary>
    public int moveState;
    /// <summary>The points of the current walk: the caller's own list.</summary>
    public List<Vector3>? pathPoints;
    /// <summary>Index of the point being walked to; -1 after arrival.</summary>
    public int targetIndex;
    public float movementSpeed = 8f;
    /// <summary>Where the current leg began.</summary>
    public Vector3 legStart;

    /// <summary>Walks through <paramref name="points"/>, given from the goal back to the start: the list itself is
    /// reversed in place and kept (not copied). A missing or empty list is refused before anything changes.</summary>
    public void MoveWithPath(List<Vector3> points, MovementListener? listener)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("a walk needs at least one point", nameof(points));
        movementCallback = listener;
        pathPoints = points;
        points.Reverse();
        beginMovement();
    }

    public void beginMovement()
    {
        movementCallback?.OnStart();
        legStart = Transform.Position;
        moveState = 1;
        targetIndex = 0;
    }

    public void endMovement()
    {
        movementCallback?.OnStop();
        moveState = 0;
    }

    protected override void Update()
    {
        if (moveState != 1 || pathPoints is not { } points) return;
        Vector3 position = Transform.Position;
        Vector3 target = points[targetIndex];
        if (MathF.Abs(position.X - target.X) < ArrivalDistance && MathF.Abs(position.Z - target.Z) < ArrivalDistance)
        {
            Transform.Position = Raised(target);
            legStart = Transform.Position;
            targetIndex++;
            if (targetIndex >= points.Count)
            {
                targetIndex = -1;
                moveState = 0;
                endMovement();
                return;
            }
            target = points[targetIndex];
        }
        Vector3 destination = Raised(target);
        float share = Clock.Current.DeltaTime * movementSpeed / (destination - legStart).Magnitude;
        // A leg of no length gives no finite share: the object goes straight to the point.
        share = float.IsNaN(share) ? 1f : Math.Clamp(share, 0f, 1f);
        Transform.Position = Vector3.Lerp(position, destination, share);
    }

    private static Vector3 Raised(Vector3 point) => new(point.X, point.Y + RideHeight, point.Z);
}
