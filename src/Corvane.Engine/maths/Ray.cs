/*
 * Keeps a start point and a direction that constructor and setter both normalise, so GetPoint can
 * treat its argument as a length.
 */
namespace Corvane.Engine.Maths;

/// <summary>A half-line from <see cref="Origin"/>; the direction is kept normalised.</summary>
public struct Ray
{
    private Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        this.direction = direction.Normalized;
    }

    public Vector3 Origin { get; set; }

    public Vector3 Direction
    {
        readonly get => direction;
        set => direction = value.Normalized;
    }

    /// <summary>
    /// A direction stored as zero makes finite distances return Origin.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => Origin + direction * distance;

    public override readonly string ToString() => "Origin: " + Origin + ", Dir: " + direction;
}
