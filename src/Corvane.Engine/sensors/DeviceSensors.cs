using Corvane.Engine.AR;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Sensors;

/// <summary>The phone's compass, gyroscope, gravity, orientation and location service. Readings are derived from the
/// simulated device's pose (<see cref="DevicePose"/>), the scenario's true north and geographic origin, and the
/// engine's geomagnetic model at the device's place and today's date (<see cref="TimeSource"/>). The switches say which
/// sensors the view asked for: a sensor that is off (or absent) reads zero, as a phone's would.
/// <para>Vectors are in the phone's own frame: x to the right of the screen, y to its top, z out of the screen
/// towards the user (right-handed), the camera looking along -z. Gravity is the unit vector of the pull (in g), the raw
/// magnetometer the field in microtesla, the rotation rate in radians per second, anticlockwise about each axis as seen
/// from its tip.</para>
/// <para>A test (or a scripted device) may pin a reading by setting it; pinned readings hold until <see cref="Reset"/>.</para>
/// <para>Switches, fixes and pinned readings belong to the current <see cref="World"/>: a new world's phone is just
/// switched on.</para></summary>
public static class DeviceSensors
{
    /// <summary>One world's sensors: switches, the last fix, pinned readings and the gyroscope's last pose.</summary>
    private sealed class State
    {
        public readonly object Gate = new();
        public bool LocationServiceRunning;
        public bool GyroscopeEnabled;
        public LocationFix LastFix;
        public LocationFix? PinnedFix;
        public float? PinnedMagneticHeading;
        public Vector3? PinnedRawVector;
        public Vector3? PinnedGravity;
        public DeviceOrientation? PinnedOrientation;
        public bool HasRotationSample;
        public Quaternion LastRotation = Quaternion.Identity;
        public double LastRotationTime;
        public Vector3 RotationRate;
        public TimeProvider TimeSource = TimeProvider.System;
        public bool CompassEnabled;
        public bool GyroscopeSupported = true;
    }

    private static State S => WorldState<State>.Current;

    /// <summary>Metres per degree of latitude on the sphere of 6371 km the location service maps the scenario on.</summary>
    public const double MetresPerDegree = 6371000.0 * Math.PI / 180.0;

    /// <summary>What the simulated receiver states as its accuracy, in metres.</summary>
    public const float LocationHorizontalAccuracy = 5f;
    public const float LocationVerticalAccuracy = 10f;

    // A latitude this close to a pole keeps the metres-per-degree of longitude finite.
    private const double PoleLatitudeLimit = 89.999999;

    public static bool CompassEnabled { get => S.CompassEnabled; set => S.CompassEnabled = value; }

    /// <summary>Switching the gyroscope on starts its rate afresh from the next pose.</summary>
    public static bool GyroscopeEnabled
    {
        get { lock (S.Gate) return S.GyroscopeEnabled; }
        set
        {
            lock (S.Gate)
            {
                if (value && !S.GyroscopeEnabled) ForgetRotationSamples();
                S.GyroscopeEnabled = value;
            }
        }
    }

    /// <summary>Whether the phone has a gyroscope (and so gravity and rotation rate); true unless a test says not.</summary>
    public static bool GyroscopeSupported { get => S.GyroscopeSupported; set => S.GyroscopeSupported = value; }

