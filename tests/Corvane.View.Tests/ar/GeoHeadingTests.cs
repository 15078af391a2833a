/*
 * Checks tiltCompensatedHeading, which works out a compass heading from gravity and the raw
 * magnetic field, and falls back to MagneticHeading when it can't. The tests switch the compass
 * on, set the static DeviceSensors readings by hand or through DevicePose.Publish, and call the
 * method directly, with no frame stepped first. The method reads the sensors at the moment of the
 * call, so a reference heading has to be taken before the readings are changed for the case under
 * test.
 */
using Corvane.Engine.AR;
using Corvane.Engine.Maths;
using Corvane.Engine.Sensors;

namespace Corvane.View.Tests.AR;

public class GeoHeadingTests
{
    // Held upright in portrait (gravity along -y), in a field of 20 µT horizontal and 40 µT down.
    [Theory]
    [InlineData(0f, -40f, -20f, 0f)]
    [InlineData(-20f, -40f, 0f, 90f)]
    [InlineData(0f, -40f, 20f, 180f)]
    [InlineData(20f, -40f, 0f, 270f)]
    public void Upright_the_tilt_compensated_heading_follows_the_field(float mx, float my, float mz, float heading)
    {
        // The rows have x to the right of the screen and z out of it, so the back camera looks
        // along -z. A horizontal field along -z lies straight ahead and gives 0; along -x, north
        // is to the left and the camera faces east, 90.
        using var s = new GeoScene();
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.Gravity = new Vector3(0f, -1f, 0f);
        DeviceSensors.RawMagneticVector = new Vector3(mx, my, mz);
        DeviceSensors.Orientation = DeviceOrientation.Portrait;
        Assert.True(GeoScene.AngleError(heading, s.Geo.tiltCompensatedHeading()) < 1e-3f, s.Geo.tiltCompensatedHeading().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // One reading, gravity (0.8, 0.3, -0.5) and raw field (1, 2, 3), against the same heading computed in portrait
    // from the readings as the screen's frame holds them.
    [Theory]
    [InlineData(DeviceOrientation.LandscapeRight, -0.3f, 0.8f, -2f, 1f, 180f)]
    [InlineData(DeviceOrientation.LandscapeLeft, 0.3f, -0.8f, 2f, -1f, 180f)]
    [InlineData(DeviceOrientation.FaceUp, 0.8f, 0.3f, 1f, 2f, 0f)]
    public void In_landscape_the_readings_are_turned_to_the_screen(DeviceOrientation orientation,
        float gx, float gy, float mx, float my, float halfTurn)
    {
        using var s = new GeoScene();
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.Orientation = DeviceOrientation.Portrait;
        DeviceSensors.Gravity = new Vector3(gx, gy, -0.5f);
        DeviceSensors.RawMagneticVector = new Vector3(mx, my, 3f);
        // Taken while the orientation is still portrait, so the readings go in as given.
        // LandscapeRight turns (x, y) into (-y, x), gravity (0.8, 0.3) into (-0.3, 0.8), and
        // LandscapeLeft into (y, -x); both then add 180 degrees. FaceUp changes nothing.
        float expected = (s.Geo.tiltCompensatedHeading() + halfTurn) % 360f;
        DeviceSensors.Orientation = orientation;
        DeviceSensors.Gravity = new Vector3(0.8f, 0.3f, -0.5f);
        DeviceSensors.RawMagneticVector = new Vector3(1f, 2f, 3f);
        Assert.True(GeoScene.AngleError(expected, s.Geo.tiltCompensatedHeading()) < 1e-3f, s.Geo.tiltCompensatedHeading() + " for " + expected);
    }

    // The simulated phone turned round its screen's normal into landscape, upright or looking 30 degrees down.
    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(-90f, 0f)]
    [InlineData(60f, 0f)]
    [InlineData(-90f, 30f)]
    public void Held_in_landscape_the_heading_follows_the_camera_round(float roll, float pitch)
    {
        using var s = new GeoScene();
        DeviceSensors.CompassEnabled = true;
        DevicePose.GeoOrigin = (47.37, 8.54, 400.0);
        for (float yaw = 0f; yaw < 360f; yaw += 45f)
        {
            // A roll about the viewing axis leaves the camera's direction as it was, so the
            // unrolled pose gives the heading to compare with.
            DevicePose.Publish(Vector3.Zero, Quaternion.Euler(pitch, yaw, 0f), 0.0);
            float portrait = s.Geo.tiltCompensatedHeading();
            DevicePose.Publish(Vector3.Zero, Quaternion.Euler(pitch, yaw, roll), 0.0);
            // Without a change of orientation the two headings would agree without testing the
            // landscape case. A roll of 60 already has to count as turned.
            Assert.NotEqual(DeviceOrientation.Portrait, DeviceSensors.Orientation);
            float landscape = s.Geo.tiltCompensatedHeading();
            Assert.True(GeoScene.AngleError(portrait, landscape) < 0.1f, $"yaw {yaw}: portrait {portrait}, landscape {landscape}");
        }
    }

    [Fact]
    public void Without_a_gyroscope_or_with_compensation_off_the_heading_is_the_compass_heading()
    {
        using var s = new GeoScene();
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.MagneticHeading = 123f;
        DeviceSensors.Gravity = new Vector3(0f, -1f, 0f);
        DeviceSensors.RawMagneticVector = new Vector3(0f, -40f, -20f);
        // The field lies ahead, so compensation gives 0 while the compass says 123; the two values
        // tell which source was used.
        Assert.Equal(0f, s.Geo.tiltCompensatedHeading(), 3);

        DeviceSensors.GyroscopeEnabled = false;
        DeviceSensors.GyroscopeSupported = false;
        Assert.Equal(123f, s.Geo.tiltCompensatedHeading());
        // Asking for a heading must not switch on a gyroscope the phone doesn't have.
        Assert.False(DeviceSensors.GyroscopeEnabled);

        DeviceSensors.GyroscopeSupported = true;
        // The gyroscope is supported again, so the setting alone now accounts for the compass
        // heading.
        s.Geo.applyCompassTiltCompensationOnAndroid = false;
        Assert.Equal(123f, s.Geo.tiltCompensatedHeading());

        s.Geo.applyCompassTiltCompensationOnAndroid = true;
        Assert.Equal(0f, s.Geo.tiltCompensatedHeading(), 3);
        Assert.True(DeviceSensors.GyroscopeEnabled, "the gyroscope is switched on again for the reading");
    }

    [Fact]
    public void A_zero_gravity_reading_gives_the_compass_heading_not_nan()
    {
        using var s = new GeoScene();
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.MagneticHeading = 42f;
        // Zero gravity has no direction, and scaling it to unit length would divide by zero.
        DeviceSensors.Gravity = Vector3.Zero;
        DeviceSensors.RawMagneticVector = new Vector3(0f, -40f, -20f);
        Assert.Equal(42f, s.Geo.tiltCompensatedHeading());

        // Five frames with a window of three take the averaging path too, where one NaN in the
        // history would spoil the mean.
        s.Geo.averageValueNumber = 3;
        s.Host.World.Step(5);
        Assert.All(s.Geo.headingHistory, angle => Assert.True(float.IsFinite(angle)));
        Assert.True(float.IsFinite(s.Geo.GetNorthHeading()));
    }
}
