/*
 * Checks the readings DeviceSensors derives from a simulated device pose: headings, gravity,
 * orientation, rotation rate, raw magnetic vector and location. The constructor runs before each
 * test case and sets a new World, a fixed time and a geographic origin, then switches the compass
 * and gyroscope on. A test sets or publishes a DevicePose and reads the sensors back. Expected
 * values come from the bundled geomagnetic model or from plain geometry.
 */
using Corvane.Engine.AR;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Sensors;

namespace Corvane.Engine.Tests.Sensors;

public sealed class DeviceSensorsTests
{
    private static readonly DateTimeOffset Today = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private const double BoulderLatitude = 40.015, BoulderLongitude = -105.27, BoulderAltitude = 1655;

    public DeviceSensorsTests()
    {
        new World(); // a phone just switched on: the sensors and the pose belong to the world
        // A fixed instant gives the model the same decimal year, and so the same declination, on
        // each run, and gives location fixes a known timestamp.
        DeviceSensors.TimeSource = new FixedTimeSource(Today);
        DevicePose.GeoOrigin = (BoulderLatitude, BoulderLongitude, BoulderAltitude);
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.GyroscopeEnabled = true;
    }

    /// <summary>
    /// Declination in degrees, east positive, for the origin and date the constructor sets; a true
    /// heading less this value is the magnetic heading.
    /// </summary>
    private static double DeclinationAtOrigin() =>
        GeomagneticModel.Bundled.Evaluate(BoulderLatitude, BoulderLongitude, BoulderAltitude, GeomagneticModel.DecimalYear(Today)).Declination;