    /// <summary>Where the sensors take today's date (the model's date and the fixes' timestamps); tests set one.</summary>
    public static TimeProvider TimeSource
    {
        get => S.TimeSource;
        set => S.TimeSource = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once the location service was started.</summary>
    public static bool LocationServiceRunning
    {
        get { lock (S.Gate) return S.LocationServiceRunning; }
    }

    /// <summary>The location service's state: running from its start (the simulated receiver has a fix at once).</summary>
    public static LocationServiceStatus LocationStatus =>
        LocationServiceRunning ? LocationServiceStatus.Running : LocationServiceStatus.Stopped;

    /// <summary>Starts the location service with the default accuracy and update distance.</summary>
    public static void StartLocationService()
    {
        lock (S.Gate) S.LocationServiceRunning = true;
    }

    /// <summary>Stops the location service; its last data stay as they were at the stop.</summary>
    public static void StopLocationService()
    {
        lock (S.Gate)
        {
            if (S.LocationServiceRunning) S.LastFix = CurrentFix();
            S.LocationServiceRunning = false;
        }
    }

    /// <summary>The location service's last data: latitude and longitude in degrees, altitude in metres; zero before
    /// the first fix. Setting it pins a fix there.</summary>
    public static (float Latitude, float Longitude, float Altitude) LastLocation
    {
        get
        {
            LocationFix fix = LastLocationFix;
            return ((float)fix.Latitude, (float)fix.Longitude, (float)fix.Altitude);
        }
        set => LastLocationFix = new LocationFix(value.Latitude, value.Longitude, value.Altitude,
            LocationHorizontalAccuracy, LocationVerticalAccuracy, UnixSeconds());
    }

    /// <summary>The location service's last data in full: while the service runs, where the device stands now (the
    /// geographic origin moved by the device's offset north and east on the 6371 km sphere, and by its height);
    /// once stopped, the fix at the stop; all zero before the service ever ran. Setting it pins a fix.</summary>
    public static LocationFix LastLocationFix
    {
        get
        {
            lock (S.Gate)
            {
                if (S.PinnedFix is { } pinned) return pinned;
                if (S.LocationServiceRunning) S.LastFix = CurrentFix();
                return S.LastFix;
            }
        }
        set
        {
            if (!double.IsFinite(value.Latitude) || !double.IsFinite(value.Longitude) || !double.IsFinite(value.Altitude))
                throw new ArgumentOutOfRangeException(nameof(value), "a location fix needs finite coordinates");
            lock (S.Gate) S.PinnedFix = value;
        }
    }

    /// <summary>Compass heading of the device's forward (degrees clockwise from magnetic north, 0 to 360): its true
    /// heading less the declination at its place. Zero while the compass is off.</summary>
    public static float MagneticHeading
    {
        get
        {
            if (!CompassEnabled) return 0f;
            lock (S.Gate)
                if (S.PinnedMagneticHeading is { } pinned) return pinned;
            return Wrap360(ForwardTrueHeading() - (float)FieldHere().Declination);
        }
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a heading must be finite");
            lock (S.Gate) S.PinnedMagneticHeading = Wrap360(value);
        }
    }

    /// <summary>Heading of the device's forward from geographic north (degrees, 0 to 360); zero while the compass is
    /// off. Where the device looks straight up or down, the heading is that of the phone's top (down) or bottom (up),
    /// so it turns smoothly through the tilt.</summary>
    public static float TrueHeading
    {
        get
        {
            if (!CompassEnabled) return 0f;
            lock (S.Gate)
                if (S.PinnedMagneticHeading is { } pinned) return Wrap360(pinned + (float)FieldHere().Declination);
            return ForwardTrueHeading();
        }
    }

    /// <summary>The magnetometer's raw field in the phone's frame, in microtesla; zero while the compass is off.</summary>
    public static Vector3 RawMagneticVector
    {
        get
        {
            if (!CompassEnabled) return Vector3.Zero;
            lock (S.Gate)
                if (S.PinnedRawVector is { } pinned) return pinned;
            GeomagneticField here = FieldHere();
            (Vector3 north, Vector3 east) = GroundAxes();
            const double MicroteslaPerNanotesla = 1e-3;
            Vector3 world = north * (float)(here.North * MicroteslaPerNanotesla)
                            + east * (float)(here.East * MicroteslaPerNanotesla)
                            + Vector3.Down * (float)(here.Down * MicroteslaPerNanotesla);
            return ToDeviceFrame(world);
        }
        set
        {
            if (!value.IsFinite) throw new ArgumentOutOfRangeException(nameof(value), "a field must be finite");
            lock (S.Gate) S.PinnedRawVector = value;
        }
    }

