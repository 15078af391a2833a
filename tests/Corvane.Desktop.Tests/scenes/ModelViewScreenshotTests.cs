using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Rendering;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Scenes;

/// <summary>The model view as the view scene sets it up (orbit camera, map, model) on venues of very different sizes
/// and in both window shapes, checked on the pixels: the model stands framed in the picture on a map that reaches
/// beyond it. The test venues have magenta slabs and cyan walls, which nothing else in the view has.</summary>
public class ModelViewScreenshotTests
{
    /// <summary>A rectangular venue of <paramref name="storeys"/> storeys of <paramref name="storeyHeight"/> m, walls
    /// round the edge and one inner wall, 100 plan units a metre.</summary>
    private static CVBuilding Venue(float widthMetres, float depthMetres, int storeys, int storeyHeight)
    {
        float w = widthMetres * 100, h = depthMetres * 100, t = Math.Max(w, h) / 60;
        var floors = new List<CVFloor>();
        for (int i = 0; i < storeys; i++)
        {
            floors.Add(new CVFloor
            {
                Id = i + 1, Number2 = i + 1, Height = storeyHeight, Z = i * storeyHeight * 100,
                SvgBackground = FormattableString.Invariant($"M 0 0 H {w} V {h} H 0 Z"),
                SvgForeground = FormattableString.Invariant(
                    $"M 0 0 H {w} V {t} H 0 Z M 0 {h - t} H {w} V {h} H 0 Z M 0 0 H {t} V {h} H 0 Z M {w - t} 0 H {w} V {h} H {w - t} Z M {w / 2} 0 H {w / 2 + t} V {h * 0.6f} H {w / 2} Z"),
            });
        }
        return new CVBuilding
        {
            Lat = 52.52f, Lon = 13.40f, Mwidth = w, Mheight = h, Mscale = 100, Floors = floors, PathLineThickness = 0.3f,
            FloorBackgroundColor = "#FF00FF", FloorForegroundColor = "#00FFFF",
        };
    }

    private static bool IsModel((byte R, byte G, byte B, byte A) p) =>
        (p.R > p.G + 60 && p.B > p.G + 60) || (p.G > p.R + 60 && p.B > p.R + 60);

    private static bool IsSky((byte R, byte G, byte B, byte A) p) => p.Near(ViewScene.Sky, 6);

    internal static FrameCapture Shoot(CVBuilding venue, int width, int height, List<CVRouteInfo>? route = null)
    {
        return SceneShot.Run(world =>
        {
            Camera camera = ViewScene.CreateCamera();
            ViewScene.CreateLight();
            CVBuildingNode building = ViewScene.CreateBuilding(world);
            ViewScene.FrameModel(camera, building);
            world.RunPendingStarts();
            building.Init(venue);
            if (route is not null) building.UpdateRouteInfoPoints(route);
            building.Draw();
        }, width, height, frames: 3);
    }

    [Theory]
    [InlineData(12f, 8f, 1, 3, 540, 960)]
    [InlineData(12f, 8f, 1, 3, 1280, 720)]
    [InlineData(180f, 96f, 3, 5, 540, 960)]
    [InlineData(180f, 96f, 3, 5, 1280, 720)]
    [InlineData(500f, 480f, 2, 6, 960, 540)]
    public void The_model_is_framed_on_a_map_that_reaches_beyond_it(float width, float depth, int storeys, int storeyHeight,
        int pixelWidth, int pixelHeight)
    {
        FrameCapture shot = Shoot(Venue(width, depth, storeys, storeyHeight), pixelWidth, pixelHeight);

        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                if (!IsModel(shot.Pixel(x, y))) continue;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        string where = $"model pixels span x {left}..{right}, y {top}..{bottom} of {shot.Width}x{shot.Height}";
        Assert.True(right >= 0, "no model pixels: " + where);
        // Inside the frame, not touching its edges, and filling a good part of it one way or the other.
        Assert.True(left > 0 && top > 0 && right < shot.Width - 1 && bottom < shot.Height - 1, where);
        double share = Math.Max((right - left + 1.0) / shot.Width, (bottom - top + 1.0) / shot.Height);
        Assert.InRange(share, 0.55, 0.95);
        // The map reaches beyond the model: beside it, below it and above it lies ground, not sky.
        int middleX = (left + right) / 2, middleY = (top + bottom) / 2;
        foreach ((int x, int y) in new[] { (middleX, Math.Min(shot.Height - 1, bottom + 6)), (middleX, Math.Max(0, top - 6)),
                     (Math.Max(0, left - 6), middleY), (Math.Min(shot.Width - 1, right + 6), middleY) })
            Assert.False(IsSky(shot.Pixel(x, y)), $"sky at ({x}, {y}) next to the model; " + where);
    }

    /// <summary>A route of two legs on floor <paramref name="floor"/> of a 180 m x 96 m venue: along its length, then
    /// across.</summary>
    private static List<CVRouteInfo> Route(long floor) =>
    [
        new CVRouteInfo
        {
            Route =
            [
                new CVGraphPoint { Id = 1, FloorId = floor, X = 2000, Y = 2000 },
                new CVGraphPoint { Id = 2, FloorId = floor, X = 16000, Y = 2000 },
                new CVGraphPoint { Id = 3, FloorId = floor, X = 16000, Y = 7600 },
            ],
        },
    ];

    private static bool IsSolidRoute((byte R, byte G, byte B, byte A) p) => p.Near(ViewScene.RouteColor, 30);

    [Fact]
    public void A_route_on_the_ground_floor_shows_faded_through_the_storeys_above_and_one_on_the_top_floor_shows_solid()
    {
        CVBuilding venue = Venue(180f, 96f, 3, 5);
        venue.Floors!.ForEach(f => f.Z = (f.Id - 1) * 500);
        FrameCapture bare = Shoot(venue, 540, 960);
        FrameCapture ground = Shoot(venue, 540, 960, Route(1));
        FrameCapture top = Shoot(venue, 540, 960, Route(3));

        // Under two storeys: nowhere the solid route colour, yet the line shows (faded) where it runs.
        Assert.Equal(0, ground.Count(IsSolidRoute));
        int changed = 0;
        for (int y = 0; y < ground.Height; y++)
            for (int x = 0; x < ground.Width; x++)
            {
                var a = ground.Pixel(x, y);
                var b = bare.Pixel(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40) changed++;
            }
        Assert.True(changed > 500, $"{changed} pixels show the hidden route");

        // On the top floor: solid, and at least 3 pixels wide across its leg along the venue's length.
        var runs = new List<int>();
        for (int y = 0; y < top.Height; y++)
        {
            int run = 0, longest = 0;
            for (int x = 0; x < top.Width; x++)
            {
                run = IsSolidRoute(top.Pixel(x, y)) ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            if (longest > 0) runs.Add(longest);
        }
        Assert.True(runs.Count > 100, $"{runs.Count} rows show the solid route");
        runs.Sort();
        Assert.True(runs[runs.Count / 2] >= 3, $"the route is {runs[runs.Count / 2]} pixels wide");
    }
}
