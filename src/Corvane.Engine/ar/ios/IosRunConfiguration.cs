namespace Corvane.Engine.AR.Ios;

/// <summary>A run's settings for the iOS-shaped session. <see cref="ReferenceImageList"/> lists the pictures to look
/// for as text: name, picture file and width in metres for each, all fields joined by "," (relative picture files
/// start from the session's <see cref="IosTrackingSession.PictureFolder"/>).</summary>
public sealed class IosRunConfiguration
{
    public IosWorldAlignment Alignment { get; set; } = IosWorldAlignment.Gravity;

    public bool PlaneDetection { get; set; } = true;

    public bool LightEstimation { get; set; }

    public string ReferenceImageGroupName { get; set; } = "";

    public string ReferenceImageList { get; set; } = "";

    public string ReferenceObjectGroupName { get; set; } = "";
}
