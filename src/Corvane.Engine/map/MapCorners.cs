namespace Corvane.Engine.Map;

/// <summary>The geographic corners of a rectangular map view, in degrees: the north-west (top-left)
/// and south-east (bottom-right) corners.</summary>
public readonly record struct MapCorners(
    double TopLeftLongitude, double TopLeftLatitude, double BottomRightLongitude, double BottomRightLatitude);
