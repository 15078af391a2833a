using System.Runtime.CompilerServices;
using Corvane.Engine.Android;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Sensors;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.View.AR;

/// <summary>Aligns the AR world to geographic north and places geo AR assets at their latitude and longitude around
/// the user. Each frame it turns its own object about the up axis so that the object's forward axis points to
/// geographic north in the camera's world: the camera's yaw less the compass heading and the magnetic declination,
/// smoothed by a circular moving average over the last <see cref="averageValueNumber"/> frames (so headings either
/// side of north average to north). Geo content is placed only once the location service has a fix, and it stands on
/// the floor the device tracks.</summary>
public sealed class CVGeoController : Behaviour
{
    /// <summary>The Android plugin class that gives the magnetic declination; made with no arguments.</summary>
    public const string DeclinationClassName = "com.qartel.magneticdeclination.MagneticDeclination";
    /// <summary>Its method: (latitude, longitude, altitude as floats, Unix time in milliseconds) → degrees.</summary>
    public const string DeclinationMethodName = "GetMagneticDeclination";

    /// <summary>Use the tilt-compensated heading when the device has a gyroscope (on every platform).</summary>
    public bool applyCompassTiltCompensationOnAndroid = true;
    /// <summary>Window of the moving average of the alignment angle, in frames.</summary>
    public int averageValueNumber = 60;

    /// <summary>The AR camera's transform, taken before the first frame.</summary>
    [NonSerialized] public Transform? cameraTransform;
    /// <summary>Declination at the device's location in degrees (positive east), asked once before the first frame.</summary>
    [NonSerialized] public float magneticDeclination;
    /// <summary>The device's last location, refreshed each frame.</summary>
    [NonSerialized] public CVGeoCoordinate currentCoordinate;
    /// <summary>The last alignment angles, oldest first.</summary>
    [NonSerialized] public List<float> headingHistory = new();

    private const float NorthTestDistance = 20f;
    private const float EyeHeight = 1.6f; // metres below the camera the ground is taken to be while no floor is tracked
    private const float Pi = 3.1415927f;
    private const double EarthDiameterInKilometres = 12742.0;
    private const double RadiansPerDegree = 0.017453292519943295;

    // The yaw each placed model had before its first placement. Turning is relative to that yaw, so a model placed
    // again (a second point naming the same asset, or a direct call) does not turn again.
    private readonly ConditionalWeakTable<SceneObject, YawBeforePlacement> yawsBeforePlacement = new();

    private sealed record YawBeforePlacement(float Yaw);

    private bool hasLocationFix;
    private bool declinationFromFix;

    /// <summary>Takes the camera, reads the location and asks the declination once. Without the declination plugin
    /// (or with a location it refuses) the declination stays 0 and a warning says so.</summary>
    protected override void Start()
    {
        cameraTransform = CVMainController.MainController?.firstPersonCamera?.Transform;
        AskDeclination();
    }

    /// <summary>True once the location service has given a fix; before it, <see cref="currentCoordinate"/> is the
    /// service's zero reading and says nothing about where the device is.</summary>
    public bool HasLocationFix => hasLocationFix;

    // Asked before the first frame; when that was before the first fix, asked once more with the first fix, since the
    // declination at latitude 0, longitude 0 may be tens of degrees off the one where the user stands.
    private void AskDeclination()
    {
        CVGeoCoordinate here = readLocation();
        declinationFromFix = hasLocationFix;
        try
        {
            float declination = requestMagneticDeclination(here.latitude, here.longitude, here.altitude);
            if (!float.IsFinite(declination))
                throw new InvalidOperationException("the plugin returned " + declination.ToString(System.Globalization.CultureInfo.InvariantCulture));
            magneticDeclination = declination;
        }
        catch (Exception e)
        {
            magneticDeclination = 0f;
            EngineLog.Warning("Magnetic declination unavailable, north is taken as magnetic north: " + e.Message);
        }
    }

    /// <summary>The north-alignment step.</summary>
    protected override void Update()
    {
        readLocation();
        if (hasLocationFix && !declinationFromFix) AskDeclination();
        float heading = tiltCompensatedHeading();
        float angle = CVGeometryUtils.wrap360(CameraYaw() - (heading + magneticDeclination));
        headingHistory.Add(angle);
        if (headingHistory.Count >= averageValueNumber)
        {
            angle = circularMean(headingHistory);
            headingHistory.RemoveAt(0);
        }
        Transform.LocalRotation = Quaternion.AngleAxis(angle, Vector3.Up);
    }

