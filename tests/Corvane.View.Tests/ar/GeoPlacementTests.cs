/*
 * Checks how geo points become world positions: localOffset and haversineDistance turn two
 * coordinates into metres, geoToWorld turns that offset by the north alignment and adds it to the
 * camera, and PlaceAssetAtPoint and placeGeoARPoints put models there. The first tests need no
 * scene, as the distance methods are static. The others set DeviceSensors.LastLocation and step
 * once so that the controller has a fix, then move the camera or set the alignment by hand. That
 * order matters, because a step aligns the controller afresh.
 */
using Corvane.Engine.Android;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Sensors;
using Corvane.View.AR;
using Corvane.View.Model;
using Corvane.View.Tests.Host;

namespace Corvane.View.Tests.AR;

public class GeoPlacementTests
{
    /// <summary>
    /// The phone's position in the scene tests; points are given relative to it, so expected
    /// distances follow from the difference in degrees.
    /// </summary>
    private static readonly CVGeoCoordinate Here = new(47.37f, 8.54f, 400f);

    /// <summary>East and north of <paramref name="to"/> from <paramref name="from"/> on the 6371 km sphere, by a way of
    /// its own: the chord between the two points in earth-centred coordinates, read along the local east and north
    /// axes (at 100 m the chord and the arc differ by far less than a millimetre).</summary>
    private static (double East, double North) ChordOffset(CVGeoCoordinate from, CVGeoCoordinate to)
    {
        const double R = 6371000.0, k = Math.PI / 180.0;
        // Earth-centred axes: x through latitude 0, longitude 0, y through longitude 90 east, z
        // through the north pole.
        static (double, double, double) Ecef(double lat, double lon) =>
            (R * Math.Cos(lat) * Math.Cos(lon), R * Math.Cos(lat) * Math.Sin(lon), R * Math.Sin(lat));
        double lat1 = from.latitude * k, lon1 = from.longitude * k;
        var (x1, y1, z1) = Ecef(lat1, lon1);
        var (x2, y2, z2) = Ecef(to.latitude * k, to.longitude * k);
        double dx = x2 - x1, dy = y2 - y1, dz = z2 - z1;
        // The chord is projected on the unit east axis (-sin lon, cos lon, 0) and, below, on the
        // unit north axis, both taken at the starting point.
        double east = -Math.Sin(lon1) * dx + Math.Cos(lon1) * dy;
        double north = -Math.Sin(lat1) * Math.Cos(lon1) * dx - Math.Sin(lat1) * Math.Sin(lon1) * dy + Math.Cos(lat1) * dz;
        return (east, north);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(52.38)]
    [InlineData(60.0)]
    public void Offsets_follow_the_great_circle_bearing_and_distance(double latitude)
    {
        var from = new CVGeoCoordinate((float)latitude, 4.9f, 10f);
        const double metresPerDegree = 6371000.0 * Math.PI / 180.0;
        for (int bearing = 0; bearing < 360; bearing += 30)
        {
            // A point about 100 m away along the bearing, rounded to the coordinates' single precision.
            double b = bearing * Math.PI / 180.0;
            // Bearings run clockwise from north, so the cosine goes to latitude and the sine to
            // longitude. A degree of longitude shrinks with the cosine of the latitude: at 60
            // north, 100 m east is about 0.0018 degrees, twice the figure at the equator.
            var to = new CVGeoCoordinate(
                (float)(latitude + 100.0 * Math.Cos(b) / metresPerDegree),
                (float)(4.9 + 100.0 * Math.Sin(b) / (metresPerDegree * Math.Cos(latitude * Math.PI / 180.0))), 15f);
            // Measured from the rounded coordinates, not from the nominal 100 m, so that rounding
            // the inputs doesn't count as an error of localOffset.
            var (east, north) = ChordOffset(from, to);
            Vector3 offset = CVGeoController.localOffset(false, from, to);
            double error = Math.Sqrt((offset.X - east) * (offset.X - east) + (offset.Z - north) * (offset.Z - north));
            Assert.True(error < 0.5, $"{latitude} N, bearing {bearing}: ({offset.X}, {offset.Z}) against ({east:F3}, {north:F3})");
            // Altitudes 10 and 15 give a height of 5; passing true as the first argument leaves
            // altitude out.
            Assert.Equal(5f, offset.Y);
            Assert.Equal(0f, CVGeoController.localOffset(true, from, to).Y);
        }
        // Two equal points have no bearing, yet the offset must come out as zero.
        Assert.True(Vector3.Zero == CVGeoController.localOffset(true, from, from));
    }

