using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.View.Scene;

/// <summary>The world pose of a tracked anchor, from either tracking service, in the scene's left-handed frame.</summary>
public sealed class CVAnchorPose
{
    /// <summary>World position of the anchor.</summary>
    public Vector3 position;

    /// <summary>World rotation of the anchor.</summary>
    public Quaternion rotation;

    /// <summary>The pose of an anchor that lives in the scene (the Android service): its world position and rotation.</summary>
    public CVAnchorPose(Transform anchor)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        position = anchor.Position;
        rotation = anchor.Rotation;
    }

    /// <summary>The pose of an anchor given as a 4x4 matrix in a right-handed frame (the iOS service), mirrored in z
    /// into the scene's frame. The rotation is read from the upper 3x3 block, which must be a pure rotation; the
    /// result may be the negated form of the same rotation (the identity gives (0, 0, 0, -1)).</summary>
    public CVAnchorPose(Matrix4x4 m)
    {
        position = new Vector3(m[0, 3], m[1, 3], -m[2, 3]);
        float w = MathF.Sqrt(MathF.Max(0f, 1f + m[0, 0] + m[1, 1] + m[2, 2])) / 2f;
        float x = MathF.Sqrt(MathF.Max(0f, 1f + m[0, 0] - m[1, 1] - m[2, 2])) / 2f;
        float y = MathF.Sqrt(MathF.Max(0f, 1f - m[0, 0] + m[1, 1] - m[2, 2])) / 2f;
        float z = MathF.Sqrt(MathF.Max(0f, 1f - m[0, 0] - m[1, 1] + m[2, 2])) / 2f;
        x *= Sign(x * (m[2, 1] - m[1, 2]));
        y *= Sign(y * (m[0, 2] - m[2, 0]));
        z *= Sign(z * (m[1, 0] - m[0, 1]));
        rotation = new Quaternion(x, y, -z, -w);
    }

    private static float Sign(float v) => v >= 0f ? 1f : -1f;
}
