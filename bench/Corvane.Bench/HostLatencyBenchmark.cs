using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Corvane.Desktop;
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Engine;
using Corvane.View.Demo;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>From a host line in hand to the end of the frame that shows its effect, through the host channel, the
/// command table, the controller and the building component, headless: UpdateBuilding plus DrawBuilding with a venue
/// of about 1 MB (the demo venue with its rooms, routing graph and cells repeated), and UpdateRouteInfoPoints with 500
/// points. Beside it, in the same run: the bare parse of the same text, and the same parse, building component calls
/// and frame made directly. What the bridge adds is the difference, given as a share of the parse.</summary>
public sealed class HostLatencyBenchmark : IBenchmark
{
    public string Name => "host-latency";
    public string Description => "host line to frame vs bare parse of the same text (target: bridge adds < 10%)";

    private const int TargetVenueCharacters = 1_000_000;
    private const int RoutePoints = 500;
    private const int PointsPerSegment = 10;
    private const int Rounds = 15;
    private const double TargetPercent = 10.0;

    public void Run()
    {
        var world = new World();
        world.MakeCurrent();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        ViewHostWiring.Attach(world, DesktopOptions.Parse([]), node);
        var source = new QueuedLineSource();
        using var channel = new HostChannel(source, TextWriter.Null, Console.Error);
        world.Step();

        string venue = LargeVenue();
        string route = LongRoute();
        Console.WriteLine($"venue text: {venue.Length / 1e6:F2} M characters; route text: {route.Length / 1e3:F0} k characters, {RoutePoints} points");
        string venueLine = "UpdateBuilding " + venue;
        string routeLine = "UpdateRouteInfoPoints " + route;

        // The building is cleaned between rounds (outside the timing) so that each DrawBuilding draws it anew.
        void Unplace() { node.Clean(); world.Step(); }

        var frame = Measure([() => world.Step()], null)[0];
        var building = Measure(
        [
            () =>
            {
                source.Add(venueLine);
                source.Add("DrawBuilding");
                channel.Pump(world);
                world.Step();
            },
            () =>
            {
                var parsed = Read<CVBuilding>(venue);
                node.SceneObject.SetActive(true);
                node.Init(parsed);
                node.Draw();
                world.Step();
            },
            () => Read<CVBuilding>(venue),
        ], Unplace);
        Check(CVMainController.MainController!.building is not null, "the venue did not arrive");

        node.Init(Read<CVBuilding>(venue));
        node.Draw();
        world.Step();
        Check(node.IsBuildingPlaced, "the venue was not drawn");
        var routing = Measure(
        [
            () =>
            {
                source.Add(routeLine);
                channel.Pump(world);
                world.Step();
            },
            () =>
            {
                node.UpdateRouteInfoPoints(Read<List<CVRouteInfo>>(route));
                world.Step();
            },
            () => Read<List<CVRouteInfo>>(route),
        ], null);
        Check(CVMainController.MainController!.routeInfos?.Count == RoutePoints / PointsPerSegment, "the route did not arrive");

        double buildingAdded = Report("UpdateBuilding + DrawBuilding", building[0], building[1], building[2], frame);
        double routeAdded = Report("UpdateRouteInfoPoints", routing[0], routing[1], routing[2], frame);
        double worst = Math.Max(buildingAdded, routeAdded);
        Console.WriteLine($"{Name}: {worst.ToString("F1", CultureInfo.InvariantCulture)} % added to the parse by the bridge " +
                          $"(target {TargetPercent.ToString("F0", CultureInfo.InvariantCulture)} %)");
    }

    // The bridge's share: the line through channel, command table and controller, less the same parse, the same
    // building component calls and the same frame made directly.
    private static double Report(string what, double total, double direct, double parse, double frame)
    {
        // Signed: within the noise of a run the bridge's path can come out faster than the direct one.
        double added = total - direct;
        double percent = added / parse * 100.0;
        Console.WriteLine($"{what}: line to frame {total:F2} ms median; direct (parse, component, frame) {direct:F2} ms; " +
                          $"bare parse {parse:F2} ms; empty frame {frame:F3} ms; bridge adds {added:F3} ms = {percent:F1} % of the parse");
        return percent;
    }

    private static T Read<T>(string text) where T : class =>
        JsonText.TryRead(text, NullHandling.Fail, out T? value, out string error) ? value! : throw new InvalidOperationException(error);

    private static void Check(bool condition, string problem)
    {
        if (!condition) throw new InvalidOperationException(problem);
    }

    // Median milliseconds of one round of each piece of work. The pieces take turns within every round, so that the
    // heap, the caches and the machine's load are alike for each; the reset runs after each piece, outside the timing.
    private static double[] Measure(Action[] work, Action? reset)
    {
        for (int i = 0; i < 3; i++)
        {
            foreach (var piece in work)
            {
                piece();
                reset?.Invoke();
            }
        }
        var times = new double[work.Length][];
        for (int k = 0; k < work.Length; k++) times[k] = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            for (int k = 0; k < work.Length; k++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var watch = Stopwatch.StartNew();
                work[k]();
                times[k][i] = watch.Elapsed.TotalMilliseconds;
                reset?.Invoke();
            }
        }
        return times.Select(t =>
        {
            Array.Sort(t);
            return t[Rounds / 2];
        }).ToArray();
    }

    // The demo venue with copies of its rooms, routing graph and cells under new ids until the text is about 1 MB.
    private static string LargeVenue()
    {
        var venue = JsonNode.Parse(DemoVenue.VenueJson)!.AsObject();
        string[] lists = ["rooms", "graph_points", "graph_edges", "cells"];
        var originals = lists.ToDictionary(name => name, name => venue[name]!.AsArray().Select(n => n!.ToJsonString()).ToList());
        long nextId = 1_000_000;
        while (venue.ToJsonString().Length < TargetVenueCharacters)
        {
            foreach (string name in lists)
            {
                foreach (string item in originals[name])
                {
                    var copy = JsonNode.Parse(item)!.AsObject();
                    copy["id"] = nextId++;
                    venue[name]!.AsArray().Add(copy);
                }
            }
        }
        return venue.ToJsonString();
    }

    // 500 points on the ground floor of the demo venue, in segments of ten, each starting where the last ended.
    private static string LongRoute()
    {
        var segments = new JsonArray();
        int segmentCount = RoutePoints / PointsPerSegment;
        for (int s = 0; s < segmentCount; s++)
        {
            var points = new JsonArray();
            for (int i = 0; i < PointsPerSegment; i++)
            {
                int k = s * PointsPerSegment + i;
                points.Add(new JsonObject
                {
                    ["id"] = 5000 + k, ["floor"] = 101, ["x"] = 300 + k * 7 % 3800, ["y"] = 300 + k * 13 % 2400, ["building"] = 7,
                });
            }
            segments.Add(new JsonObject
            {
                ["angle"] = 90, ["direction"] = s == segmentCount - 1 ? "TARGET" : "LEFT", ["distance"] = 4.5,
                ["total_distance"] = 4.5 * (segmentCount - s), ["route"] = points,
            });
        }
        return segments.ToJsonString();
    }
}
