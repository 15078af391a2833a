/*
 * Checks that the bundled demo venue, route and AR points agree with one another and with the
 * files in the assets folder. The venue and route are parsed once into static fields that the
 * tests share and only read. From there the tests compare storey heights, measure the area of the
 * tessellated outlines, place points through CVGeometryUtils, follow the route joint by joint and
 * match AR points with their assets.
 */
using System.Text.RegularExpressions;
using Corvane.Engine.VectorGraphics;
using Corvane.View.Demo;
using Corvane.View.Model;
using Corvane.View.Scene;
using Newtonsoft.Json.Linq;

namespace Corvane.View.Tests.Model;

/// <summary>The bundled demo is the fixture later drawing builds on: it must read, and its parts must fit together.</summary>
public class DemoVenueTests
{
    /// <summary>
    /// A text that does not read throws while the class is being initialised, so the failure shows
    /// as an initialisation error and not as a failed assertion in one test.
    /// </summary>
    private static readonly CVBuilding Venue = RecordJson.Read<CVBuilding>(DemoVenue.VenueJson);
    private static readonly List<CVRouteInfo> Route = RecordJson.Read<List<CVRouteInfo>>(DemoVenue.RouteJson);

    [Fact]
    public void ThreeStoreysOfDifferentHeightsWithLinesCurvesAndArcs()
    {
        var floors = Venue.Floors!;
        Assert.Equal(3, floors.Count);
        Assert.Equal(3, floors.Select(f => f.Height).Distinct().Count());
        // Running sum of the heights below the current storey. Z is divided by Mscale while Height
        // is taken as it is: at a scale of 100, storeys of 3 and 4 would require a Z of 700 for
        // the third floor.
        float storeyBase = 0f;
        for (int i = 0; i < floors.Count; i++)
        {
            // Storey i is drawn on the storeys below it, at the sum of their heights, so points on it must sit there.
            Assert.Equal(storeyBase, floors[i].Z / Venue.Mscale, 3);
            storeyBase += floors[i].Height;
            foreach (var path in new[] { floors[i].SvgBackground!, floors[i].SvgForeground! })
            {
                // The patterns ask for capital letters, which are the absolute commands in SVG; a
                // path with only relative ones would not match.
                Assert.Matches("[LHV]", path);
                Assert.Matches("[CQ]", path);
                Assert.Matches("A", path);
            }
            Assert.True(Regex.Matches(floors[i].SvgForeground!, "M").Count > 10, "walls hold the rooms' partitions");
            Assert.Contains(Venue.Rooms!, r => r.FloorId == floors[i].Id);
        }
        Assert.Equal(100f, Venue.Mscale);
    }

    [Fact]
    public void OutlinesTessellateIntoASlabAndThinWalls()
    {
        var options = new TessellationOptions { StepDistance = 100f, MaxCordDeviation = 0.5f, MaxTanAngleDeviation = 0.1f, SamplingStepSize = 0.01f };
        const float footprint = 4000f * 2400f; // the straight-walled part of the plan
        foreach (var floor in Venue.Floors!)
        {
            // For a footprint of 9,600,000 the slab may measure up to 10,080,000, and walls on a
            // slab of exactly that footprint must lie between 96,000 and 576,000.
            float slab = FilledArea(floor.SvgBackground!, options);
            float walls = FilledArea(floor.SvgForeground!, options);

            // the bay and the curved front add more than the rounded corner takes away
            Assert.InRange(slab, footprint, footprint * 1.05f);
            // walls are thin: an open ring would fill the whole floor
            Assert.InRange(walls, slab * 0.01f, slab * 0.06f);
        }
    }

