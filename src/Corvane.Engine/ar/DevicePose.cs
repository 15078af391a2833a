using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.AR;

/// <summary>The simulated phone's latest pose in the simulated world, published once a frame by the simulated
/// device for the sensors (compass, gyroscope, gravity, location) to derive their readings from. Position and
/// rotation are in the scene frame (left-handed, y up, metres); the true-north yaw is the turn about up from the
/// world's +z to geographic north (degrees, positive takes +z towards +x); the geographic origin is the latitude,
/// longitude (degrees) and altitude (metres) of the world's origin. Before any device ran, the pose is the identity
/// at the origin, north along +z, at latitude, longitude and altitude zero.</summary>
public static class DevicePose
{
    /// <summary>One world's published pose: the identity at the origin, north along +z, until a device publishes.</summary>
    private sealed class State
    {
        public readonly object Gate = new();
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public float TrueNorthYawDegrees;
        public double Time;
        public (double Latitude, double Longitude, double Altitude) GeoOrigin;
    }

    private static State S => WorldState<State>.Current;

    /// <summary>The device's camera position in the world (metres).</summary>
    public static Vector3 Position
    {
        get { lock (S.Gate) return S.Position; }
        set { lock (S.Gate) S.Position = value; }
    }

    /// <summary>The device's camera rotation in the world; the camera looks along its +z, its top along +y.</summary>
    public static Quaternion Rotation
    {
        get { lock (S.Gate) return S.Rotation; }
        set { lock (S.Gate) S.Rotation = value; }
    }

    /// <summary>The turn about up from the world's +z to geographic north, in degrees.</summary>
    public static float TrueNorthYawDegrees
    {
        get { lock (S.Gate) return S.TrueNorthYawDegrees; }
        set { lock (S.Gate) S.TrueNorthYawDegrees = value; }
    }

    /// <summary>Latitude and longitude (degrees) and altitude (metres) of the world's origin.</summary>
    public static (double Latitude, double Longitude, double Altitude) GeoOrigin
    {
        get { lock (S.Gate) return S.GeoOrigin; }
        set { lock (S.Gate) S.GeoOrigin = value; }
    }

    /// <summary>Engine time (seconds) at which the pose was last published.</summary>
    public static double Time
    {
        get { lock (S.Gate) return S.Time; }
        set { lock (S.Gate) S.Time = value; }
    }

    /// <summary>Publishes a whole pose at once, so a reader on another thread never sees half of one.</summary>
    public static void Publish(Vector3 devicePosition, Quaternion deviceRotation, double poseTime)
    {
        lock (S.Gate)
        {
            S.Position = devicePosition;
            S.Rotation = deviceRotation;
            S.Time = poseTime;
        }
    }

    /// <summary>Back to the pose before any device ran (for tests and a fresh scenario).</summary>
    public static void Reset()
    {
        lock (S.Gate)
        {
            S.Position = Vector3.Zero;
            S.Rotation = Quaternion.Identity;
            S.TrueNorthYawDegrees = 0f;
            S.GeoOrigin = (0d, 0d, 0d);
            S.Time = 0d;
        }
    }
}
