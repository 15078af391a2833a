using Corvane.Engine;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.View.AR;

/// <summary>Aligns the AR world to geographic north (its own object's forward axis points north) and places geo AR
/// assets at their latitude and longitude around the user. The north alignment follows the sensors once the simulated
/// device provides them; until then the object keeps the turn the scene gives it.</summary>
public sealed class CVGeoController : Behaviour
{
    /// <summary>Use the tilt-compensated heading when the device has a gyroscope.</summary>
    public bool applyCompassTiltCompensationOnAndroid = true;
    /// <summary>Window of the moving average of the alignment angle, in frames.</summary>
    public int averageValueNumber = 60;

    private const float NorthTestDistance = 20f;

    private Transform? cameraTransform;
    private CVGeoCoordinate currentCoordinate;

    protected override void Start()
    {
        cameraTransform = CVMainController.MainController?.firstPersonCamera?.Transform;
        readLocation();
    }

    /// <summary>The location service's last data, also kept as the device's current coordinate.</summary>
    public CVGeoCoordinate readLocation()
    {
        var (latitude, longitude, altitude) = DeviceSensors.LastLocation;
        currentCoordinate = new CVGeoCoordinate(latitude, longitude, altitude);
        return currentCoordinate;
    }

    /// <summary>The yaw of the controller's own object in degrees, 0 to 360: the turn of north in the AR world.</summary>
    public float GetNorthHeading() => Transform.EulerAngles.Y;

    /// <summary>The forward direction of the controller's own object: north in the AR world.</summary>
    public Vector3 forwardDirection() => Transform.Forward;

    /// <summary>Puts the north marker 20 metres north of the world origin (debug).</summary>
    public void PlaceTest()
    {
        var marker = CVMainController.MainController?.NorthPosTest;
        if (marker is not null) marker.Position = forwardDirection() * NorthTestDistance;
    }

    /// <summary>Moves the asset's model to the point, 1.6 below its height, turned by north plus the point's heading,
    /// shows it and links it to the point. Does nothing for an asset without a model.</summary>
    public void PlaceAssetAtPoint(CVGeoARPoint point, CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(point);
        ArgumentNullException.ThrowIfNull(asset);
        var model = asset.BundleObject;
        if (!SceneObject.IsAlive(model)) return;
        Vector3 p = geoToWorld(point);
        float north = GetNorthHeading();
        var t = model!.Transform;
        t.Position = new Vector3(p.X, t.Position.Y - 1.6f, p.Z);
        Vector3 euler = t.EulerAngles;
        t.EulerAngles = new Vector3(euler.X, CVGeometryUtils.wrap360(north + euler.Y + point.Heading), euler.Z);
        if (!model.ActiveSelf) model.SetActive(true);
        point.GeoARPointObject = model;
    }

    /// <summary>The world position of a geo AR point: its ground offset from the device's last location, turned by the
    /// north alignment, added to the camera's position.</summary>
    public Vector3 geoToWorld(CVGeoARPoint point)
    {
        var to = new CVGeoCoordinate(point.Lat, point.Lon, point.Altitude);
        Vector3 offset = localOffset(true, currentCoordinate, to);
        Vector3 origin = cameraTransform?.Position ?? Vector3.Zero;
        return origin + Transform.TransformVector(offset);
    }

    /// <summary>Great-circle distance in metres on a sphere of diameter 12742 km; altitudes ignored.</summary>
    public static double haversineDistance(CVGeoCoordinate from, CVGeoCoordinate to)
    {
        const double k = 0.017453292519943295;
        double dPhi = (double)(to.latitude - from.latitude) * k * 0.5;
        double dLambda = (double)(to.longitude - from.longitude) * k * 0.5;
        double phi1 = from.latitude * k, phi2 = to.latitude * k;
        double a = Math.Sin(dPhi) * Math.Sin(dPhi) + Math.Sin(dLambda) * Math.Sin(dLambda) * Math.Cos(phi1) * Math.Cos(phi2);
        return Math.Asin(Math.Sqrt(a)) * 12742 * 1000;
    }

    /// <summary>The distance laid along the (latitude, longitude) direction taken in plain degrees.</summary>
    public static Vector2 geoOffset(CVGeoCoordinate from, CVGeoCoordinate to)
    {
        double d = haversineDistance(from, to);
        var v = new Vector2(to.latitude - from.latitude, to.longitude - from.longitude);
        return v.Normalized * (float)d;
    }

    /// <summary>(east, up, north) in metres.</summary>
    public static Vector3 localOffset(bool ignoreAltitude, CVGeoCoordinate from, CVGeoCoordinate to)
    {
        Vector2 o = geoOffset(from, to);
        return new Vector3(o.Y, ignoreAltitude ? 0f : to.altitude - from.altitude, o.X);
    }
}
