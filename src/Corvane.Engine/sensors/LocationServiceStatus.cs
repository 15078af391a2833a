namespace Corvane.Engine.Sensors;

/// <summary>State of the location service.</summary>
public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}
