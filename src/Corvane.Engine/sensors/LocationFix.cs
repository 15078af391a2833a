namespace Corvane.Engine.Sensors;

/// <summary>One reading of the location service: latitude and longitude in degrees, altitude in metres, the
/// accuracies in metres, and the time of the fix in seconds since 1970-01-01 UTC. The default value is the "no fix
/// yet" reading: all zero.</summary>
public readonly record struct LocationFix(
    double Latitude,
    double Longitude,
    double Altitude,
    float HorizontalAccuracy,
    float VerticalAccuracy,
    double Timestamp);
