using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;

namespace Corvane.Engine.AR.Ios;

/// <summary>The iOS-shaped service's matrices: 4x4, column vectors, translation in column 3, in a right-handed frame
/// that is the scene's frame mirrored in z. A scene pose (p, q) becomes S·TRS(p, q)·S with S = diag(1, 1, -1, 1);
/// reading a matrix back mirrors once more, so the round trip gives the pose again.</summary>
public static class RightHandedMatrix
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));

    public static Matrix4x4 FromPose(Vector3 position, Quaternion rotation) => Mirror * Matrix4x4.TRS(position, rotation, Vector3.One) * Mirror;

    public static Matrix4x4 FromPose(Pose pose) => FromPose(pose.Position, pose.Rotation);

    public static Vector3 Position(Matrix4x4 m) => new(m[0, 3], m[1, 3], -m[2, 3]);

    /// <summary>The scene rotation of the matrix' upper 3x3 block, which must be a pure rotation.</summary>
    public static Quaternion Rotation(Matrix4x4 m) => (Mirror * m * Mirror).Rotation;

    public static Pose ToPose(Matrix4x4 m) => new(Position(m), Rotation(m));
}
