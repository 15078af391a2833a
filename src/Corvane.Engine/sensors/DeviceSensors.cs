namespace Corvane.Engine;

/// <summary>Switches for the device's compass, gyroscope and location service. Readings come from the simulated
/// device; the switches say which of them the view asked for.</summary>
public static class DeviceSensors
{
    public static bool CompassEnabled { get; set; }

    public static bool GyroscopeEnabled { get; set; }

    /// <summary>True once the location service was started.</summary>
    public static bool LocationServiceRunning { get; private set; }

    /// <summary>Starts the location service with the default accuracy and update distance.</summary>
    public static void StartLocationService() => LocationServiceRunning = true;

    /// <summary>The location service's last data: latitude and longitude in degrees, altitude in metres; zero before
    /// the first fix.</summary>
    public static (float Latitude, float Longitude, float Altitude) LastLocation { get; set; }

    /// <summary>Stops the location service.</summary>
    public static void StopLocationService() => LocationServiceRunning = false;
}