    /// <summary>Gravity in the phone's frame, a unit vector towards the ground (upright: (0, -1, 0); lying screen up:
    /// (0, 0, -1)); zero while the gyroscope is off or absent.</summary>
    public static Vector3 Gravity
    {
        get
        {
            if (!GyroscopeEnabled || !GyroscopeSupported) return Vector3.Zero;
            return PullInDeviceFrame();
        }
        set
        {
            if (!value.IsFinite) throw new ArgumentOutOfRangeException(nameof(value), "gravity must be finite");
            lock (S.Gate) S.PinnedGravity = value;
        }
    }

    /// <summary>The device's rate of turn in its own frame (radians per second) between the last two poses the sensors
    /// saw; zero while the gyroscope is off or absent, and before two poses were seen.</summary>
    public static Vector3 RotationRate
    {
        get
        {
            if (!GyroscopeEnabled || !GyroscopeSupported) return Vector3.Zero;
            lock (S.Gate)
            {
                ObservePose();
                return S.RotationRate;
            }
        }
    }

    /// <summary>How the phone is held, from gravity: the axis nearest to the pull decides.</summary>
    public static DeviceOrientation Orientation
    {
        get
        {
            lock (S.Gate)
                if (S.PinnedOrientation is { } pinned) return pinned;
            Vector3 g = PullInDeviceFrame();
            float x = Math.Abs(g.X), y = Math.Abs(g.Y), z = Math.Abs(g.Z);
            if (y >= x && y >= z) return g.Y <= 0f ? DeviceOrientation.Portrait : DeviceOrientation.PortraitUpsideDown;
            if (x >= z) return g.X < 0f ? DeviceOrientation.LandscapeLeft : DeviceOrientation.LandscapeRight;
            return g.Z < 0f ? DeviceOrientation.FaceUp : DeviceOrientation.FaceDown;
        }
        set
        {
            lock (S.Gate) S.PinnedOrientation = value;
        }
    }

    /// <summary>Feeds the current pose to the gyroscope. Every reading does this; a device that moves in frames where
    /// nobody reads may call it once a frame so the rate spans one frame.</summary>
    public static void Sample()
    {
        lock (S.Gate) ObservePose();
    }

    /// <summary>Back to a phone just switched on: sensors off, service stopped, no fix, nothing pinned, the gyroscope
    /// present and the system clock (for tests).</summary>
    public static void Reset()
    {
        lock (S.Gate)
        {
            CompassEnabled = false;
            S.GyroscopeEnabled = false;
            GyroscopeSupported = true;
            S.TimeSource = TimeProvider.System;
            S.LocationServiceRunning = false;
            S.LastFix = default;
            S.PinnedFix = null;
            S.PinnedMagneticHeading = null;
            S.PinnedRawVector = null;
            S.PinnedGravity = null;
            S.PinnedOrientation = null;
            ForgetRotationSamples();
        }
    }

    private static void ForgetRotationSamples()
    {
        S.HasRotationSample = false;
        S.LastRotation = Quaternion.Identity;
        S.LastRotationTime = 0d;
        S.RotationRate = Vector3.Zero;
    }

    /// <summary>Where the device stands: the scenario's geographic origin moved by the device's position.</summary>
    private static (double Latitude, double Longitude, double Altitude) Place()
    {
        var origin = DevicePose.GeoOrigin;
        Vector3 position = DevicePose.Position;
        (Vector3 north, Vector3 east) = GroundAxes();
        double latitude = origin.Latitude + Vector3.Dot(position, north) / MetresPerDegree;
        double cosine = Math.Cos(Math.Clamp(origin.Latitude, -PoleLatitudeLimit, PoleLatitudeLimit) * (Math.PI / 180.0));
        double longitude = origin.Longitude + Vector3.Dot(position, east) / (MetresPerDegree * cosine);
        longitude = (longitude + 180.0) % 360.0;
        if (longitude < 0.0) longitude += 360.0;
        return (Math.Clamp(latitude, -90.0, 90.0), longitude - 180.0, origin.Altitude + position.Y);
    }