    [Fact]
    public void Haversine_distance_uses_a_12742_km_diameter()
    {
        var equator = new CVGeoCoordinate(0f, 0f, 0f);
        // Opposite points on the equator are half a circumference apart, about 20015 km, the
        // largest distance the formula can give.
        Assert.Equal(Math.PI * 6371000.0, CVGeoController.haversineDistance(equator, new CVGeoCoordinate(0f, 180f, 0f)), 1);
        // One degree is 6371000 * pi / 180 = 111194.9 m, and the 5000 m of altitude adds nothing.
        Assert.Equal(111194.9, CVGeoController.haversineDistance(equator, new CVGeoCoordinate(1f, 0f, 5000f)), 1);
    }

    [Fact]
    public void A_point_is_placed_around_the_camera_turned_by_the_north_alignment()
    {
        using var s = new GeoScene();
        DeviceSensors.LastLocation = (Here.latitude, Here.longitude, Here.altitude);
        s.Host.World.Step();
        s.Camera.Position = new Vector3(1f, 1.6f, 2f);
        // Set after the step, which would otherwise overwrite it. A quarter turn about the up axis
        // makes world +x north.
        s.Geo.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var point = new CVGeoARPoint { Lat = Here.latitude + 0.001f, Lon = Here.longitude, Altitude = 900 };
        Vector3 p = s.Geo.geoToWorld(point);
        // The point is 0.001 degrees north, 111.2 m, which lands on x. Its altitude of 900 is
        // ignored and the camera's height of 1.6 is kept.
        Assert.True(Vector3.Distance(new Vector3(1f + 111.2f, 1.6f, 2f), p) < 0.5f, p.ToString()); // 0.001 degrees, to float steps
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 0f), s.Geo.forwardDirection() * 20f) < 1e-4f);
    }

    // Geo content stands on the floor the device tracks; without one, 1.6 m below the camera, whatever height the
    // model had before. Placing again neither sinks nor turns it further.
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(-0.25f, -0.25f)]
    public void A_model_stands_on_the_tracked_floor_however_often_it_is_placed(float? floor, float expectedHeight)
    {
        using var s = new GeoScene();
        DeviceSensors.LastLocation = (Here.latitude, Here.longitude, Here.altitude);
        s.Host.World.Step();
        ((TestController)s.Host.Controller).FloorHeight = floor;
        s.Geo.Enabled = false; // hold the turn set below
        s.Camera.Position = new Vector3(3f, 1.6f, -4f);
        s.Geo.Transform.Rotation = Quaternion.Euler(0f, 40f, 0f);
        var model = new SceneObject("Model");
        model.Transform.Position = new Vector3(7f, 0.5f, 7f);
        model.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        model.SetActive(false);
        var asset = new CVARAsset { Id = 5, BundleObject = model };
        // The point is where the phone is, so the model must land straight below the camera, at x
        // 3 and z -4.
        var point = new CVGeoARPoint { Id = 1, AssetId = 5, Lat = Here.latitude, Lon = Here.longitude, Heading = 300 };

        // The second round shows that the model's own yaw of 30 is remembered: adding to the yaw
        // already placed would give 10 + 40 + 300, or 350, instead of 10.
        for (int placing = 0; placing < 2; placing++)
        {
            s.Geo.PlaceAssetAtPoint(point, asset);
            Assert.True(new Vector3(3f, expectedHeight, -4f) == model.Transform.Position, model.Transform.Position.ToString());
            Vector3 euler = model.Transform.EulerAngles;
            Assert.True(GeoScene.AngleError(10f, euler.X) < 1e-3f && GeoScene.AngleError(0f, euler.Z) < 1e-3f, euler.ToString());
            Assert.True(GeoScene.AngleError(10f, euler.Y) < 1e-3f, euler.ToString()); // 40 + 30 + 300
            Assert.True(model.ActiveSelf);
            Assert.Same(model, point.GeoARPointObject);
        }
    }

    [Fact]
    public void Nothing_is_placed_before_the_first_location_fix()
    {
        using var s = new GeoScene();
        // Has to come before the first step, or the controller would take up the location the
        // sensors start with.
        s.ForgetLocation();
        s.Host.World.Step();
        var c = s.Host.Controller;
        var model = new SceneObject("Model");
        c.geoARAssets.Add(new CVARAsset { Id = 1, BundleObject = model });
        var point = new CVGeoARPoint { Id = 10, AssetId = 1, Lat = Here.latitude + 0.0005f, Lon = Here.longitude };
        c.geoARPoints.Add(point);

        c.placeGeoARPoints();
        // Without a fix the point stays unplaced and keeps no object, which leaves it open to a
        // later call.
        Assert.False(s.Geo.HasLocationFix);
        Assert.Null(point.GeoARPointObject);

        DeviceSensors.LastLocation = (Here.latitude, Here.longitude, Here.altitude);
        // The controller takes the new location up during a frame, so placing again without this
        // step would still find no fix.
        s.Host.World.Step();
        c.placeGeoARPoints();
        Assert.Same(model, point.GeoARPointObject);
        Vector3 p = model.Transform.Position - s.Camera.Position;
        Assert.True(Math.Abs(MathF.Sqrt(p.X * p.X + p.Z * p.Z) - 55.6f) < 0.5f, p.ToString()); // from the fix, not from 0, 0
        float declination = MagneticDeclinationPlugin.GetMagneticDeclination(Here.latitude, Here.longitude, Here.altitude, GeoScene.Today.ToUnixTimeMilliseconds());
        Assert.Equal(declination, s.Geo.magneticDeclination); // asked again with the first fix
    }

    [Fact]
    public void The_load_cycle_places_points_whose_asset_model_is_loaded_and_retries_the_rest()
    {
        using var s = new GeoScene();
        DeviceSensors.LastLocation = (Here.latitude, Here.longitude, Here.altitude);
        s.Host.World.Step();
        var c = s.Host.Controller;
        var model = new SceneObject("Model");
        var loaded = new CVARAsset { Id = 1, BundleObject = model };
        // The asset is listed but has no BundleObject, as before its model is loaded. The point
        // named unknown refers to asset 3, which isn't in the list at all.
        var notYet = new CVARAsset { Id = 2 };
        c.geoARAssets.AddRange([loaded, notYet]);
        var first = new CVGeoARPoint { Id = 10, AssetId = 1, Lat = Here.latitude + 0.0001f, Lon = Here.longitude };
        var waiting = new CVGeoARPoint { Id = 11, AssetId = 2, Lat = Here.latitude, Lon = Here.longitude };
        var unknown = new CVGeoARPoint { Id = 12, AssetId = 3, Lat = Here.latitude, Lon = Here.longitude };
        c.geoARPoints.AddRange([first, waiting, unknown]);

        c.placeGeoARPoints();
        Assert.Same(model, first.GeoARPointObject);
        Assert.Null(waiting.GeoARPointObject);
        Assert.Null(unknown.GeoARPointObject);
        float height = model.Transform.Position.Y;
        Assert.Equal(0f - 1.6f, height, 4); // camera at the origin, no tracked floor

        notYet.BundleObject = new SceneObject("Later");
        // Repeating the call picks up the model that has since arrived, keeps the first one at its
        // height and still passes over the point without an asset.
        c.placeGeoARPoints();
        Assert.Equal(height, model.Transform.Position.Y);
        Assert.Same(notYet.BundleObject, waiting.GeoARPointObject);
        Assert.Null(unknown.GeoARPointObject);
    }
}
