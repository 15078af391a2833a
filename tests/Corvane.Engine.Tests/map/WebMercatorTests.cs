/*
 * Checks the map projection and the distances on the globe against known values and against each
 * other. Tile coordinates grow east and south from the north-west corner of the world, which is
 * 2^zoom tiles wide. Both parts have to use the same earth radius, as the last check of the corner
 * test compares a length in pixels with a great-circle distance.
 */
using Corvane.Engine.Map;

namespace Corvane.Engine.Tests.Map;

public class WebMercatorTests
{
    [Fact]
    public void OneDegreeOfLongitudeAtTheEquatorIs111_19Km()
    {
        // One degree is 6371 km times pi / 180, which is 111.19 km.
        Assert.Equal(111.19, GreatCircle.DistanceInKilometres(0, 0, 1, 0), 2);
        // Along one latitude the distance shrinks with cos(latitude): 60° halves it (minus the chord's bulge).
        Assert.Equal(55.6, GreatCircle.DistanceInKilometres(10, 60, 11, 60), 1);
        Assert.Equal(0.0, GreatCircle.DistanceInKilometres(13.4, 52.5, 13.4, 52.5));
        // Opposite points are half a great circle apart, the longest distance there is.
        Assert.Equal(Math.PI * GreatCircle.EarthRadiusInKilometres, GreatCircle.DistanceInKilometres(0, 0, 180, 0), 6);
    }

    [Theory]
    // longitude, latitude, zoom, expected fractional tile x, y
    [InlineData(0.0, 0.0, 0, 0.5, 0.5)]
    [InlineData(0.0, 0.0, 1, 1.0, 1.0)]
    [InlineData(-180.0, 85.05112878, 3, 0.0, 0.0)]
    [InlineData(180.0, -85.05112878, 3, 8.0, 8.0)]
    [InlineData(13.4050, 52.5200, 10, 550.13, 335.83)]
    [InlineData(-122.4194, 37.7749, 12, 655.14, 1583.19)]
    public void TileCoordinatesOfKnownPlaces(double longitude, double latitude, int zoom, double tileX, double tileY)
    {
        // For longitude 13.405 at zoom 10: (13.405 + 180) / 360 * 1024 = 550.13.
        Assert.Equal(tileX, WebMercator.LongitudeToTileX(longitude, zoom), 2);
        Assert.Equal(tileY, WebMercator.LatitudeToTileY(latitude, zoom), 2);
        // The way back is checked far more closely than the rounded table values allow.
        Assert.Equal(longitude, WebMercator.TileXToLongitude(WebMercator.LongitudeToTileX(longitude, zoom), zoom), 9);
        Assert.Equal(latitude, WebMercator.TileYToLatitude(WebMercator.LatitudeToTileY(latitude, zoom), zoom), 7);
    }

    [Theory]
    [InlineData(89.9, 85.05112878)]
    [InlineData(90.0, 85.05112878)]
    [InlineData(-1000.0, -85.05112878)]
    [InlineData(45.0, 45.0)]
    public void LatitudeIsClampedToTheMercatorRange(double latitude, double clamped)
    {
        Assert.Equal(clamped, WebMercator.ClampLatitude(latitude), 9);
        // The projection must clamp by itself, so a raw latitude gives the same row as the clamped
        // one.
        Assert.Equal(WebMercator.LatitudeToTileY(clamped, 4), WebMercator.LatitudeToTileY(latitude, 4), 9);
        // Without clamping, the scale at the pole would fall to zero or the projection run off to
        // infinity.
        Assert.True(double.IsFinite(WebMercator.MetresPerPixel(latitude, 4)));
    }

    [Fact]
    public void NonFiniteCoordinatesAreRefused()
    {
        Assert.Throws<ArgumentException>(() => WebMercator.ClampLatitude(double.NaN));
        Assert.Throws<ArgumentException>(() => WebMercator.LongitudeToTileX(double.PositiveInfinity, 3));
        Assert.Throws<ArgumentException>(() => WebMercator.WrapLongitude(double.NaN));
    }

    /// <summary>
    /// The range includes -180 but not 180, so the date line has a single value.
    /// </summary>
    [Theory]
    [InlineData(190.0, -170.0)]
    [InlineData(-190.0, 170.0)]
    [InlineData(180.0, -180.0)]
    [InlineData(12.5, 12.5)]
    public void LongitudeWrapsIntoOneTurn(double longitude, double wrapped) =>
        Assert.Equal(wrapped, WebMercator.WrapLongitude(longitude), 9);

    [Fact]
    public void MetresPerPixelFollowZoomAndLatitude()
    {
        // The equator of the 6371 km sphere over 256 pixels, the same sphere the distances use.
        Assert.Equal(156367.87, WebMercator.MetresPerPixel(0, 0), 2);
        // Each zoom level halves the metres per pixel, and 2^10 is 1024.
        Assert.Equal(156367.87 / 1024, WebMercator.MetresPerPixel(0, 10), 4);
        // The cosine of 60 degrees is one half.
        Assert.Equal(WebMercator.MetresPerPixel(0, 18) / 2, WebMercator.MetresPerPixel(60, 18), 6);
    }

    [Theory]
    [InlineData(0.0, 0.0, 18, 1024, 1024)]
    [InlineData(13.4050, 52.5200, 18, 1024, 512)]
    [InlineData(-70.6, -33.45, 16, 768, 768)]
    public void CornersAreSymmetricAboutTheCentre(double longitude, double latitude, int zoom, int width, int height)
    {
        MapCorners c = WebMercator.Corners(longitude, latitude, zoom, width, height);
        // Longitude is linear in pixels, so the corners average to the centre. Latitude is not, so
        // the next checks compare it in pixels.
        Assert.Equal(longitude, (c.TopLeftLongitude + c.BottomRightLongitude) / 2, 9);
        double centreY = WebMercator.LatitudeToPixelY(latitude, zoom);
        Assert.Equal(centreY - height / 2.0, WebMercator.LatitudeToPixelY(c.TopLeftLatitude, zoom), 5);
        Assert.Equal(centreY + height / 2.0, WebMercator.LatitudeToPixelY(c.BottomRightLatitude, zoom), 5);
        Assert.True(c.TopLeftLatitude > latitude && latitude > c.BottomRightLatitude);

        // The top edge's ground length matches its pixels times the metres per pixel at that latitude.
        double topEdgeKm = GreatCircle.DistanceInKilometres(c.TopLeftLongitude, c.TopLeftLatitude, c.BottomRightLongitude, c.TopLeftLatitude);
        Assert.Equal(width * WebMercator.MetresPerPixel(c.TopLeftLatitude, zoom) / 1000, topEdgeKm, 4);
    }

    [Fact]
    public void CornersStopAtTheWorldEdgeNearThePole()
    {
        // At zoom 2 the world is 1024 pixels wide, so 512 pixels span 180 degrees, from -90 to 90.
        // Latitude 85 lies close to the top edge, and 256 pixels further up would leave the world,
        // so the top is clamped.
        MapCorners c = WebMercator.Corners(0, 85.0, 2, 512, 512);
        Assert.Equal(WebMercator.MaxLatitude, c.TopLeftLatitude, 7);
        Assert.Equal(-90.0, c.TopLeftLongitude, 9);
        Assert.Equal(90.0, c.BottomRightLongitude, 9);
    }
}
