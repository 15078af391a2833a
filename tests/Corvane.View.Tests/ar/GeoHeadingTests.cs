using Corvane.Engine;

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
        using var s = new GeoScene();
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.Gravity = new Vector3(0f, -1f, 0f);
        DeviceSensors.RawMagneticVector = new Vector3(mx, my, mz);
        DeviceSensors.Orientation = DeviceOrientation.Portrait;
        Assert.True(GeoScene.AngleError(heading, s.Geo.tiltCompensatedHeading()) < 1e-3f, s.Geo.tiltCompensatedHeading().ToString());
    }

    [Theory]
    [InlineData(DeviceOrientation.LandscapeRight, -2f, 1f, 3f)]
    [InlineData(DeviceOrientation.LandscapeLeft, 2f, -1f, 3f)]
    [InlineData(DeviceOrientation.FaceUp, 1f, 2f, 3f)]
    public void In_landscape_the_magnetometer_is_turned_to_the_screen(DeviceOrientation orientation, float x, float y, float z)
    {
        using var s = new GeoScene();
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.Gravity = new Vector3(0.3f, -0.8f, -0.5f);
        DeviceSensors.Orientation = DeviceOrientation.Portrait;
        DeviceSensors.RawMagneticVector = new Vector3(x, y, z);
        float expected = s.Geo.tiltCompensatedHeading();
        DeviceSensors.Orientation = orientation;
        DeviceSensors.RawMagneticVector = new Vector3(1f, 2f, 3f);
        Assert.Equal(expected, s.Geo.tiltCompensatedHeading());
    }

    [Fact]
    public void Without_a_gyroscope_or_with_compensation_off_the_heading_is_the_compass_heading()
    {
        using var s = new GeoScene();
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.MagneticHeading = 123f;
        DeviceSensors.Gravity = new Vector3(0f, -1f, 0f);
        DeviceSensors.RawMagneticVector = new Vector3(0f, -40f, -20f);
        Assert.Equal(0f, s.Geo.tiltCompensatedHeading(), 3);

        DeviceSensors.GyroscopeEnabled = false;
        DeviceSensors.GyroscopeSupported = false;
        Assert.Equal(123f, s.Geo.tiltCompensatedHeading());
        Assert.False(DeviceSensors.GyroscopeEnabled);

        DeviceSensors.GyroscopeSupported = true;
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
        DeviceSensors.Gravity = Vector3.Zero;
        DeviceSensors.RawMagneticVector = new Vector3(0f, -40f, -20f);
        Assert.Equal(42f, s.Geo.tiltCompensatedHeading());

        s.Geo.averageValueNumber = 3;
        s.Host.World.Step(5);
        Assert.All(s.Geo.headingHistory, angle => Assert.True(float.IsFinite(angle)));
        Assert.True(float.IsFinite(s.Geo.GetNorthHeading()));
    }
}
