/*
 * Checks the conversion of scene poses to right-handed matrices and back, each pose going through
 * both directions in turn.
 */
using Corvane.Engine.AR.Ios;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;

namespace Corvane.Engine.Tests.AR;

public class RightHandedMatrixTests
{
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { new Vector3(1f, 2f, 3f), Vector3.Zero },
        { new Vector3(-4f, 0.5f, 9f), new Vector3(0f, 90f, 0f) },
        { new Vector3(0f, 0f, -2f), new Vector3(30f, 200f, 10f) },
        { new Vector3(7f, -1f, 0f), new Vector3(-80f, 45f, 170f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Anchor_matrices_mirror_z_and_read_back_to_the_same_pose(Vector3 position, Vector3 euler)
    {
        Quaternion rotation = Quaternion.Euler(euler);
        Matrix4x4 m = RightHandedMatrix.FromPose(position, rotation);
        Assert.True(new Vector3(m[0, 3], m[1, 3], m[2, 3]) == new Vector3(position.X, position.Y, -position.Z));
        // The scene's forward (+z) is the right-handed frame's -z: the matrix' third column is minus the mirrored forward.
        Vector3 forward = rotation * Vector3.Forward;
        // With a yaw of 90 degrees forward is (1, 0, 0), so the column must be (-1, 0, 0).
        Assert.True(new Vector3(m[0, 2], m[1, 2], m[2, 2]) == new Vector3(-forward.X, -forward.Y, forward.Z));
        // Mirroring z on one side only would give -1; a determinant of 1 shows a proper rotation.
        Assert.Equal(1f, m.Determinant, 4);
        Pose back = RightHandedMatrix.ToPose(m);
        // Rotations are compared as quaternions because different Euler angles can describe the
        // same one.
        Assert.True(back.Position == position && back.Rotation == rotation, back.Rotation.EulerAngles.ToString());
    }
}
