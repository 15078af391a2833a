namespace Corvane.Engine.Sensors;

/// <summary>The Earth's main magnetic field at one place and date, in the local geodetic frame: <see cref="North"/>
/// towards geographic north, <see cref="East"/>, <see cref="Down"/> along the ellipsoid's normal, all in nanotesla.
/// <see cref="Declination"/> is the angle from true north to the horizontal field, positive east; <see cref="Inclination"/>
/// the angle below the horizontal, positive down; both in degrees.</summary>
public readonly record struct GeomagneticField(double North, double East, double Down)
{
    /// <summary>Strength of the horizontal part (nT).</summary>
    public double Horizontal => Math.Sqrt(North * North + East * East);

    /// <summary>Total strength (nT).</summary>
    public double Total => Math.Sqrt(North * North + East * East + Down * Down);

    /// <summary>Degrees east of true north, in (-180, 180].</summary>
    public double Declination => Math.Atan2(East, North) * (180.0 / Math.PI);

    /// <summary>Degrees below the horizontal, in [-90, 90].</summary>
    public double Inclination => Math.Atan2(Down, Horizontal) * (180.0 / Math.PI);
}