    /// <summary>
    /// Wraps the path in an SVG document of the plan's size, imports and tessellates it, and adds
    /// up the triangles. Parts where triangles overlap count more than once.
    /// </summary>
    private float FilledArea(string path, TessellationOptions options)
    {
        // The invariant culture keeps the decimal point in the width and height on machines whose
        // locale writes a comma.
        string svg = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"<svg width=\"{Venue.Mwidth}\" height=\"{Venue.Mheight}\"><path fill=\"white\" d=\"{path}\" stroke=\"none\"/></svg>");
        var scene = VectorGraphicsService.ImportSvg(svg, 0f, 1f, (int)Venue.Mwidth, (int)Venue.Mheight, false);
        float area = 0f;
        foreach (var geometry in VectorGraphicsService.Tessellate(scene, options))
        {
            for (int t = 0; t < geometry.Indices.Length; t += 3)
            {
                var a = geometry.Vertices[geometry.Indices[t]];
                var b = geometry.Vertices[geometry.Indices[t + 1]];
                var c = geometry.Vertices[geometry.Indices[t + 2]];
                // Half the absolute cross product of two edges, so the winding of the triangle
                // does not matter: (0,0), (4,0), (0,3) gives |4*3 - 0*0| / 2 = 6.
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            }
        }
        return area;
    }

    [Fact]
    public void EveryPlanPointPlacesOnItsFloor()
    {
        var points = Venue.GraphPoints!.Concat(Route.SelectMany(s => s.Route))
            .Append(RecordJson.Read<CVGraphPoint>(DemoVenue.UserPositionJson));
        foreach (var point in points)
        {
            var scene = CVGeometryUtils.graphPointToScene(point, Venue);
            Assert.Equal(Venue.findFloorById(point.FloorId)!.Z / Venue.Mscale, scene.Y, 4);
            // The axes swap between plan and scene: scene X is bounded by the plan's height and
            // scene Z by its width.
            Assert.InRange(scene.X, 0f, Venue.Mheight / Venue.Mscale);
            Assert.InRange(scene.Z, 0f, Venue.Mwidth / Venue.Mscale);
        }
        foreach (var point in RecordJson.Read<List<CVMapARPoint>>(DemoVenue.MapARPointsJson))
        {
            // Nothing is asserted on the result; the check is that placing the point does not
            // throw.
            CVGeometryUtils.mapARPointToScene(point, Venue);
        }
    }

    [Fact]
    public void RouteCrossesFloorsWithSharedJointsAndConsistentDistances()
    {
        Assert.True(Route.SelectMany(s => s.Route).Select(p => p.FloorId).Distinct().Count() >= 2);
        Assert.Contains(Route, s => s.Direction == "UP");
        Assert.Equal("TARGET", Route[^1].Direction);
        // Each joint appears twice, as the last point of one segment and the first of the next.
        // TotalDistance is the way left from the start of its segment: lengths of 10, 5 and 2 need
        // totals of 17, 7 and 2. The last segment has nothing after it, so there both figures are
        // equal.
        for (int k = 0; k + 1 < Route.Count; k++)
        {
            var last = Route[k].Route[^1];
            var next = Route[k + 1].Route[0];
            Assert.Equal((last.FloorId, last.X, last.Y), (next.FloorId, next.X, next.Y));
            Assert.Equal(Route[k].TotalDistance, Route[k].Distance + Route[k + 1].TotalDistance, 2);
        }
        Assert.Equal(Route[^1].Distance, Route[^1].TotalDistance, 3);
    }

    [Fact]
    public void ArPointsNameAssetsOfTheirKind()
    {
        var mapAssets = JArray.Parse(DemoVenue.MapARAssetsJson);
        var geoAssets = JArray.Parse(DemoVenue.GeoARAssetsJson);
        // Ids are gathered per list, so a map point naming an id found only among the geo assets
        // fails.
        var mapIds = mapAssets.Select(a => (long)a["id"]!).ToHashSet();
        var geoIds = geoAssets.Select(a => (long)a["id"]!).ToHashSet();

        Assert.All(RecordJson.Read<List<CVMapARPoint>>(DemoVenue.MapARPointsJson), p => Assert.Contains(p.AssetId, mapIds));
        Assert.All(RecordJson.Read<List<CVGeoARPoint>>(DemoVenue.GeoARPointsJson), p => Assert.Contains(p.AssetId, geoIds));
        foreach (var asset in mapAssets.Concat(geoAssets))
        {
            Assert.False(string.IsNullOrEmpty((string?)asset["uuid"]));
            foreach (var key in new[] { "target_image_path", "image_path" })
            {
                string picture = (string)asset[key]!;
                // An empty path is allowed and skips the file check. A missing key gives null and
                // fails at Length.
                if (picture.Length > 0) Assert.True(File.Exists(Path.Combine(AssetsFolder(), picture)), picture + " is missing");
            }
        }
    }

    [Fact]
    public void UnknownDemoFileIsAClearError()
    {
        var error = Assert.Throws<FileNotFoundException>(() => DemoVenue.ReadText("nothing.json"));
        Assert.Contains("nothing.json", error.Message);
    }

    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            // The demo subfolder is the test, so another folder that happens to be called assets
            // does not end the climb.
            if (Directory.Exists(Path.Combine(candidate, "demo"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/demo above " + AppContext.BaseDirectory);
    }
}
