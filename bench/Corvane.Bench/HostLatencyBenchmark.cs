using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Corvane.Desktop;
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Engine.Json;
using Corvane.Engine.SceneGraph;
using Corvane.View.Demo;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>From a host line in hand to the end of the frame that shows its effect, through the host channel, the
/// command table, the controller and the building component, headless: UpdateBuilding plus DrawBuilding with a venue
/// of about 1 MB (the demo venue with its rooms, routing graph and cells repeated), and UpdateRouteInfoPoints with 500
/// points. The lines are handed over as the channel's reader hands them, already split into command and argument
/// (standard input's reader does that on its own thread, as it reads). Beside it, in the same rounds: the bare parse
/// of the same text, and the same parse, building component calls and frame made directly. The bridge's own dispatch
/// is also timed directly: the same 1 MB line and a one-point UpdateUserPosition line through the channel, the
/// command table and the controller, with an argument the reader refuses at its first character, so that nothing
/// but the dispatch, one log line and the reader's first step (its copy of the whole text into UTF-8) runs. Every figure is given
/// with its spread over the rounds (fastest, median, slowest); the headline is the slowest round's dispatch of the
/// 1 MB line as a share of the median bare parse.</summary>
public sealed class HostLatencyBenchmark : IBenchmark
{
    public string Name => "host-latency";
    public string Description => "host line to frame vs bare parse, and the bridge's own dispatch timed directly (target: dispatch < 10% of the parse)";

    private const int TargetVenueCharacters = 1_000_000;
    private const int RoutePoints = 500;
    private const int PointsPerSegment = 10;
    private const int Rounds = 21;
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
        string route = DemoRoute.Json(RoutePoints, PointsPerSegment);
        Console.WriteLine($"venue text: {venue.Length / 1e6:F2} M characters; route text: {route.Length / 1e3:F0} k characters, {RoutePoints} points");
        // Lines as the channel's reader hands them over: split into command and argument on the reading side.
        HostLine venueLine = HostLine.Parse(0, "UpdateBuilding " + venue);
        HostLine drawLine = HostLine.Parse(0, "DrawBuilding");
        HostLine routeLine = HostLine.Parse(0, "UpdateRouteInfoPoints " + route);

        // The building is cleaned between rounds (outside the timing) so that each DrawBuilding draws it anew.
        void Unplace() { node.Clean(); world.Step(); }

        double[] frame = Measure([() => world.Step()], null)[0];
        var building = Measure(
        [
            () =>
            {
                source.Add(venueLine);
                source.Add(drawLine);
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

        // Lines the reader refuses at once ("!" cannot start JSON): the channel, the table and the controller run in
        // full, the parse stops at its first character and nothing is drawn.
        HostLine refusedVenueLine = HostLine.Parse(0, "UpdateBuilding !" + venue[1..]);
        HostLine refusedPointLine = HostLine.Parse(0, "UpdateUserPosition !\"id\": 2007, \"floor\": 101, \"x\": 2000, \"y\": 1300}");
        var dispatch = Measure(
        [
            () => { source.Add(refusedVenueLine); channel.Pump(world); },
            () => { source.Add(refusedPointLine); channel.Pump(world); },
            () => Read<CVBuilding>(venue),
        ], null);

        Report("UpdateBuilding + DrawBuilding", building, frame);
        Report("UpdateRouteInfoPoints", routing, frame);
        Console.WriteLine($"bridge dispatch of the 1 MB UpdateBuilding line, timed directly: {Spread(dispatch[0])}");
        Console.WriteLine($"bridge dispatch of a one-point UpdateUserPosition line, timed directly: {Spread(dispatch[1])}");
        Console.WriteLine($"bare parse of the 1 MB venue in the same rounds: {Spread(dispatch[2])}");
        double worst = dispatch[0].Max() / Median(dispatch[2]) * 100.0;
        Console.WriteLine($"{Name}: {worst.ToString("F1", CultureInfo.InvariantCulture)} % of the parse for the bridge's own dispatch, slowest round " +
                          $"(target {TargetPercent.ToString("F0", CultureInfo.InvariantCulture)} %)");
    }

    // The line through channel, command table and controller against the same parse, the same building component calls
    // and the same frame made directly, round by round: the difference of each round's pair, with its spread.
    private static void Report(string what, double[][] times, double[] frame)
    {
        double[] total = times[0], direct = times[1], parse = times[2];
        // Signed: within the noise of a run the bridge's path can come out faster than the direct one.
        double[] added = total.Zip(direct, (t, d) => t - d).ToArray();
        Console.WriteLine($"{what}: line to frame {Spread(total)}; direct (parse, component, frame) {Spread(direct)}; bare parse {Spread(parse)}; " +
                          $"empty frame {Median(frame):F3} ms; line less direct, round by round {Spread(added)} " +
                          $"= {Median(added) / Median(parse) * 100.0:F1} % of the median parse");
    }

    private static string Spread(double[] times) =>
        FormattableString.Invariant($"{times.Min():F3} / {Median(times):F3} / {times.Max():F3} ms (fastest / median / slowest of {times.Length})");

    private static double Median(double[] times)
    {
        double[] sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static T Read<T>(string text) where T : class =>
        JsonText.TryRead(text, NullHandling.Fail, out T? value, out string error) ? value! : throw new InvalidOperationException(error);

    private static void Check(bool condition, string problem)
    {
        if (!condition) throw new InvalidOperationException(problem);
    }

    // Milliseconds of each round of each piece of work. The pieces take turns within every round, so that the
    // heap, the caches and the machine's load are alike for each; the reset runs after each piece, outside the timing.
    private static double[][] Measure(Action[] work, Action? reset)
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
        return times;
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
}
