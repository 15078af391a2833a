using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.AR.Ios;

/// <summary>The iOS-shaped camera manager: scene settings a run configuration is made from. The configuration's
/// reference-image list is left empty.</summary>
public sealed class IosCameraManager : Behaviour
{
    public IosWorldAlignment Alignment = IosWorldAlignment.Gravity;

    public bool PlaneDetection = true;

    public bool LightEstimation;

    public string ReferenceImageGroupName = "";

    public string ReferenceObjectGroupName = "";

    /// <summary>A new configuration from the settings.</summary>
    public IosRunConfiguration GetRunConfiguration() => new()
    {
        Alignment = Alignment,
        PlaneDetection = PlaneDetection,
        LightEstimation = LightEstimation,
        ReferenceImageGroupName = ReferenceImageGroupName ?? "",
        ReferenceImageList = "",
        ReferenceObjectGroupName = ReferenceObjectGroupName ?? "",
    };
}