    /// <summary>
    /// Clockwise turn between two headings, from 0 up to but not including 360. The % operator
    /// keeps the sign of its left operand, so 360 is added before the second modulo: from 75 to 30
    /// gives -45, then 315.
    /// </summary>
    private static float Turn(float from, float to) => ((to - from) % 360f + 360f) % 360f;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(200f, 0f)]
    [InlineData(30f, 75f)]   // the scenario's north a quarter turn off the world's +z
    [InlineData(350f, 300f)]
    public void Headings_follow_the_forward_from_the_scenario_north_less_the_declination(float yaw, float northYaw)
    {
        DevicePose.TrueNorthYawDegrees = northYaw;
        DevicePose.Rotation = Quaternion.Euler(0f, yaw, 0f);
        float trueHeading = DeviceSensors.TrueHeading, magnetic = DeviceSensors.MagneticHeading;
        Assert.Equal(Turn(northYaw, yaw), trueHeading, 0.01f);
        Assert.Equal(Turn((float)DeclinationAtOrigin(), trueHeading), magnetic, 0.01f);

        // A quarter turn of yaw must move the magnetic heading by 90 whatever the declination is.
        // Turn handles a step across 360, and the first reading was stored before this pose
        // replaced it.
        DevicePose.Rotation = Quaternion.Euler(0f, yaw + 90f, 0f);
        Assert.Equal(90f, Turn(magnetic, DeviceSensors.MagneticHeading), 0.01f);
    }

    [Theory]
    [InlineData(-90f)]
    [InlineData(-45f)]
    [InlineData(60f)]
    [InlineData(90f)]
    public void Tilting_the_camera_up_or_down_keeps_the_heading(float pitch)
    {
        // At a pitch of 90 or -90 the camera's forward is vertical and has no horizontal part, so
        // these rows fail if the heading is taken from the forward alone.
        DevicePose.Rotation = Quaternion.Euler(pitch, 123f, 0f);
        Assert.Equal(123f, DeviceSensors.TrueHeading, 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 250f, 0f)]
    [InlineData(20f, 40f, 0f)]
    [InlineData(-35f, 300f, 0f)]
    [InlineData(0f, 100f, 15f)]  // rolled (rolled and tilted at once it follows the right edge, a little off)
    public void Tilt_compensated_heading_from_gravity_and_the_raw_vector_is_the_magnetic_heading(float pitch, float yaw, float roll)
    {
        DevicePose.TrueNorthYawDegrees = 20f;
        DevicePose.Rotation = Quaternion.Euler(pitch, yaw, roll);
        Vector3 g = DeviceSensors.Gravity, m = DeviceSensors.RawMagneticVector;
        // Rebuilds the heading as an app would. phi and theta are the rotations about the x and y
        // axes that level the device according to gravity; applied to the raw vector they leave
        // its horizontal part, whose angle is psi.
        double phi = Math.Atan2(g.Y, g.Z);
        double theta = Math.Atan(-g.X / (g.Y * Math.Sin(phi) + g.Z * Math.Cos(phi)));
        double psi = Math.Atan2(m.Z * Math.Sin(phi) - m.Y * Math.Cos(phi),
            m.X * Math.Cos(theta) + m.Y * Math.Sin(theta) * Math.Sin(phi) + m.Z * Math.Sin(theta) * Math.Cos(phi));
        // psi lies between -π and π, so the sum lies between 90 and 450 and one modulo is enough.
        // Upright and facing magnetic north, phi is -90 degrees and theta 0, so psi is atan2(-m.Z,
        // m.X) = 90 degrees, and 90 + 180 + 90 = 360 wraps to 0. The assertion compares plain
        // numbers, so keep new rows away from the seam between 360 and 0.
        double heading = ((psi + Math.PI) * 180.0 / Math.PI + 90.0) % 360.0;
        Assert.Equal(DeviceSensors.MagneticHeading, heading, 0.05);
        GeomagneticField field = GeomagneticModel.Bundled.Evaluate(BoulderLatitude, BoulderLongitude, BoulderAltitude, GeomagneticModel.DecimalYear(Today));
        // Dividing by 1000 turns the model's nanotesla into microtesla. Turning the phone may
        // shift the field between axes but must not change its length.
        Assert.Equal(field.Total / 1000.0, m.Magnitude, 0.01);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, DeviceOrientation.Portrait, 0f, -1f, 0f)]
    [InlineData(90f, 0f, 0f, DeviceOrientation.FaceUp, 0f, 0f, -1f)]      // camera straight down
    [InlineData(-90f, 0f, 0f, DeviceOrientation.FaceDown, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 90f, DeviceOrientation.LandscapeLeft, -1f, 0f, 0f)] // top turned to the left
    [InlineData(0f, 0f, -90f, DeviceOrientation.LandscapeRight, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 180f, DeviceOrientation.PortraitUpsideDown, 0f, 1f, 0f)]
    public void Gravity_and_orientation_follow_how_the_phone_is_held(float x, float y, float z, DeviceOrientation orientation, float gx, float gy, float gz)
    {
        // The added 70 degrees of yaw must change nothing, as gravity in device axes depends on
        // tilt and roll alone. Those axes are x to the right, y to the top and z out of the
        // screen, so an upright phone reads (0, -1, 0).
        DevicePose.Rotation = Quaternion.Euler(x, y + 70f, z);
        Assert.True(DeviceSensors.Gravity == new Vector3(gx, gy, gz), DeviceSensors.Gravity.ToString());
        Assert.Equal(orientation, DeviceSensors.Orientation);
    }

    [Theory]
    [InlineData(0f, 45f, 0f, 0f, -1f, 0f)]   // turning right is clockwise about the phone's top
    [InlineData(-30f, 0f, 0f, 1f, 0f, 0f)]   // camera tilting up
    [InlineData(0f, 0f, 20f, 0f, 0f, 1f)]    // rolling anticlockwise as the user sees it
    public void Gyroscope_reads_the_turn_between_successive_poses(float x, float y, float z, float ax, float ay, float az)
    {
        // The last argument is the pose's time in seconds. One pose gives no turn to measure, so
        // the first rate read is zero.
        DevicePose.Publish(Vector3.Zero, Quaternion.Identity, 1.0);
        DeviceSensors.Sample();
        Assert.True(DeviceSensors.RotationRate == Vector3.Zero);
        DevicePose.Publish(Vector3.Zero, Quaternion.Euler(x, y, z), 1.5);
        // Each row turns about a single axis, so the sum of the absolute angles is the whole turn.
        // 45 degrees in the 0.5 s between poses is about 1.571 radians per second.
        float radiansPerSecond = (Math.Abs(x) + Math.Abs(y) + Math.Abs(z)) * MathF.PI / 180f / 0.5f;
        Vector3 rate = DeviceSensors.RotationRate;
        Assert.True((rate - new Vector3(ax, ay, az) * radiansPerSecond).Magnitude < 1e-3f, rate.ToString());

        // The same rotation half a second later must bring the rate back to about zero rather than
        // hold the last turn.
        DevicePose.Publish(Vector3.Zero, Quaternion.Euler(x, y, z), 2.0);
        Assert.True(DeviceSensors.RotationRate.Magnitude < 1e-4f, "still after moving");
    }

    [Fact]
    public void A_gyroscope_switched_on_again_does_not_count_the_turn_made_while_it_was_off()
    {
        DevicePose.Publish(Vector3.Zero, Quaternion.Identity, 1.0);
        DeviceSensors.Sample();
        // The 90 degree turn happens while the gyroscope is off, so switching it on must take the
        // current pose as the new reference. From there, 90 to 100 degrees in one second is -10
        // degrees per second about y, negative because turning right is clockwise about the
        // phone's top.
        DeviceSensors.GyroscopeEnabled = false;
        DevicePose.Publish(Vector3.Zero, Quaternion.Euler(0f, 90f, 0f), 2.0);
        DeviceSensors.GyroscopeEnabled = true;
        Assert.True(DeviceSensors.RotationRate == Vector3.Zero);
        DevicePose.Publish(Vector3.Zero, Quaternion.Euler(0f, 100f, 0f), 3.0);
        Assert.Equal(-10f * MathF.PI / 180f, DeviceSensors.RotationRate.Y, 1e-4f);
    }

    [Fact]
    public void Sensors_that_are_off_or_absent_read_zero()
    {
        DevicePose.Rotation = Quaternion.Euler(10f, 80f, 5f);
        DeviceSensors.CompassEnabled = false;
        Assert.Equal(0f, DeviceSensors.MagneticHeading);
        Assert.Equal(0f, DeviceSensors.TrueHeading);
        Assert.True(DeviceSensors.RawMagneticVector == Vector3.Zero);
        // An unsupported gyroscope takes gravity away as well as the rotation rate, while the
        // orientation still reads Portrait.
        DeviceSensors.GyroscopeSupported = false;
        Assert.True(DeviceSensors.Gravity == Vector3.Zero);
        Assert.True(DeviceSensors.RotationRate == Vector3.Zero);
        Assert.Equal(DeviceOrientation.Portrait, DeviceSensors.Orientation);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 111.19f, 0.001, 0.0, 0.0)]
    [InlineData(90f, 111.19f, 0f, 0f, 0.001, 0.0, 0.0)]    // north along the world's +x
    [InlineData(0f, 0f, 0f, -111.19f, -0.001, 0.0, 0.0)]
    [InlineData(0f, 85.19f, 0f, 0f, 0.0, 0.001, 0.0)]      // 111.195 m × cos 40.015°
    [InlineData(0f, 0f, 3f, 0f, 0.0, 0.0, 3.0)]
    public void Location_is_the_origin_moved_by_the_device_offset(float northYaw, float x, float y, float z, double dLat, double dLon, double dAlt)
    {
        Assert.Equal(default, DeviceSensors.LastLocationFix);
        Assert.Equal(LocationServiceStatus.Stopped, DeviceSensors.LocationStatus);
        DeviceSensors.StartLocationService();
        // The pose is set after the service starts, so the fix must follow the device while the
        // service runs, not stay at the starting place.
        DevicePose.TrueNorthYawDegrees = northYaw;
        DevicePose.Position = new Vector3(x, y, z);

        LocationFix fix = DeviceSensors.LastLocationFix;
        Assert.Equal(LocationServiceStatus.Running, DeviceSensors.LocationStatus);
        // A tolerance of 1e-6 degrees is about 0.11 m on the ground, enough to absorb the rounded
        // offsets in the rows.
        Assert.Equal(BoulderLatitude + dLat, fix.Latitude, 1e-6);
        Assert.Equal(BoulderLongitude + dLon, fix.Longitude, 1e-6);
        Assert.Equal(BoulderAltitude + dAlt, fix.Altitude, 1e-4);
        Assert.Equal(Today.ToUnixTimeSeconds(), fix.Timestamp);
        Assert.True(fix.HorizontalAccuracy > 0f && fix.VerticalAccuracy > 0f);
        Assert.Equal((float)fix.Latitude, DeviceSensors.LastLocation.Latitude);
    }

    [Fact]
    public void A_stopped_service_keeps_its_last_fix_and_a_set_fix_holds()
    {
        DeviceSensors.StartLocationService();
        DevicePose.Position = new Vector3(0f, 0f, 1000f);
        // The service stops before the pose returns to zero, so the fix must keep the 1000 m north
        // and not fall back to the origin.
        DeviceSensors.StopLocationService();
        DevicePose.Position = Vector3.Zero;
        Assert.Equal(BoulderLatitude + 1000.0 / DeviceSensors.MetresPerDegree, DeviceSensors.LastLocationFix.Latitude, 1e-9);

        // An assigned location takes the place of the derived one, and starting the service again
        // must not overwrite it.
        DeviceSensors.LastLocation = (51.5f, -0.12f, 20f);
        DeviceSensors.StartLocationService();
        Assert.Equal((51.5f, -0.12f, 20f), DeviceSensors.LastLocation);
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceSensors.LastLocationFix = new LocationFix(double.NaN, 0, 0, 1, 1, 0));
    }

    [Fact]
    public void Crossing_the_date_line_wraps_the_longitude()
    {
        // On the equator a degree of longitude is as long as one of latitude, so the offset is
        // exactly 0.001 degrees east: 179.9995 becomes 180.0005, which wraps to -179.9995.
        DevicePose.GeoOrigin = (0.0, 179.9995, 0.0);
        DeviceSensors.StartLocationService();
        DevicePose.Position = new Vector3((float)(0.001 * DeviceSensors.MetresPerDegree), 0f, 0f);
        Assert.Equal(-179.9995, DeviceSensors.LastLocationFix.Longitude, 1e-5);
    }

    [Fact]
    public void Pinned_readings_hold_until_reset()
    {
        DeviceSensors.Orientation = DeviceOrientation.LandscapeRight;
        DeviceSensors.RawMagneticVector = new Vector3(1f, 2f, 3f);
        DeviceSensors.Gravity = new Vector3(0f, 0f, -1f);
        // An assigned heading is wrapped into one turn, so 370 reads back as 10.
        DeviceSensors.MagneticHeading = 370f;
        // Moving the device after the assignments shows that the set values win over those the
        // pose would give.
        DevicePose.Rotation = Quaternion.Euler(0f, 45f, 0f);
        Assert.Equal(DeviceOrientation.LandscapeRight, DeviceSensors.Orientation);
        Assert.True(DeviceSensors.RawMagneticVector == new Vector3(1f, 2f, 3f));
        Assert.True(DeviceSensors.Gravity == new Vector3(0f, 0f, -1f));
        Assert.Equal(10f, DeviceSensors.MagneticHeading, 1e-4f);
        // Reset drops the set values, so the orientation comes from the upright pose again, and it
        // also switches off the compass the constructor had enabled.
        DeviceSensors.Reset();
        Assert.Equal(DeviceOrientation.Portrait, DeviceSensors.Orientation);
        Assert.False(DeviceSensors.CompassEnabled);
    }
}
