/*
 * Checks how CVGeoController turns its transform to north: camera yaw less compass heading and
 * magnetic declination, smoothed over a window of recent angles. The tests build a GeoScene, write
 * readings to the static DeviceSensors, step the world and read the controller afterwards. The
 * first step looks the declination up, so a test that needs its own value sets it after that step.
 * Where the plain arithmetic matters, tilt compensation is off so that MagneticHeading goes in
 * unchanged, and averageValueNumber is cut to 1 when a frame must show its own reading.
 */
using Corvane.Engine.Android;
using Corvane.Engine.AR;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Sensors;
using Corvane.View.AR;
using Corvane.View.Scene;

namespace Corvane.View.Tests.AR;

public class GeoAlignmentTests
{
    // Headings 2, 4, 6, ... give angles 358, 356, ...: a full window of evenly spaced angles averages to its middle.
    [Fact]
    public void The_first_frames_use_the_raw_angle_and_a_full_window_its_circular_mean()
    {
        using var s = new GeoScene();
        s.Geo.applyCompassTiltCompensationOnAndroid = false;
        for (int frame = 1; frame <= 70; frame++)
        {
            DeviceSensors.MagneticHeading = frame * 2f;
            s.Host.World.Step();
            float declination = s.Geo.magneticDeclination;
            // At frame 60 the window holds headings 2 to 120, whose middle is 61, or (60 - 29.5) *
            // 2. The declination is the same in all of them and shifts the mean by just its own
            // amount.
            float expected = frame < 60 ? -(frame * 2f + declination) : -((frame - 29.5f) * 2f + declination);
            Assert.True(GeoScene.AngleError(expected, s.Geo.GetNorthHeading()) < 1e-2f,
                $"frame {frame}: north {s.Geo.GetNorthHeading()}, expected {CVGeometryUtils.wrap360(expected)}");
            // The oldest angle is dropped once the mean is taken, so 59 stay and the next frame's
            // angle fills the window again.
            Assert.Equal(frame < 60 ? frame : 59, s.Geo.headingHistory.Count);
        }
    }

    [Theory]
    [InlineData(30f, 10f, 5f, 15f)]
    [InlineData(0f, 10f, 0f, 350f)]
    [InlineData(350f, 0f, -20f, 10f)]
    public void The_angle_is_the_camera_yaw_less_heading_and_declination(float cameraYaw, float heading, float declination, float north)
    {
        using var s = new GeoScene();
        s.Geo.applyCompassTiltCompensationOnAndroid = false;
        s.Geo.averageValueNumber = 1;
        // Gets the declination lookup over with, as it would replace a value set earlier.
        s.Host.World.Step();
        s.Geo.magneticDeclination = declination;
        // The pitch of 10 must not reach the result. The first row gives 30 - 10 - 5 = 15; the
        // second gives -10, wrapped to 350.
        s.Camera.Rotation = Quaternion.Euler(10f, cameraYaw, 0f);
        DeviceSensors.MagneticHeading = heading;
        s.Host.World.Step();
        Assert.True(GeoScene.AngleError(north, s.Geo.GetNorthHeading()) < 1e-3f, s.Geo.GetNorthHeading().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(Vector3.Up == s.Geo.Transform.Up, "the turn is about the up axis alone");
    }

    // Angles either side of 0/360 average to north, not to south as a plain mean of the numbers would.
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(359f)]
    [InlineData(180f)]
    public void A_window_of_angles_around_a_direction_averages_to_that_direction(float north)
    {
        using var s = new GeoScene();
        s.Geo.applyCompassTiltCompensationOnAndroid = false;
        s.Geo.averageValueNumber = 4;
        s.Host.World.Step();
        s.Geo.magneticDeclination = 0f;
        s.Geo.headingHistory.Clear();
        foreach (float jitter in new[] { -2f, 2f, -1.5f, 1.5f })
        {
            // With camera yaw and declination at 0 the angle is the negated heading, here north +
            // jitter. For north 0 the four angles are 358, 2, 358.5 and 1.5, whose plain mean is
            // 180.
            DeviceSensors.MagneticHeading = CVGeometryUtils.wrap360(-(north + jitter));
            s.Host.World.Step();
        }
        Assert.True(GeoScene.AngleError(north, s.Geo.GetNorthHeading()) < 1e-3f, $"north {s.Geo.GetNorthHeading()}");
    }

    [Fact]
    public void The_declination_is_asked_once_with_the_location_of_the_first_frame()
    {
        using var s = new GeoScene();
        DeviceSensors.LastLocation = (52.5f, 13.4f, 40f);
        s.Host.World.Step();
        float expected = MagneticDeclinationPlugin.GetMagneticDeclination(52.5f, 13.4f, 40f, GeoScene.Today.ToUnixTimeMilliseconds());
        Assert.Equal(expected, s.Geo.magneticDeclination);
        // A lookup that failed would leave 0, so the equality above has to be about a real value.
        Assert.NotEqual(0f, expected);

        // Moving to the other hemisphere updates currentCoordinate but must not start a second
        // lookup.
        DeviceSensors.LastLocation = (-33.9f, 151.2f, 0f);
        s.Host.World.Step(3);
        Assert.Equal(expected, s.Geo.magneticDeclination);
        Assert.Equal(new CVGeoCoordinate(-33.9f, 151.2f, 0f), s.Geo.currentCoordinate);
    }

    [Fact]
    public void Without_the_declination_plugin_north_is_magnetic_north_and_alignment_goes_on()
    {
        // The class has to be gone before the scene wakes, hence the callback rather than a call
        // after construction.
        using var s = new GeoScene(() => JavaBridge.Unregister(CVGeoController.DeclinationClassName));
        s.Geo.applyCompassTiltCompensationOnAndroid = false;
        s.Geo.averageValueNumber = 1;
        DeviceSensors.LastLocation = (52.5f, 13.4f, 40f);
        DeviceSensors.MagneticHeading = 90f;
        s.Host.World.Step(2);
        Assert.Equal(0f, s.Geo.magneticDeclination);
        Assert.True(s.Host.World.Log.Contains(LogLevel.Warning, "Magnetic declination unavailable"));
        Assert.Equal(270f, s.Geo.GetNorthHeading(), 3);
    }

    [Fact]
    public void On_the_simulated_phone_north_points_to_the_scenario_north_whichever_way_it_looks()
    {
        using var s = new GeoScene();
        DevicePose.TrueNorthYawDegrees = 195f;
        DevicePose.GeoOrigin = (47.37, 8.54, 400.0);
        s.Geo.averageValueNumber = 1;
        foreach (float yaw in new[] { 0f, 75f, 200f, 310f })
        {
            var rotation = Quaternion.Euler(25f, yaw, 0f);
            DevicePose.Publish(Vector3.Zero, rotation, yaw);
            // The angle is taken from the camera's yaw and the phone's heading together, so both
            // must hold the same rotation before the step.
            s.Camera.Rotation = rotation;
            s.Host.World.Step();
            Assert.True(GeoScene.AngleError(195f, s.Geo.GetNorthHeading()) < 0.5f, $"looking at {yaw}: north {s.Geo.GetNorthHeading()}");
        }
    }
}
