namespace Corvane.Engine;

/// <summary>The simulated phone's latest pose in the simulated world, published once a frame by the simulated
/// device for the sensors (compass, gyroscope, gravity, location) to derive their readings from. Position and
/// rotation are in the scene frame (left-handed, y up, metres); the true-north yaw is the turn about up from the
/// world's +z to geographic north (degrees, positive takes +z towards +x); the geographic origin is the latitude,
/// longitude (degrees) and altitude (metres) of the world's origin. Before any device ran, the pose is the identity
/// at the origin, north along +z, at latitude, longitude and altitude zero.</summary>
public static class DevicePose
{
    private static readonly object Gate = new();
    private static Vector3 position;
    private static Quaternion rotation = Quaternion.Identity;
    private static float trueNorthYawDegrees;
    private static (double Latitude, double Longitude, double Altitude) geoOrigin;
    private static double time;

    /// <summary>The device's camera position in the world (metres).</summary>
    public static Vector3 Position
    {
        get { lock (Gate) return position; }
        set { lock (Gate) position = value; }
    }

    /// <summary>The device's camera rotation in the world; the camera looks along its +z, its top along +y.</summary>
    public static Quaternion Rotation
    {
        get { lock (Gate) return rotation; }
        set { lock (Gate) rotation = value; }
    }

    /// <summary>The turn about up from the world's +z to geographic north, in degrees.</summary>
    public static float TrueNorthYawDegrees
    {
        get { lock (Gate) return trueNorthYawDegrees; }
        set { lock (Gate) trueNorthYawDegrees = value; }
    }

    /// <summary>Latitude and longitude (degrees) and altitude (metres) of the world's origin.</summary>
    public static (double Latitude, double Longitude, double Altitude) GeoOrigin
    {
        get { lock (Gate) return geoOrigin; }
        set { lock (Gate) geoOrigin = value; }
    }

    /// <summary>Engine time (seconds) at which the pose was last published.</summary>
    public static double Time
    {
        get { lock (Gate) return time; }
        set { lock (Gate) time = value; }
    }

    /// <summary>Publishes a whole pose at once, so a reader on another thread never sees half of one.</summary>
    public static void Publish(Vector3 devicePosition, Quaternion deviceRotation, double poseTime)
    {
        lock (Gate)
        {
            position = devicePosition;
            rotation = deviceRotation;
            time = poseTime;
        }
    }

    /// <summary>Back to the pose before any device ran (for tests and a fresh scenario).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            trueNorthYawDegrees = 0f;
            geoOrigin = (0d, 0d, 0d);
            time = 0d;
        }
    }
}
