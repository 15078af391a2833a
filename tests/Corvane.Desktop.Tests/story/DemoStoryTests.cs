using System.Text.Json;
using Corvane.Engine.Maths;

namespace Corvane.Desktop.Tests.Story;

/// <summary>The bundled demo, played whole and headless on each platform, told from the view's state: the poster is
/// recognised (its model shown, its video playing), the AR route drawn on its map AR point stands upright on the
/// corridors it belongs to, and after the lift the AR route is the conference level's.</summary>
public sealed class DemoStoryTests
{
    private const float EyeHeight = 1.6f;     // the scenario holds the phone this high above the floor
    private const float OnTheCorridor = 0.1f; // metres: how far a drawn route point may lie from its plan point
    private const long GroundFloor = 101, ConferenceLevel = 103;

    private static readonly Dictionary<string, DemoRun> Runs = new();

    private static DemoRun Run(string platform)
    {
        lock (Runs)
        {
            if (!Runs.TryGetValue(platform, out DemoRun? run)) Runs[platform] = run = DemoRun.Play(platform);
            return run;
        }
    }

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void The_lobby_poster_is_recognised_with_its_model_shown_and_its_video_playing(string platform)
    {
        DemoRun run = Run(platform);
        var seen = run.Samples.Where(s => Poster(s) is { } p && p.GetProperty("tracking").GetBoolean()).ToList();
        Assert.True(seen.Count > 0, "the poster is never recognised:\n" + run.Errors);
        Assert.InRange(seen[0].Time, 0, 8);
        Assert.Contains(seen, s => Poster(s)!.Value.GetProperty("model").GetProperty("shown").GetBoolean());

        // Playing, and playing on: its frames change while the user looks at it.
        var playing = seen.Where(s => Poster(s)!.Value.GetProperty("video") is var v && v.GetProperty("shown").GetBoolean()
            && v.GetProperty("playing").GetBoolean()).ToList();
        Assert.True(playing.Count > 0, "the poster's video never plays");
        long FramesAt(double time) => playing.Last(s => s.Time <= time).State.GetProperty("arAssets").GetProperty("map")[0]
            .GetProperty("video").GetProperty("framesShown").GetInt64();
        // The run is not held to real time, so the decoder's start-up may take several seconds of engine time.
        Assert.True(FramesAt(playing[^1].Time) > FramesAt(playing[0].Time) + 10, "the poster's video shows hardly a new frame while it plays");
    }

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void The_relocalised_route_stands_upright_on_its_floor_before_and_after_the_lift(string platform)
    {
        DemoRun run = Run(platform);
        var drawn = run.Samples.Where(s => s.State.GetProperty("arRoute").GetProperty("line").GetArrayLength() > 0).ToList();
        Assert.True(drawn.Count > 0, "the AR route is never drawn");
        foreach (var s in drawn)
        {
            Vector3 up = Point(s.State.GetProperty("arRoute").GetProperty("nodeUp"));
            Assert.True(Vector3.Dot(up, Vector3.Up) > 0.999f, $"at {s.Time:F1} s the route's up axis is {up}");
        }

        // Where the phone is seen by the AR camera and where it stands in the simulated world give the one frame in
        // the other; every drawn line point must then lie on a route point of the floor drawn.
        var floorOfLine = new List<(double Time, long Floor)>();
        foreach (var s in drawn)
        {
            Quaternion turn = s.CameraRotation * Quaternion.Inverse(s.DeviceRotation);
            long? floor = null;
            foreach (JsonElement element in s.State.GetProperty("arRoute").GetProperty("line").EnumerateArray())
            {
                Vector3 inWorld = s.DevicePosition + Quaternion.Inverse(turn) * (Point(element) - s.CameraPosition);
                (long pointFloor, float off) = NearestRoutePoint(inWorld);
                Assert.True(off < OnTheCorridor, $"at {s.Time:F1} s the route point drawn at {inWorld} lies {off:F2} m from the route");
                Assert.True(floor is null || floor == pointFloor, $"at {s.Time:F1} s the route is drawn on two floors");
                floor = pointFloor;
            }
            floorOfLine.Add((s.Time, floor!.Value));
        }
        Assert.Equal(GroundFloor, floorOfLine[0].Floor);

        // The host's floor change (the doors open on the conference level) redraws the route for that floor.
        double floorChange = run.Samples.First(s => s.State.GetProperty("userPosition").GetProperty("floor").GetInt64() == ConferenceLevel).Time;
        Assert.All(floorOfLine.Where(f => f.Time < floorChange), f => Assert.Equal(GroundFloor, f.Floor));
        Assert.All(floorOfLine.Where(f => f.Time > floorChange), f => Assert.Equal(ConferenceLevel, f.Floor));
        // Redrawn by the floor change itself, before the lift sign opposite the doors is recognised.
        var afterChange = drawn.First(s => s.Time > floorChange);
        Assert.InRange(afterChange.Time, floorChange, floorChange + 0.2);
        Assert.False(afterChange.State.GetProperty("arAssets").GetProperty("map")[1].GetProperty("tracking").GetBoolean());
    }

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void The_walk_ends_in_meeting_room_b_with_every_list_loaded_and_the_state_told(string platform)
    {
        DemoRun run = Run(platform);
        var dumps = run.Output.Split('\n').Where(l => l.StartsWith("state ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, dumps.Count); // at the poster, after the floor change, on arrival
        using var last = JsonDocument.Parse(dumps[^1]["state ".Length..]);
        JsonElement state = last.RootElement;
        Assert.Equal(ConferenceLevel, state.GetProperty("userPosition").GetProperty("floor").GetInt64());
        Assert.Equal([901L, 902L, 903L], state.GetProperty("mapARAssets").EnumerateArray().Select(e => e.GetInt64()));
        Assert.Equal([951L, 952L], state.GetProperty("geoARAssets").EnumerateArray().Select(e => e.GetInt64()));
        Assert.False(state.GetProperty("isLoadingMapARAssets").GetBoolean());
        Assert.False(state.GetProperty("isLoadingGeoARAssets").GetBoolean());

        // The phone stands at the target (the last point of the route).
        Vector3 target = PlanToWorld(1600, 660, ConferenceLevel) + Vector3.Up * EyeHeight;
        Assert.True((run.Samples[^1].DevicePosition - target).Magnitude < 1f, $"the walk ends at {run.Samples[^1].DevicePosition}");

        // Each geo point shows its own asset's model.
        var geo = state.GetProperty("arAssets").GetProperty("geo").EnumerateArray().ToList();
        Assert.Equal(2, geo.Count);
        Assert.All(geo, g => Assert.True(g.GetProperty("model").GetProperty("shown").GetBoolean(), g.GetProperty("uuid").GetString()));
        Assert.NotEqual(Point(geo[0].GetProperty("model").GetProperty("position")), Point(geo[1].GetProperty("model").GetProperty("position")));

        // Every target picture is looked for, the map assets' as well as the geo ones' that have a picture.
        string pictures = state.TryGetProperty("referenceImageList", out JsonElement list) ? list.GetString()! : state.GetProperty("referenceImages").ToString();
        foreach (string name in new[] { "harbour-lobby", "harbour-lift", "harbour-meeting-b" }) Assert.Contains(name, pictures);
    }

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void The_distance_left_falls_as_the_phone_walks_and_the_arrows_pass_in_route_order_to_the_target(string platform)
    {
        DemoRun run = Run(platform);
        var guided = run.Samples.Where(s => s.State.GetProperty("arRoute").GetProperty("anchors").GetArrayLength() > 0).ToList();
        Assert.True(guided.Count > 0, "the route is never drawn");

        // Against the route's own length from the point of it nearest the phone's feet. The panel's figure glides
        // towards that point (about 0.3 m behind a user walking 1.5 m a second), may take the neighbouring leg at a
        // corner, and in the lift takes the camera to be a fixed height above the floor it rises from (about 0.8 m off
        // at the top of the shaft), so it may differ by up to DistanceTolerance; it starts gliding from where it was
        // when the route is first drawn, so the first seconds after that are left out.
        double firstDrawn = guided[0].Time;
        float worst = 0f;
        foreach (var s in guided.Where(s => s.Time > firstDrawn + SettleSeconds))
        {
            float shown = s.State.GetProperty("progress").GetProperty("distanceLeft").GetSingle();
            float expected = DistanceLeftAlongRoute(s.DevicePosition - Vector3.Up * EyeHeight);
            worst = Math.Max(worst, Math.Abs(shown - expected));
            Assert.True(Math.Abs(shown - expected) <= DistanceTolerance,
                $"at {s.Time:F1} s the distance left is {shown:F2} m; from where the phone stands it is {expected:F2} m");
        }
        float start = guided.First(s => s.Time > firstDrawn + SettleSeconds).State.GetProperty("progress").GetProperty("distanceLeft").GetSingle();
        float end = guided[^1].State.GetProperty("progress").GetProperty("distanceLeft").GetSingle();
        Assert.True(start > 70f && end < 1.5f, $"the distance left goes from {start:F1} m to {end:F1} m ({worst:F2} m off at worst)");

        // Passed pointers are a leading run of the drawing's pointers: an arrow is never passed before one ahead of it.
        foreach (var s in guided)
        {
            bool[] active = s.State.GetProperty("arRoute").GetProperty("pointers").EnumerateArray().Select(p => p.GetProperty("active").GetBoolean()).ToArray();
            Assert.True(active.SkipWhile(a => !a).All(a => a), $"at {s.Time:F1} s the pointers' states are [{string.Join(", ", active)}]");
        }

        // Every turn of each floor is passed on that floor, and the target last.
        double floorChange = run.Samples.First(s => s.State.GetProperty("userPosition").GetProperty("floor").GetInt64() == ConferenceLevel).Time;
        Assert.Equal(["LEFT", "LEFT", "UP"], Pointers(guided.Last(s => s.Time < floorChange)).Select(p => p.Direction));
        Assert.All(Pointers(guided.Last(s => s.Time < floorChange)), p => Assert.False(p.Active, p.Direction + " is not passed on the ground floor"));
        Assert.Equal(["RIGHT", "RIGHT", "TARGET"], Pointers(guided[^1]).Select(p => p.Direction));
        Assert.All(Pointers(guided[^1]), p => Assert.False(p.Active, p.Direction + " is not passed at the end"));
        var arrival = guided.First(s => s.Time > floorChange && !Pointers(s).Last().Active);
        Assert.InRange(arrival.Time, 55, 70);
    }

    private const float DistanceTolerance = 1f;
    private const double SettleSeconds = 1.5;

    private static List<(string Direction, bool Active)> Pointers(DemoRun.Sample s) =>
        s.State.GetProperty("arRoute").GetProperty("pointers").EnumerateArray()
            .Select(p => (p.GetProperty("direction").GetString()!, p.GetProperty("active").GetBoolean())).ToList();

    // The route's length from the point of it nearest to feet, an independent walk along the demo route's points.
    private static float DistanceLeftAlongRoute(Vector3 feet)
    {
        var points = RoutePoints.Select(p => PlanToWorld(p.X, p.Y, p.Floor)).ToArray();
        float best = float.MaxValue, left = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector3 a = points[i], b = points[i + 1], ab = b - a;
            float t = Math.Clamp(Vector3.Dot(feet - a, ab) / ab.SqrMagnitude, 0f, 1f);
            Vector3 on = a + ab * t;
            float off = (feet - on).Magnitude;
            if (off < best - 1e-4f)
            {
                best = off;
                left = (b - on).Magnitude;
                for (int k = i + 1; k + 1 < points.Length; k++) left += (points[k + 1] - points[k]).Magnitude;
            }
        }
        return left;
    }

    private static JsonElement? Poster(DemoRun.Sample s)
    {
        foreach (JsonElement asset in s.State.GetProperty("arAssets").GetProperty("map").EnumerateArray())
            if (asset.GetProperty("uuid").GetString() == "harbour-lobby") return asset;
        return null;
    }

    // The demo route's plan points (plan units, the venue's mscale 100) and the storeys' floor levels (metres).
    private static readonly (float X, float Y, long Floor)[] RoutePoints =
    [
        (2000, 300, 101), (2000, 660, 101), (2000, 1300, 101), (2600, 1300, 101), (3200, 1300, 101), (3800, 1300, 101),
        (3800, 660, 101), (3800, 660, 103), (3800, 1300, 103), (3300, 1300, 103), (2500, 1300, 103), (2000, 1300, 103),
        (1600, 1300, 103), (1600, 660, 103),
    ];

    private static readonly Dictionary<long, float> FloorLevel = new() { [101] = 0f, [102] = 3f, [103] = 7f };

    private static Vector3 PlanToWorld(float x, float y, long floor) => new(y / 100f, FloorLevel[floor], x / 100f);

    private static (long Floor, float Distance) NearestRoutePoint(Vector3 p)
    {
        var best = (Floor: 0L, Distance: float.MaxValue);
        foreach (var (x, y, floor) in RoutePoints)
        {
            float d = (PlanToWorld(x, y, floor) - p).Magnitude;
            if (d < best.Distance) best = (floor, d);
        }
        return best;
    }

    private static Vector3 Point(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}
