/*
 * Calls the declination plugin through JavaObjectHandle by class and method name, as an app would
 * call a Java object. One test compares its result with the model, the other ties each kind of
 * wrong call to its exception. The arguments are latitude, longitude and altitude in metres as
 * floats, then Unix time in milliseconds as a long.
 */
using Corvane.Engine.Android;
using Corvane.Engine.Sensors;

namespace Corvane.Engine.Tests.Sensors;

public sealed class MagneticDeclinationPluginTests
{
    private static readonly long StartOf2025 = new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    [Fact]
    public void The_plugin_object_returns_the_model_declination_in_degrees()
    {
        using var plugin = new JavaObjectHandle(MagneticDeclinationPlugin.ClassName);
        float boulder = plugin.Call<float>(MagneticDeclinationPlugin.MethodName, 40.015f, -105.27f, 1655f, StartOf2025);
        Assert.InRange(boulder, 7.5f, 8.1f); // Boulder, Colorado: about 7.8° east at the start of 2025
        // StartOf2025 is decimal year 2025.0, and the model gets the same float coordinates, so
        // the tolerance has little more than the float result's rounding to cover.
        Assert.Equal(GeomagneticModel.Bundled.Evaluate(40.015f, -105.27f, 1655f, 2025.0).Declination, boulder, 1e-4);
        // A published test point (2027.5, 0 km, 13°S 59°W): 17.49° west.
        long mid2027 = new DateTimeOffset(2027, 7, 2, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // Noon on 2 July is 182.5 of 365 days, hence year 2027.5; west comes out negative.
        Assert.Equal(-17.49f, plugin.Call<float>(MagneticDeclinationPlugin.MethodName, -13f, -59f, 0f, mid2027), 0.01f);
    }

    [Fact]
    public void Calls_the_plugin_does_not_have_fail_as_on_a_phone()
    {
        using var plugin = new JavaObjectHandle(MagneticDeclinationPlugin.ClassName);
        // A wrong name or argument count means no such method; the right count with a wrong type
        // is an argument error; NaN has the right type and is refused for its value.
        Assert.Throws<MissingMethodException>(() => plugin.Call("GetDeclination", 0f, 0f, 0f, 0L));
        Assert.Throws<MissingMethodException>(() => plugin.Call(MagneticDeclinationPlugin.MethodName, 0f, 0f, 0f));
        Assert.Throws<ArgumentException>(() => plugin.Call(MagneticDeclinationPlugin.MethodName, "0", 0f, 0f, 0L));
        Assert.Throws<ArgumentException>(() => plugin.Call(MagneticDeclinationPlugin.MethodName, 0f, 0f, 0f, 1.5));
        Assert.Throws<ArgumentOutOfRangeException>(() => plugin.Call(MagneticDeclinationPlugin.MethodName, float.NaN, 0f, 0f, 0L));
        Assert.Throws<MissingMethodException>(() => new JavaObjectHandle(MagneticDeclinationPlugin.ClassName, 1));
        Assert.Throws<InvalidOperationException>(() => new JavaObjectHandle("com.example.Missing"));
        // The using statement disposes the handle again at the end of the test, so a second
        // Dispose must do no harm.
        plugin.Dispose();
        Assert.Throws<ObjectDisposedException>(() => plugin.Call(MagneticDeclinationPlugin.MethodName, 0f, 0f, 0f, 0L));
    }
}
