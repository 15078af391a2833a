using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Sensors;
using Corvane.View.AR;
using Corvane.View.Tests.Host;

namespace Corvane.View.Tests.AR;

/// <summary>The view's host scene on a fixed date; its world starts with the phone's sensors and pose at their start,
/// so readings pinned by one test never reach another.</summary>
public sealed class GeoScene : IDisposable
{
    public static readonly DateTimeOffset Today = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The scene; <paramref name="configureWorld"/> runs in its new world before the scene wakes.</summary>
    public GeoScene(Action? configureWorld = null)
    {
        Host = HostScene.Create(configureWorld: () =>
        {
            DeviceSensors.TimeSource = new FixedTime(Today);
            configureWorld?.Invoke();
        });
    }

    public HostScene Host { get; }
    public CVGeoController Geo => Host.Geo;
    public Transform Camera => Host.Camera.Transform;

    /// <summary>The sensors as before the location service ever ran: no fix yet (the clock stays).</summary>
    public void ForgetLocation()
    {
        TimeProvider time = DeviceSensors.TimeSource;
        DeviceSensors.Reset();
        DeviceSensors.TimeSource = time;
    }

    public void Dispose()
    {
    }

    /// <summary>The smallest turn from <paramref name="expected"/> to <paramref name="actual"/>, in degrees.</summary>
    public static float AngleError(float expected, float actual) => Math.Abs(MathUtil.DeltaAngle(expected, actual));

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
