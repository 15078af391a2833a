namespace Corvane.Engine.Map;

/// <summary>
/// The spherical Web-Mercator projection used by slippy-map tiles: at zoom z the world is a square of
/// 256·2^z pixels, x growing east from longitude -180 and y growing south from latitude
/// <see cref="MaxLatitude"/>. Tile (x, y) covers pixels [256x, 256x+256) × [256y, 256y+256).
/// Every routine clamps latitude into ±<see cref="MaxLatitude"/>, where the projection stays finite.
/// </summary>
public static class WebMercator
{
    /// <summary>Edge of one tile in pixels.</summary>
    public const int TileSize = 256;

    /// <summary>The latitude whose Mercator y equals π: the square world's top edge, in degrees.</summary>
    public const double MaxLatitude = 85.05112878;

    /// <summary>Largest zoom the view accepts; tile servers rarely go further.</summary>
    public const int MaxZoom = 22;

    /// <summary>Latitude clamped into the projection's range; a non-finite latitude is refused.</summary>
    public static double ClampLatitude(double latitude)
    {
        RequireFinite(latitude, nameof(latitude));
        return Math.Clamp(latitude, -MaxLatitude, MaxLatitude);
    }

    /// <summary>Longitude wrapped into [-180, 180); a non-finite longitude is refused.</summary>
    public static double WrapLongitude(double longitude)
    {
        RequireFinite(longitude, nameof(longitude));
        double wrapped = (longitude + 180.0) % 360.0;
        if (wrapped < 0) wrapped += 360.0;
        return wrapped - 180.0;
    }

    /// <summary>Edge of the square world in pixels at a zoom.</summary>
    public static double WorldSizeInPixels(int zoom) => TileSize * Math.Pow(2.0, zoom);

    /// <summary>Pixel x of a longitude at a zoom (not wrapped: longitudes past ±180 continue the line).</summary>
    public static double LongitudeToPixelX(double longitude, int zoom)
    {
        RequireFinite(longitude, nameof(longitude));
        return (longitude + 180.0) / 360.0 * WorldSizeInPixels(zoom);
    }

    /// <summary>Pixel y of a latitude at a zoom, after clamping the latitude.</summary>
    public static double LatitudeToPixelY(double latitude, int zoom)
    {
        double phi = ClampLatitude(latitude) * Math.PI / 180.0;
        double mercatorY = Math.Log(Math.Tan(Math.PI / 4.0 + phi / 2.0));
        return (1.0 - mercatorY / Math.PI) / 2.0 * WorldSizeInPixels(zoom);
    }

    /// <summary>Longitude of a pixel x at a zoom; the inverse of <see cref="LongitudeToPixelX"/>.</summary>
    public static double PixelXToLongitude(double pixelX, int zoom) =>
        pixelX / WorldSizeInPixels(zoom) * 360.0 - 180.0;

    /// <summary>Latitude of a pixel y at a zoom; y outside the world gives the clamped edge latitude.</summary>
    public static double PixelYToLatitude(double pixelY, int zoom)
    {
        double size = WorldSizeInPixels(zoom);
        double y = Math.Clamp(pixelY, 0.0, size);
        double latitude = Math.Atan(Math.Sinh(Math.PI * (1.0 - 2.0 * y / size))) * 180.0 / Math.PI;
        return Math.Clamp(latitude, -MaxLatitude, MaxLatitude);
    }

    /// <summary>Fractional tile x of a longitude: its integer part names the tile column.</summary>
    public static double LongitudeToTileX(double longitude, int zoom) => LongitudeToPixelX(longitude, zoom) / TileSize;

    /// <summary>Fractional tile y of a latitude: its integer part names the tile row (row 0 at the north).</summary>
    public static double LatitudeToTileY(double latitude, int zoom) => LatitudeToPixelY(latitude, zoom) / TileSize;

    /// <summary>Longitude of a fractional tile x.</summary>
    public static double TileXToLongitude(double tileX, int zoom) => PixelXToLongitude(tileX * TileSize, zoom);

    /// <summary>Latitude of a fractional tile y.</summary>
    public static double TileYToLatitude(double tileY, int zoom) => PixelYToLatitude(tileY * TileSize, zoom);

    /// <summary>Ground metres covered by one pixel at a latitude and zoom (the equator's circumference
    /// on the <see cref="GreatCircle.EarthRadiusInKilometres"/> sphere, shrunk by cos(latitude)).</summary>
    public static double MetresPerPixel(double latitude, int zoom)
    {
        double phi = ClampLatitude(latitude) * Math.PI / 180.0;
        double circumference = 2.0 * Math.PI * GreatCircle.EarthRadiusInKilometres * 1000.0;
        return circumference * Math.Cos(phi) / WorldSizeInPixels(zoom);
    }

    /// <summary>
    /// Corners of a view of widthInPixels × heightInPixels centred on (longitude, latitude) at a zoom.
    /// In pixel space the corners lie symmetric about the centre; the top and bottom edges stop at the
    /// world's edges, so near the poles the view is cut rather than wrapped. Corner longitudes are not
    /// wrapped, so the west corner is always less than the east corner.
    /// </summary>
    public static MapCorners Corners(double longitude, double latitude, int zoom, int widthInPixels, int heightInPixels)
    {
        if (widthInPixels < 0 || heightInPixels < 0)
            throw new ArgumentOutOfRangeException(nameof(widthInPixels), "a view size cannot be negative");
        double centreX = LongitudeToPixelX(longitude, zoom);
        double centreY = LatitudeToPixelY(latitude, zoom);
        double size = WorldSizeInPixels(zoom);
        double top = Math.Max(0.0, centreY - heightInPixels / 2.0);
        double bottom = Math.Min(size, centreY + heightInPixels / 2.0);
        return new MapCorners(
            PixelXToLongitude(centreX - widthInPixels / 2.0, zoom), PixelYToLatitude(top, zoom),
            PixelXToLongitude(centreX + widthInPixels / 2.0, zoom), PixelYToLatitude(bottom, zoom));
    }

    private static void RequireFinite(double value, string name)
    {
        if (!double.IsFinite(value)) throw new ArgumentException($"{name} must be a finite number of degrees, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}", name);
    }
}
