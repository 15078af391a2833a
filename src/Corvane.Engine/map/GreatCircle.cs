using Corvane.Engine.Maths;

namespace Corvane.Engine.Map;

/// <summary>Distances over the ground on a sphere of the Earth's mean radius.</summary>
public static class GreatCircle
{
    /// <summary>The Earth's mean radius in kilometres.</summary>
    public const double EarthRadiusInKilometres = 6371.0;

    /// <summary>
    /// Great-circle distance in kilometres between two points in degrees, by the haversine formula
    /// (accurate for short distances, where the law of cosines loses digits). Latitudes are clamped
    /// into ±90; a non-finite coordinate gives NaN.
    /// </summary>
    public static double DistanceInKilometres(double fromLongitude, double fromLatitude, double toLongitude, double toLatitude)
    {
        const double toRadians = Math.PI / 180.0;
        double phi1 = Math.Clamp(fromLatitude, -90.0, 90.0) * toRadians;
        double phi2 = Math.Clamp(toLatitude, -90.0, 90.0) * toRadians;
        double halfDeltaPhi = (phi2 - phi1) / 2.0;
        double halfDeltaLambda = (toLongitude - fromLongitude) * toRadians / 2.0;
        double h = Math.Sin(halfDeltaPhi) * Math.Sin(halfDeltaPhi)
                 + Math.Cos(phi1) * Math.Cos(phi2) * Math.Sin(halfDeltaLambda) * Math.Sin(halfDeltaLambda);
        return 2.0 * EarthRadiusInKilometres * Math.Asin(Math.Sqrt(Math.Clamp(h, 0.0, 1.0)));
    }

    /// <summary>Great-circle distance in kilometres between two (longitude, latitude) points in degrees.</summary>
    public static double DistanceInKilometres(Vector2 fromLongitudeLatitude, Vector2 toLongitudeLatitude) =>
        DistanceInKilometres(fromLongitudeLatitude.X, fromLongitudeLatitude.Y, toLongitudeLatitude.X, toLongitudeLatitude.Y);
}
