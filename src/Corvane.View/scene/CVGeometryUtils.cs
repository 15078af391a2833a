using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.View.Model;

namespace Corvane.View.Scene;

/// <summary>The geometry several parts of the view share: the one mapping from plan coordinates to the building's
/// scene frame, the closest point on a segment, angle conversion and wrapping, a plain mean, and putting an object
/// tree on a layer. Stateless.</summary>
public static class CVGeometryUtils
{
    /// <summary>The layer every venue, route and AR object is drawn on. Its index is looked up by name each time.</summary>
    public const string LayerName = "CorvaneSDK";

    // The plan is turned by -90 degrees about up into the scene: plan y runs along scene x, plan x along scene z.
    private static readonly Quaternion PlanTurn = Quaternion.Euler(0f, -90f, 0f);

    /// <summary>Sets <paramref name="layer"/> on the object and, when <paramref name="includeChildren"/> is set, on
    /// every object below it, inactive ones included.</summary>
    public static void setLayerRecursively(SceneObject obj, int layer, bool includeChildren)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Layer = layer;
        if (!includeChildren) return;
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            setLayerRecursively(transform.GetChild(i).SceneObject, layer, true);
        }
    }

    /// <summary>The scene position of a plan point in the building's frame: (Y, floor Z, X) / Mscale.</summary>
    /// <exception cref="ArgumentException">The point's floor is not in the building, the building's Mscale is not a
    /// positive finite number, or a coordinate is not finite. No position is made in those cases.</exception>
    public static Vector3 graphPointToScene(CVGraphPoint point, CVBuilding building)
    {
        ArgumentNullException.ThrowIfNull(point);
        return PlanToScene(point.X, point.Y, point.FloorId, building, "plan point " + Text(point.Id));
    }

    /// <summary>The scene position of a map AR point in the building's frame, mapped like
    /// <see cref="graphPointToScene"/>, with the same errors.</summary>
    public static Vector3 mapARPointToScene(CVMapARPoint point, CVBuilding building)
    {
        ArgumentNullException.ThrowIfNull(point);
        return PlanToScene(point.X, point.Y, point.FloorId, building, "map AR point " + Text(point.Id));
    }

    private static Vector3 PlanToScene(float x, float y, long floorId, CVBuilding building, string what)
    {
        ArgumentNullException.ThrowIfNull(building);
        var floor = building.findFloorById(floorId)
            ?? throw new ArgumentException($"{what} lies on floor {Text(floorId)} (its \"floor\"), which the venue does not have; " +
                (building.Floors is { Count: > 0 } floors
                    ? "the venue's floor ids are " + string.Join(", ", floors.Where(f => f is not null).Select(f => Text(f.Id)).Distinct().Take(12))
                    : "the venue has no floors"));
        float scale = building.Mscale;
        if (!float.IsFinite(scale) || scale <= 0f)
        {
            throw new ArgumentException($"{what} cannot be placed: the building's mscale is {Text(scale)}, not a positive number");
        }
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(floor.Z))
        {
            throw new ArgumentException($"{what} cannot be placed: its position ({Text(x)}, {Text(y)}) or its floor's z {Text(floor.Z)} is not a finite number");
        }
        var planar = new Vector3(x / scale, floor.Z / scale, -y / scale);
        var scene = PlanTurn * planar;
        if (!float.IsFinite(scene.X) || !float.IsFinite(scene.Y) || !float.IsFinite(scene.Z))
        {
            throw new ArgumentException($"{what} cannot be placed: its scene position overflows");
        }
        return scene;
    }

    // Error texts are log lines: numbers in them read the same whatever the user's culture (no U+2212 minus, no decimal comma).
    private static string Text(float value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    private static string Text(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The point of the segment from <paramref name="a"/> to <paramref name="b"/> nearest to
    /// <paramref name="p"/>; <paramref name="a"/> itself when the segment is shorter than the normalising threshold.</summary>
    public static Vector3 closestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var d = b - a;
        float length = d.Magnitude;
        var u = d.Normalized;
        float t = MathUtil.Clamp(Vector3.Dot(p - a, u), 0f, length);
        return a + u * t;
    }

    /// <summary>(v.x, v.z): the ground-plane part of a scene vector.</summary>
    public static Vector2 toPlanar(Vector3 v) => new(v.X, v.Z);

    /// <summary>(v.x, h, v.z).</summary>
    public static Vector3 withHeight(Vector3 v, float h) => new(v.X, h, v.Z);

    /// <summary>Radians to degrees, in single precision.</summary>
    public static float radToDeg(float radians) => radians * 180f / 3.1415927f;

    /// <summary>The angle brought into 0 to 360 inclusive: the remainder keeps the sign of the angle, and 360 is added
    /// when the angle itself is negative, so -360 gives 360, -30 gives 330 and 360 gives 0.</summary>
    public static float wrap360(float degrees)
    {
        float r = degrees % 360f;
        return degrees < 0f ? r + 360f : r;
    }

    /// <summary>The plain arithmetic mean, summed in single precision in list order; NaN for an empty list.
    /// Not a circular mean: 359 and 1 average to 180.</summary>
    public static float average(IEnumerable<float> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        float sum = 0f;
        int count = 0;
        foreach (float value in values)
        {
            sum += value;
            count++;
        }
        return sum / count;
    }
}