    private static LocationFix CurrentFix()
    {
        var (latitude, longitude, altitude) = Place();
        return new LocationFix(latitude, longitude, altitude, LocationHorizontalAccuracy, LocationVerticalAccuracy, UnixSeconds());
    }

    private static GeomagneticField FieldHere()
    {
        var (latitude, longitude, altitude) = Place();
        return GeomagneticModel.Bundled.Evaluate(latitude, longitude, altitude, GeomagneticModel.DecimalYear(TimeSource.GetUtcNow()));
    }

    /// <summary>Geographic north and east as world directions: north is the world's +z turned by the true-north yaw
    /// about up, east a quarter turn further.</summary>
    private static (Vector3 North, Vector3 East) GroundAxes()
    {
        float yaw = DevicePose.TrueNorthYawDegrees;
        return (Quaternion.AngleAxis(yaw, Vector3.Up) * Vector3.Forward, Quaternion.AngleAxis(yaw + 90f, Vector3.Up) * Vector3.Forward);
    }

    private static float ForwardTrueHeading()
    {
        Quaternion rotation = DevicePose.Rotation;
        Vector3 forward = rotation * Vector3.Forward;
        Vector3 top = rotation * Vector3.Up;
        // Leaning the forward by the top as it tilts keeps a level direction when the camera looks straight down/up.
        Vector3 pointing = forward - top * Vector3.Dot(forward, Vector3.Up);
        (Vector3 north, Vector3 east) = GroundAxes();
        double degrees = Math.Atan2(Vector3.Dot(pointing, east), Vector3.Dot(pointing, north)) * (180.0 / Math.PI);
        return Wrap360((float)degrees);
    }

    private static Vector3 PullInDeviceFrame()
    {
        lock (S.Gate)
            if (S.PinnedGravity is { } pinned) return pinned;
        return ToDeviceFrame(Vector3.Down);
    }

    /// <summary>A world direction in the phone's frame: the camera's right, up and backward (the scene is left-handed,
    /// the phone's frame right-handed, so the camera's forward axis flips).</summary>
    private static Vector3 ToDeviceFrame(Vector3 world)
    {
        Vector3 local = Quaternion.Inverse(DevicePose.Rotation) * world;
        return new Vector3(local.X, local.Y, -local.Z);
    }

    private static void ObservePose()
    {
        double time = DevicePose.Time;
        Quaternion rotation = DevicePose.Rotation;
        if (S.HasRotationSample && time > S.LastRotationTime)
        {
            S.RotationRate = RateOfTurn(S.LastRotation, rotation, time - S.LastRotationTime);
        }
        else if (S.HasRotationSample && time == S.LastRotationTime)
        {
            return;
        }
        else
        {
            S.RotationRate = Vector3.Zero; // first pose, or the pose's time went back (a new scenario)
        }
        S.HasRotationSample = true;
        S.LastRotation = rotation;
        S.LastRotationTime = time;
    }

    /// <summary>The turn from one rotation to the next over <paramref name="seconds"/>, in the phone's frame. In the
    /// camera's left-handed frame a positive turn is clockwise seen from the axis' tip; mirroring z into the phone's
    /// right-handed frame turns that axial vector into (-x, -y, z).</summary>
    private static Vector3 RateOfTurn(Quaternion from, Quaternion to, double seconds)
    {
        Quaternion step = Quaternion.Inverse(from) * to;
        step.ToAngleAxis(out float degrees, out Vector3 axis);
        float radiansPerSecond = (float)(degrees * (Math.PI / 180.0) / seconds);
        Vector3 camera = axis * radiansPerSecond;
        return new Vector3(-camera.X, -camera.Y, camera.Z);
    }

    private static double UnixSeconds() => TimeSource.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;

    private static float Wrap360(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }
}
