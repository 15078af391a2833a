using Corvane.Engine.Maths;
using Num = System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>The space a camera sees, as the six planes of its view-projection matrix (column-vector form, as the
/// renderer builds it), for leaving out meshes that lie wholly outside it. The test is conservative: a box is left
/// out only when all of it lies beyond one plane, so nothing that could show on screen is ever dropped.</summary>
internal readonly struct ViewFrustum
{
    private readonly Num.Vector4 left, right, bottom, top, near, far;

    public ViewFrustum(Num.Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        Num.Vector4 x = new(m.M11, m.M12, m.M13, m.M14), y = new(m.M21, m.M22, m.M23, m.M24),
            z = new(m.M31, m.M32, m.M33, m.M34), w = new(m.M41, m.M42, m.M43, m.M44);
        // A point is inside when -w <= x, y, z <= w in clip space: one plane for each side.
        left = w + x;
        right = w - x;
        bottom = w + y;
        top = w - y;
        near = w + z;
        far = w - z;
    }

    /// <summary>Whether any of <paramref name="localBounds"/>, placed by <paramref name="localToWorld"/>, may be in view.</summary>
    public bool MayShow(Bounds localBounds, Matrix4x4 localToWorld)
    {
        Bounds box = localBounds.Transformed(localToWorld);
        Vector3 min = box.Min, max = box.Max;
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return true;
        return Reaches(left, min, max) && Reaches(right, min, max) && Reaches(bottom, min, max)
               && Reaches(top, min, max) && Reaches(near, min, max) && Reaches(far, min, max);
    }

    /// <summary>Whether any of the box with world-space corners <paramref name="corners"/> may be in view: false
    /// only when all of them lie beyond one plane.</summary>
    public bool MayShow(ReadOnlySpan<Num.Vector3> corners) =>
        Reaches(left, corners) && Reaches(right, corners) && Reaches(bottom, corners)
        && Reaches(top, corners) && Reaches(near, corners) && Reaches(far, corners);

    /// <summary>Whether all of the box with world-space corners <paramref name="corners"/> is in view: every corner
    /// on the inner side of every plane, so that whatever lies inside the box may show.</summary>
    public bool Holds(ReadOnlySpan<Num.Vector3> corners) =>
        Inside(left, corners) && Inside(right, corners) && Inside(bottom, corners)
        && Inside(top, corners) && Inside(near, corners) && Inside(far, corners);

    /// <summary>Whether every one of <paramref name="corners"/> lies strictly beyond the near plane, so that nothing
    /// between them is cut off by it.</summary>
    public bool BeyondNear(ReadOnlySpan<Num.Vector3> corners)
    {
        foreach (Num.Vector3 p in corners)
            if (!(near.X * p.X + near.Y * p.Y + near.Z * p.Z + near.W > 0f)) return false;
        return true;
    }

    private static bool Inside(Num.Vector4 plane, ReadOnlySpan<Num.Vector3> corners)
    {
        foreach (Num.Vector3 p in corners)
            if (!(plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= 0f)) return false;
        return true;
    }

    private static bool Reaches(Num.Vector4 plane, ReadOnlySpan<Num.Vector3> corners)
    {
        foreach (Num.Vector3 p in corners)
            if (!(plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W < 0f)) return true;
        return false;
    }

    // Whether the box's corner furthest along the plane's normal lies on the plane's inner side.
    private static bool Reaches(Num.Vector4 plane, Vector3 min, Vector3 max) =>
        plane.X * (plane.X >= 0 ? max.X : min.X) + plane.Y * (plane.Y >= 0 ? max.Y : min.Y)
        + plane.Z * (plane.Z >= 0 ? max.Z : min.Z) + plane.W >= 0;
}
