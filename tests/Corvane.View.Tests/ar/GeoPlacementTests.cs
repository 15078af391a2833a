using Corvane.Engine;
using Corvane.View.AR;
using Corvane.View.Model;

namespace Corvane.View.Tests.AR;

public class GeoPlacementTests
{
    private static readonly CVGeoCoordinate Here = new(47.37f, 8.54f, 400f);

    // From (0.5, 0.25): steps of 2^-10 and 2^-20 degrees sum exactly in single precision.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.0009765625f, 0f, 0f, 0f, 0f, 108.5888f)]
    [InlineData(0f, 0.0009765625f, 30f, 108.5847f, 30f, 0f)]
    [InlineData(0.00000095367431640625f, 0f, 0f, 0f, 0f, 0.10604f)]
    [InlineData(-0.0009765625f, -0.0009765625f, -5f, -108.5867f, -5f, -108.5867f)]
    public void Local_offsets_lay_the_great_circle_distance_along_the_degree_difference(
        float dLatitude, float dLongitude, float dAltitude, float east, float up, float north)
    {
        var from = new CVGeoCoordinate(0.5f, 0.25f, 100f);
        var to = new CVGeoCoordinate(from.latitude + dLatitude, from.longitude + dLongitude, from.altitude + dAltitude);
        Vector3 offset = CVGeoController.localOffset(false, from, to);
        const float tolerance = 1e-4f;
        Assert.True(Math.Abs(offset.X - east) < tolerance && Math.Abs(offset.Y - up) < tolerance && Math.Abs(offset.Z - north) < tolerance,
            offset.X + ", " + offset.Y + ", " + offset.Z);
        Assert.Equal(0f, CVGeoController.localOffset(true, from, to).Y);
    }

    [Fact]
    public void Haversine_distance_uses_a_12742_km_diameter()
    {
        var equator = new CVGeoCoordinate(0f, 0f, 0f);
        Assert.Equal(Math.PI * 6371000.0, CVGeoController.haversineDistance(equator, new CVGeoCoordinate(0f, 180f, 0f)), 1);
        Assert.Equal(111194.9, CVGeoController.haversineDistance(equator, new CVGeoCoordinate(1f, 0f, 5000f)), 1);
    }

    [Fact]
    public void A_point_is_placed_around_the_camera_turned_by_the_north_alignment()
    {
        using var s = new GeoScene();
        DeviceSensors.LastLocation = (Here.latitude, Here.longitude, Here.altitude);
        s.Host.World.Step();
        s.Camera.Position = new Vector3(1f, 1.6f, 2f);
        s.Geo.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var point = new CVGeoARPoint { Lat = Here.latitude + 0.001f, Lon = Here.longitude, Altitude = 900 };
        Vector3 p = s.Geo.geoToWorld(point);
        Assert.True(Vector3.Distance(new Vector3(1f + 111.2f, 1.6f, 2f), p) < 0.5f, p.ToString()); // 0.001 degrees, to float steps
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 0f), s.Geo.forwardDirection() * 20f) < 1e-4f);
    }

    [Fact]
    public void A_model_goes_under_the_camera_once_however_often_it_is_placed()
    {
        using var s = new GeoScene();
        DeviceSensors.LastLocation = (Here.latitude, Here.longitude, Here.altitude);
        s.Host.World.Step();
        s.Geo.Enabled = false; // hold the turn set below
        s.Camera.Position = new Vector3(3f, 1.6f, -4f);
        s.Geo.Transform.Rotation = Quaternion.Euler(0f, 40f, 0f);
        var model = new SceneObject("Model");
        model.Transform.Position = new Vector3(7f, 0.5f, 7f);
        model.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        model.SetActive(false);
        var asset = new CVARAsset { Id = 5, BundleObject = model };
        var point = new CVGeoARPoint { Id = 1, AssetId = 5, Lat = Here.latitude, Lon = Here.longitude, Heading = 300 };

        for (int placing = 0; placing < 2; placing++)
        {
            s.Geo.PlaceAssetAtPoint(point, asset);
            Assert.True(new Vector3(3f, 0.5f - 1.6f, -4f) == model.Transform.Position, model.Transform.Position.ToString());
            Vector3 euler = model.Transform.EulerAngles;
            Assert.True(GeoScene.AngleError(10f, euler.X) < 1e-3f && GeoScene.AngleError(0f, euler.Z) < 1e-3f, euler.ToString());
            Assert.True(GeoScene.AngleError(10f, euler.Y) < 1e-3f, euler.ToString()); // 40 + 30 + 300
            Assert.True(model.ActiveSelf);
            Assert.Same(model, point.GeoARPointObject);
        }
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
        Assert.Equal(-1.6f, height, 4);

        notYet.BundleObject = new SceneObject("Later");
        c.placeGeoARPoints();
        Assert.Equal(height, model.Transform.Position.Y);
        Assert.Same(notYet.BundleObject, waiting.GeoARPointObject);
        Assert.Null(unknown.GeoARPointObject);
    }
}
