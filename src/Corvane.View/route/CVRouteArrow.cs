using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.View.Route;

/// <summary>The pointer of a turn arrow: a three-point curved line whose middle point is the turn, with the arrow
/// head as its first child.</summary>
public sealed class CVRouteArrow : CVRoutePointer
{
    private CurveLineRenderer? curve;

    /// <summary>The arrow's line, on the same object.</summary>
    public CurveLineRenderer? Curve => curve;

    /// <summary>The world position of the line's middle point (the turn point once drawn); the object's own
    /// position while the line has fewer points.</summary>
    public override Vector3 Position =>
        curve is not null && curve.vertices.Count > 1 ? curve.Transform.TransformPoint(curve.vertices[1]) : Transform.Position;

    protected override void Awake()
    {
        base.Awake();
        curve = GetComponent<CurveLineRenderer>();
    }

    public new CVRouteArrow Init(CVRouteInfo segment)
    {
        base.Init(segment);
        return this;
    }

    public new CVRouteArrow Init(CVRouteInfo segment, SceneObject bubble, Color colour)
    {
        base.Init(segment, bubble, colour);
        return this;
    }

    /// <summary>For exactly three points, moves the first and last onto their rays from the middle one, at
    /// <paramref name="length"/> from it; a leg of zero length collapses onto the middle point. Any other list is
    /// left as it is.</summary>
    public static void SetPathArrowLength(List<Vector3> points, float length)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count != 3) return;
        Vector3 middle = points[1];
        points[0] = middle + (points[0] - middle).Normalized * length;
        points[2] = middle + (points[2] - middle).Normalized * length;
    }
}
