namespace Corvane.View.AR;

/// <summary>A place on the globe: latitude and longitude in degrees, altitude in metres.</summary>
public readonly record struct CVGeoCoordinate(float latitude, float longitude, float altitude);
