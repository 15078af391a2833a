namespace Corvane.Engine.AR.Ios;

/// <summary>What a hit test of the iOS-shaped service may hit.</summary>
[Flags]
public enum IosHitTestResultType
{
    FeaturePoint = 1,
    /// <summary>Detected planes, extended without end.</summary>
    ExistingPlane = 8,
    /// <summary>Detected planes, within their outline.</summary>
    ExistingPlaneUsingExtent = 16,
}
