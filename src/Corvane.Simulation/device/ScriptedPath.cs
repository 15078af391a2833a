using Corvane.Engine.Maths;

namespace Corvane.Simulation.Device;

/// <summary>A walk through timed poses, times rising: between two poses the position moves in a straight line and
/// the rotation turns the short way, both evenly in time. Before the first time the walk is at its first pose; after
/// the last it stays at the last, or starts again from the first when it loops.</summary>
public sealed class ScriptedPath
{
    private readonly TimedPose[] poses;

    /// <exception cref="ArgumentException">No poses, or times that do not rise.</exception>
    public ScriptedPath(IReadOnlyList<TimedPose> poses, bool loop)
    {
        ArgumentNullException.ThrowIfNull(poses);
        if (poses.Count == 0) throw new ArgumentException("a scripted path needs at least one pose", nameof(poses));
        for (int i = 1; i < poses.Count; i++)
        {
            if (!(poses[i].Time > poses[i - 1].Time)) throw new ArgumentException("the path's pose " + i + " does not come after the one before it", nameof(poses));
        }
        this.poses = poses.ToArray();
        Loop = loop;
    }

    public bool Loop { get; }

    public float Duration => poses[^1].Time;

    /// <summary>Whether a walk that does not loop is over at <paramref name="time"/>.</summary>
    public bool IsOver(float time) => !Loop && time >= Duration;

    public TimedPose PoseAt(float time)
    {
        if (Loop && Duration > poses[0].Time && time > Duration)
        {
            float span = Duration - poses[0].Time;
            time = poses[0].Time + (time - poses[0].Time) % span;
        }
        if (time <= poses[0].Time) return poses[0] with { Time = time };
        for (int i = 1; i < poses.Length; i++)
        {
            if (time <= poses[i].Time)
            {
                TimedPose a = poses[i - 1], b = poses[i];
                float t = (time - a.Time) / (b.Time - a.Time);
                return new TimedPose(time, Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
            }
        }
        return poses[^1] with { Time = time };
    }
}
