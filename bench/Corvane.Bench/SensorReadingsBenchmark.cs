using System.Globalization;
using Corvane.Engine.AR;
using Corvane.Engine.Maths;
using Corvane.Engine.Sensors;

namespace Corvane.Bench;

/// <summary>What the north alignment reads from the sensors each frame (magnetic heading, raw magnetometer, gravity,
/// rotation rate, location; the compass readings each evaluate the geomagnetic model), beside a target of 50 µs, a
/// third of a percent of the 16.7 ms frame budget; and one model evaluation alone.</summary>
public sealed class SensorReadingsBenchmark : IBenchmark
{
    private const double TargetMicroseconds = 50.0;
    private const int Frames = 1000;

    public string Name => "sensor-readings";
    public string Description => "one frame's compass, gyroscope and location readings from the simulated device's pose";

    public void Run()
    {
        DevicePose.Reset();
        DeviceSensors.Reset();
        DevicePose.GeoOrigin = (52.52, 13.40, 35.0);
        DevicePose.TrueNorthYawDegrees = 30f;
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.GyroscopeEnabled = true;
        DeviceSensors.StartLocationService();
        double sink = 0;
        int frame = 0;
        double frames = MedianTimer.Milliseconds(() =>
        {
            for (int i = 0; i < Frames; i++, frame++)
            {
                DevicePose.Publish(new Vector3(frame % 50, 1.5f, frame % 30), Quaternion.Euler(5f, frame % 360, 0f), frame / 60.0);
                sink += DeviceSensors.MagneticHeading + DeviceSensors.RawMagneticVector.X + DeviceSensors.Gravity.Y
                        + DeviceSensors.RotationRate.Y + DeviceSensors.LastLocation.Latitude;
            }
        }, 30, 1500);
        double evaluation = MedianTimer.Milliseconds(() =>
        {
            for (int i = 0; i < Frames; i++)
                sink += GeomagneticModel.Bundled.Evaluate(52.52 + i * 1e-4, 13.40, 35.0, 2026.5).Declination;
        }, 30, 1500);
        DeviceSensors.Reset();
        DevicePose.Reset();

        double perFrame = frames * 1000.0 / Frames;
        double perEvaluation = evaluation * 1000.0 / Frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"model evaluation (degree 12): {perEvaluation:F2} us (checksum {sink:F0})"));
        Console.WriteLine("figure: microseconds for one frame's readings (median of 30 runs of 1,000 frames)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Name}: {perFrame:F2} us (target {TargetMicroseconds:F0} us)"));
    }
}
