using Corvane.Engine.Maths;

namespace Corvane.Engine.AR.Tracking;

/// <summary>A world position and rotation.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Forward => Rotation * Vector3.Forward;

    public Vector3 Up => Rotation * Vector3.Up;

    public Vector3 Right => Rotation * Vector3.Right;

    /// <summary>This pose followed by <paramref name="local"/> given in this pose's frame.</summary>
    public Pose Then(Pose local) => new(Position + Rotation * local.Position, Rotation * local.Rotation);

    /// <summary>The pose <paramref name="world"/> seen from this pose's frame.</summary>
    public Pose Relative(Pose world)
    {
        Quaternion inverse = Quaternion.Inverse(Rotation);
        return new Pose(inverse * (world.Position - Position), inverse * world.Rotation);
    }
}
