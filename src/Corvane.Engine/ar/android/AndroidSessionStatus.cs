namespace Corvane.Engine.AR.Android;

/// <summary>The Android-shaped tracking session's status: its lifecycle, then the error states.</summary>
public enum AndroidSessionStatus
{
    None,
    Initializing,
    Tracking,
    LostTracking,
    NotTracking,
    FatalError,
    ErrorApkNotAvailable,
    ErrorPermissionNotGranted,
    ErrorSessionConfigurationNotSupported,
}