    /// <summary>The mean direction of angles in degrees, 0 to 360: the direction of the sum of their unit vectors, so
    /// 359 and 1 average to 0. Angles that cancel out (0 and 180) give 0.</summary>
    public static float circularMean(IReadOnlyList<float> angles)
    {
        ArgumentNullException.ThrowIfNull(angles);
        double sin = 0.0, cos = 0.0;
        for (int i = 0; i < angles.Count; i++)
        {
            double radians = angles[i] * RadiansPerDegree;
            sin += Math.Sin(radians);
            cos += Math.Cos(radians);
        }
        if (Math.Abs(sin) < 1e-9 && Math.Abs(cos) < 1e-9) return 0f;
        return CVGeometryUtils.wrap360((float)(Math.Atan2(sin, cos) / RadiansPerDegree));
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

    /// <summary>The location service's last data, also kept as <see cref="currentCoordinate"/>.</summary>
    public CVGeoCoordinate readLocation()
    {
        LocationFix fix = DeviceSensors.LastLocationFix;
        hasLocationFix |= fix != default;
        currentCoordinate = new CVGeoCoordinate((float)fix.Latitude, (float)fix.Longitude, (float)fix.Altitude);
        return currentCoordinate;
    }

    /// <summary>The magnetic declination in degrees at a place, now, from the Android declination plugin.</summary>
    /// <exception cref="InvalidOperationException">The plugin is not available.</exception>
    public float requestMagneticDeclination(float latitude, float longitude, float altitude)
    {
        using var plugin = new JavaObjectHandle(DeclinationClassName);
        long now = DeviceSensors.TimeSource.GetUtcNow().ToUnixTimeMilliseconds();
        return plugin.Call<float>(DeclinationMethodName, latitude, longitude, altitude, now);
    }

    /// <summary>The compass heading in degrees, 0 to 360. With a gyroscope (and the setting on) it is computed from
    /// gravity and the raw magnetometer, both turned to the screen's frame in landscape; otherwise it is the
    /// platform's magnetic heading, which is also used when the readings give no finite heading (no gravity yet).</summary>
    public float tiltCompensatedHeading()
    {
        if (!DeviceSensors.GyroscopeSupported || !applyCompassTiltCompensationOnAndroid) return DeviceSensors.MagneticHeading;
        DeviceSensors.GyroscopeEnabled = true;
        DeviceOrientation orientation = DeviceSensors.Orientation;
        // Gravity is turned with the magnetometer: left in the phone's frame it lies along x in landscape, the pitch
        // sits at 90 degrees, and the heading hardly moves as the phone turns round.
        Vector3 g = ToScreenFrame(DeviceSensors.Gravity, orientation);
        Vector3 m = ToScreenFrame(DeviceSensors.RawMagneticVector, orientation);
        float roll = MathF.Atan2(g.Y, g.Z);
        float sinRoll = MathF.Sin(roll), cosRoll = MathF.Cos(roll);
        float pitch = MathF.Atan(-g.X / (g.Y * sinRoll + g.Z * cosRoll));
        float sinPitch = MathF.Sin(pitch), cosPitch = MathF.Cos(pitch);
        float psi = MathF.Atan2(m.Z * sinRoll - m.Y * cosRoll,
            m.X * cosPitch + m.Y * sinPitch * sinRoll + m.Z * sinPitch * cosRoll);
        float heading = (CVGeometryUtils.radToDeg(psi + Pi) + 90f) % 360f;
        // The landscape frames are those of the phone held upside down: its forward heads half a turn round.
        if (orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight) heading = (heading + 180f) % 360f;
        // A zero gravity reading leaves the pitch 0 / 0: that frame's heading comes from the compass instead of
        // turning the world by NaN for the whole averaging window.
        return float.IsFinite(heading) ? heading : DeviceSensors.MagneticHeading;
    }

    /// <summary>A phone-frame vector in the frame the heading is computed in: a quarter turn about the screen's normal
    /// in landscape, unchanged otherwise.</summary>
    private static Vector3 ToScreenFrame(Vector3 v, DeviceOrientation orientation) => orientation switch
    {
        DeviceOrientation.LandscapeRight => new Vector3(-v.Y, v.X, v.Z),
        DeviceOrientation.LandscapeLeft => new Vector3(v.Y, -v.X, v.Z),
        _ => v,
    };

    /// <summary>Great-circle distance in metres on a sphere of diameter 12742 km; altitudes ignored.</summary>
    public static double haversineDistance(CVGeoCoordinate from, CVGeoCoordinate to)
    {
        double dPhi = (double)(to.latitude - from.latitude) * RadiansPerDegree * 0.5;
        double dLambda = (double)(to.longitude - from.longitude) * RadiansPerDegree * 0.5;
        double phi1 = from.latitude * RadiansPerDegree, phi2 = to.latitude * RadiansPerDegree;
        double a = Math.Sin(dPhi) * Math.Sin(dPhi) + Math.Sin(dLambda) * Math.Sin(dLambda) * Math.Cos(phi1) * Math.Cos(phi2);
        return Math.Asin(Math.Sqrt(a)) * EarthDiameterInKilometres * 1000.0;
    }

    /// <summary>(north, east) components in metres: the great-circle distance laid along the initial great-circle
    /// bearing from <paramref name="from"/> to <paramref name="to"/>; zero for the same place.</summary>
    public static Vector2 geoOffset(CVGeoCoordinate from, CVGeoCoordinate to)
    {
        double d = haversineDistance(from, to);
        if (d == 0.0 || !double.IsFinite(d)) return Vector2.Zero;
        double phi1 = from.latitude * RadiansPerDegree, phi2 = to.latitude * RadiansPerDegree;
        double dLambda = ((double)to.longitude - from.longitude) * RadiansPerDegree;
        double bearing = Math.Atan2(Math.Sin(dLambda) * Math.Cos(phi2),
            Math.Cos(phi1) * Math.Sin(phi2) - Math.Sin(phi1) * Math.Cos(phi2) * Math.Cos(dLambda));
        return new Vector2((float)(Math.Cos(bearing) * d), (float)(Math.Sin(bearing) * d));
    }

    /// <summary>(east, up, north) in metres; the height difference is left out when <paramref name="ignoreAltitude"/>.</summary>
    public static Vector3 localOffset(bool ignoreAltitude, CVGeoCoordinate from, CVGeoCoordinate to)
    {
        Vector2 o = geoOffset(from, to);
        return new Vector3(o.Y, ignoreAltitude ? 0f : to.altitude - from.altitude, o.X);
    }

    /// <summary>The world position of a geo AR point: its ground offset from the device's last location, turned (and
    /// scaled) by the controller's object so north follows the alignment, added to the camera's position.</summary>
    public Vector3 geoToWorld(CVGeoARPoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var to = new CVGeoCoordinate(point.Lat, point.Lon, point.Altitude);
        Vector3 offset = localOffset(true, currentCoordinate, to);
        Vector3 origin = LiveCamera()?.Position ?? Vector3.Zero;
        return origin + Transform.TransformVector(offset);
    }

    /// <summary>Moves the asset's model to the point, standing on the floor the device tracks (1.6 m below the camera
    /// while no floor is tracked), turns it by north plus its own yaw from before its first placement plus the point's
    /// heading (keeping its tilt), shows it and links it to the point. Does nothing for an asset without a model, nor
    /// before the location service's first fix: the point stays unplaced and is tried again later.</summary>
    public void PlaceAssetAtPoint(CVGeoARPoint point, CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(point);
        ArgumentNullException.ThrowIfNull(asset);
        var model = asset.BundleObject;
        if (!SceneObject.IsAlive(model)) return;
        readLocation();
        if (!hasLocationFix) return;
        Vector3 p = geoToWorld(point);
        float north = GetNorthHeading();
        var t = model!.Transform;
        Vector3 euler = t.EulerAngles;
        YawBeforePlacement before = yawsBeforePlacement.GetValue(model, _ => new YawBeforePlacement(euler.Y));
        t.Position = new Vector3(p.X, FloorHeight(), p.Z);
        t.EulerAngles = new Vector3(euler.X, CVGeometryUtils.wrap360(north + before.Yaw + point.Heading), euler.Z);
        if (!model.ActiveSelf) model.SetActive(true);
        point.GeoARPointObject = model;
    }

    /// <summary>The height of the floor under the camera as the platform tracks it; without a tracked floor, 1.6 m
    /// below the camera (a standing user's eyes).</summary>
    private float FloorHeight()
    {
        Transform? camera = LiveCamera();
        Vector3 eye = camera?.Position ?? Vector3.Zero;
        return CVMainController.MainController?.trackedFloorHeight(eye) ?? eye.Y - EyeHeight;
    }

    private Transform? LiveCamera() =>
        cameraTransform is not null && SceneObject.IsAlive(cameraTransform.SceneObject) ? cameraTransform : null;

    /// <summary>The up-axis Euler angle of the camera's world rotation; 0 without a camera.</summary>
    private float CameraYaw() => LiveCamera()?.EulerAngles.Y ?? 0f;
}
