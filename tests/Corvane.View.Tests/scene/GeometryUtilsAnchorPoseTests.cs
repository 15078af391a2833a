/*
 * Checks the two ways of constructing an anchor pose: from a right-handed tracking matrix, which
 * has to be mirrored in z, and from a scene transform, whose world pose is taken as it is. The
 * matrix tests build their input with RightHanded and compare how vectors are turned, except for
 * the identity case, which looks at the quaternion's components.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Scene;

/// <summary>Anchor poses from both tracking services, the iOS one checked against mirroring done the long way:
/// a left-handed vector v is turned as S·R·S·v, with S the z mirror and R the right-handed rotation.</summary>
public class GeometryUtilsAnchorPoseTests
{
    [Fact]
    public void IdentityMatrixGivesTheNegatedIdentity()
    {
        var pose = new CVAnchorPose(Matrix4x4.Identity);

        Assert.Equal(Vector3.Zero, pose.position);
        // A quaternion and its negation turn vectors alike, so the components are compared to pin
        // the sign, which a test on rotated vectors would miss.
        Assert.Equal((0f, 0f, 0f, -1f), (pose.rotation.X, pose.rotation.Y, pose.rotation.Z, pose.rotation.W));
    }

    [Fact]
    public void RightHandedYawOfPlus90IsMirrored()
    {
        var m = RightHanded(new Vector3(0f, 1f, 0f), 90f, new Vector3(1f, 2f, 3f));

        var pose = new CVAnchorPose(m);

        Assert.Equal(new Vector3(1f, 2f, -3f), pose.position);
        // By hand: (0, 0, 1) mirrors to (0, 0, -1), the right-handed yaw takes that to (-1, 0, 0),
        // and mirroring back changes nothing.
        AssertNear(new Vector3(-1f, 0f, 0f), pose.rotation * new Vector3(0f, 0f, 1f));
    }

    /// <summary>
    /// Each row is an axis and an angle in degrees. The axes need not have unit length, since the
    /// test normalises them.
    /// </summary>
    public static TheoryData<float, float, float, float> Rotations() => new()
    {
        { 0f, 1f, 0f, -90f },
        { 1f, 0f, 0f, 45f },
        { 0f, 0f, 1f, 120f },
        { 1f, 2f, 3f, 77f },
        { -2f, 1f, 0.5f, -150f },
        { 0f, 1f, 0f, 180f },   // w is 0: the signs come from the off-diagonal terms alone
        { 1f, 1f, 0f, 180f },
        { 3f, -1f, 2f, 179.5f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void MatrixRotationsAreMirroredIntoTheSceneFrame(float ax, float ay, float az, float degrees)
    {
        var axis = new Vector3(ax, ay, az).Normalized;
        var m = RightHanded(axis, degrees, Vector3.Zero);

        var pose = new CVAnchorPose(m);

        // The three axes fix the rotation and the fourth vector mixes them. Comparing turned
        // vectors leaves the quaternion's sign free.
        foreach (var v in new[] { Vector3.Right, Vector3.Up, Vector3.Forward, new Vector3(0.3f, -0.7f, 0.2f) })
        {
            var expected = Mirror(m.MultiplyVector(Mirror(v)));
            AssertNear(expected, pose.rotation * v, 1e-3f);
        }
    }

    [Fact]
    public void SceneAnchorGivesItsWorldPose()
    {
        new World().MakeCurrent();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1f, 0f, 0f);
        parent.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var anchor = new SceneObject("anchor");
        // The anchor keeps its local rotation, so it takes on the parent's yaw of 90 degrees,
        // which the last assertion expects.
        anchor.Transform.SetParent(parent.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, 2f);

        var pose = new CVAnchorPose(anchor.Transform);

        // The parent's yaw turns the local (0, 0, 2) into (2, 0, 0), and its position adds 1 in x.
        AssertNear(new Vector3(3f, 0f, 0f), pose.position);
        Assert.True(pose.rotation == Quaternion.Euler(0f, 90f, 0f));
    }

    // The rotation of `degrees` about `axis` in a right-handed frame (Rodrigues), as a column-vector matrix.
    private static Matrix4x4 RightHanded(Vector3 axis, float degrees, Vector3 translation)
    {
        // The axis must have unit length, or the result is no rotation. For 90 degrees about y, c
        // = 0, s = 1 and t = 1, so m[0, 2] is 1 and m[2, 0] is -1.
        double a = degrees * Math.PI / 180.0, c = Math.Cos(a), s = Math.Sin(a), t = 1 - c;
        double x = axis.X, y = axis.Y, z = axis.Z;
        var m = Matrix4x4.Identity;
        m[0, 0] = (float)(t * x * x + c); m[0, 1] = (float)(t * x * y - s * z); m[0, 2] = (float)(t * x * z + s * y);
        m[1, 0] = (float)(t * x * y + s * z); m[1, 1] = (float)(t * y * y + c); m[1, 2] = (float)(t * y * z - s * x);
        m[2, 0] = (float)(t * x * z - s * y); m[2, 1] = (float)(t * y * z + s * x); m[2, 2] = (float)(t * z * z + c);
        m[0, 3] = translation.X; m[1, 3] = translation.Y; m[2, 3] = translation.Z;
        return m;
    }

    /// <summary>
    /// Mirroring twice gives the vector back, so the same function serves to enter and to leave the
    /// right-handed frame.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");
}
