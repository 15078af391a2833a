using Corvane.Engine.Sensors;

namespace Corvane.Engine.Android;

/// <summary>The Android magnetic-declination plugin: objects of <see cref="ClassName"/>, made with no arguments,
/// whose method <see cref="MethodName"/>(latitude, longitude, altitude in metres, Unix time in milliseconds) returns
/// the declination in degrees (a float, positive east) from the engine's geomagnetic model. The bridge knows the class
/// from the start.</summary>
public static class MagneticDeclinationPlugin
{
    public const string ClassName = "com.qartel.magneticdeclination.MagneticDeclination";
    public const string MethodName = "GetMagneticDeclination";

    /// <summary>Registers (again) the plugin's class with the bridge of the current world.</summary>
    public static void Register() => JavaBridge.RegisterObjectClass(ClassName, Construct);

    /// <summary>What making an object of the plugin's class does: no arguments, or no such constructor.</summary>
    internal static Func<string, object?[], object?> Construct(object?[] arguments) =>
        arguments.Length == 0
            ? Call
            : throw new MissingMethodException($"{ClassName} has no constructor taking {arguments.Length} arguments");

    /// <summary>The declination in degrees at a place (latitude, longitude in degrees, altitude in metres above the
    /// WGS-84 ellipsoid) and an instant.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A coordinate is not finite or the latitude lies outside ±90°.</exception>
    public static float GetMagneticDeclination(float latitude, float longitude, float altitude, long unixTimeMilliseconds) =>
        (float)GeomagneticModel.Bundled.Evaluate(latitude, longitude, altitude,
            GeomagneticModel.DecimalYearFromUnixMilliseconds(unixTimeMilliseconds)).Declination;

    private static object? Call(string method, object?[] arguments)
    {
        if (method != MethodName)
            throw new MissingMethodException($"{ClassName} has no method \"{method}\"");
        if (arguments.Length != 4)
            throw new MissingMethodException($"{ClassName}.{MethodName} takes 4 arguments, not {arguments.Length}");
        return GetMagneticDeclination(Number(arguments[0], "latitude"), Number(arguments[1], "longitude"),
            Number(arguments[2], "altitude"), Milliseconds(arguments[3]));
    }

    // Java widens int and long to float, and the caller may hold a double; anything else is no such overload.
    private static float Number(object? argument, string name) => argument switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        _ => throw new ArgumentException($"{MethodName}: the {name} must be a number, not {Describe(argument)}", name),
    };

    private static long Milliseconds(object? argument) => argument switch
    {
        long l => l,
        int i => i,
        _ => throw new ArgumentException($"{MethodName}: the time must be whole milliseconds (a long), not {Describe(argument)}", "time"),
    };

    private static string Describe(object? argument) => argument is null ? "null" : argument.GetType().Name;
}
