/*
 * Feeds lines to a HostChannel without opening a window and steps the world by hand. The
 * constructor builds the scene and attaches the host wiring; a test then opens one channel on a
 * line source and repeats Pump followed by Step, one pair a frame. Results are read from the
 * static main controller, from the world's quit flag and from the two writers that take the
 * channel's output and errors.
 */
using System.Diagnostics;
using System.Globalization;
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Engine.Json;
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.View.Demo;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Host;

/// <summary>How host lines flow into frames: a burst is spread over frames in its order, and the end of a host's
/// stream ends the view.</summary>
public class HostChannelFlowTests : IDisposable
{
    private readonly World world = new();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-flow-").FullName;
    private readonly CVBuildingNode node;
    /// <summary>
    /// Null until a test calls Open, which is why Dispose checks for it.
    /// </summary>
    private HostChannel? channel;

    /// <summary>
    /// The world is made current before anything is built in it, and the wiring needs the finished
    /// building node. The step at the end gives the new objects a frame before the first host line
    /// arrives.
    /// </summary>
    public HostChannelFlowTests()
    {
        world.MakeCurrent();
        node = ViewScene.CreateBuilding(world);
        ViewHostWiring.Attach(world, DesktopOptions.Parse([]), node);
        world.Step();
    }

    /// <summary>
    /// Looked up again at each use and not kept; it must not be read before the wiring is attached.
    /// </summary>
    private CVMainController Controller => CVMainController.MainController!;

    /// <summary>
    /// Call this once a test: the field holds a single channel, and that is the one Dispose closes.
    /// </summary>
    private HostChannel Open(IHostLineSource source) => channel = new HostChannel(source, output, errors);

    /// <summary>
    /// Doubled braces come out as single ones, so Position(2, 101, 1020) gives {"id": 2, "floor":
    /// 101, "x": 1020, "y": 1300, "building": 7}. The invariant culture keeps the numbers free of
    /// the machine's own format.
    /// </summary>
    private static string Position(int id, long floor, int x) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"id\": {id}, \"floor\": {floor}, \"x\": {x}, \"y\": 1300, \"building\": 7}}");

    [Fact]
    public void A_burst_of_floor_changes_is_spread_over_frames_and_every_line_is_applied_in_order()
    {
        const int Burst = 3000;
        // A host command must fit on one line, so the line breaks inside the JSON become spaces.
        var lines = new List<string?>
        {
            "UpdateBuilding " + DemoVenue.VenueJson.ReplaceLineEndings(" "),
            "UpdateRouteInfoPoints " + DemoVenue.RouteJson.ReplaceLineEndings(" "),
        };
        var sent = new List<CVGraphPoint>();
        // The bound is inclusive: 3001 positions with ids 0 to 3000, so the last id equals Burst.
        // x repeats every 500 positions; i = 501, for instance, gives floor 103 and x 1010.
        for (int i = 0; i <= Burst; i++)
        {
            // Every position after the first changes the floor, so each one redraws the AR route too.
            string text = Position(i, i % 2 == 0 ? 101 : 103, 1000 + 10 * (i % 500));
            lines.Add("UpdateUserPosition " + text);
            sent.Add(JsonText.Read<CVGraphPoint>(text, NullHandling.Fail)!);
        }
        lines.Add("Unload");
        var host = Open(new ListLineSource(folder, lines.ToArray()));
        // Counted after the set-up and before the first line, so that objects left behind by
        // redraws show as a higher count at the end.
        int roots = world.RootObjects.Count;

        // The building component logs where it puts the marker, once a position.
        var marked = new List<string>();
        // Must be subscribed before the first Pump to catch the first marker. The filter goes by
        // the opening bracket of a logged vector, so another Info entry starting with '(' would
        // upset the comparison below.
        world.Log.EntryAdded += entry => { if (entry.Level == LogLevel.Info && entry.Text.StartsWith('(')) marked.Add(entry.Text); };
        var reached = new List<long>();
        // The cap on frames makes the test fail, not hang, if Unload never takes effect.
        while (!world.QuitRequested && reached.Count < 100_000)
        {
            host.Pump(world);
            world.Step();
            // Holds the last position applied by the end of each frame, -1 before there is one. A
            // burst run in a single frame would give at most two different values.
            reached.Add(Controller.userPosition?.Id ?? -1);
        }

        Assert.True(world.QuitRequested, "Unload after the burst did not end the view");
        Assert.True(reached.Distinct().Count() > 3, "the burst was not spread over frames");
        Assert.Equal(Burst, Controller.userPosition!.Id);
        // Compares order and number as well as values, so a skipped, repeated or swapped position
        // fails.
        Assert.Equal(sent.Select(p => CVGeometryUtils.graphPointToScene(p, Controller.building!).ToString()), marked);
        // Nothing a redraw replaced is left over.
        Assert.Equal(1, node.PathNode!.ChildCount);
        Assert.Equal(roots, world.RootObjects.Count);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void With_the_budget_spent_each_frame_runs_one_line_and_waits_and_comments_go_with_it()
    {
        var host = Open(new ListLineSource(folder,
            "UpdateMapARPoints [{\"id\": 1}]", "# two frames", "waitframes 2",
            "UpdateMapARPoints [{\"id\": 2}]",
            "UpdateMapARPoints [{\"id\": 3}]", "dump"));
        // Even a budget of zero lets one line run in each Pump. Frame 0 sets point 1 and starts
        // the wait, frame 1 waits, frames 2 and 3 set points 2 and 3, frame 4 dumps, and frame 5
        // has nothing left to run.
        host.FrameBudget = TimeSpan.Zero;
        var seen = new List<string>();
        for (int frame = 0; frame < 6; frame++)
        {
            host.Pump(world);
            world.Step();
            // The output is never cleared, so " dumped" stays on every frame after the dump.
            seen.Add(string.Join(",", Controller.mapARPoints.Select(p => p.Id)) + (output.ToString().Contains("state {") ? " dumped" : ""));
        }
        // The wait starts with the line before it; the line after the wait runs once the wait is over.
        Assert.Equal(["1", "1", "2", "3", "3 dumped", "3 dumped"], seen);
        Assert.True(host.Finished);
    }

    /// <summary>
    /// In the second row the last line lacks its line break, so it is refused and point 1 stays.
    /// The third row ends during a wait, and the empty fourth row must end the view without any
    /// line.
    /// </summary>
    public static TheoryData<string, bool, string, bool> Endings => new()
    {
        // input, read as standard input?, map points at the end, cut-off reported?
        { "UpdateMapARPoints [{\"id\": 1}]\n", true, "1", false },
        { "UpdateMapARPoints [{\"id\": 1}]\r\nUpdateMapARPoints [{\"id\": 2}]", true, "1", true },
        { "UpdateMapARPoints [{\"id\": 1}]\nwaitframes 3\n", true, "1", false },
        { "", true, "", false },
        // A script file may end without a line break: its last line is whole.
        { "UpdateMapARPoints [{\"id\": 1}]\nUpdateMapARPoints [{\"id\": 2}]", false, "2", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_end_of_standard_input_ends_the_view_and_a_line_cut_off_by_it_is_refused(string input, bool standardInput,
        string points, bool cutOff)
    {
        IHostLineSource source;
        if (standardInput)
        {
            source = new StandardInputLineSource(new StringReader(input));
        }
        else
        {
            string script = Path.Combine(folder, "host.script");
            File.WriteAllText(script, input);
            source = new ScriptLineSource(script);
        }
        var host = Open(source);
        var guard = Stopwatch.StartNew();
        // The limit is in real time, so a channel that never finishes fails the assert below and
        // does not hang the run.
        while (!host.Finished && guard.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Pump(world);
            world.Step();
            Thread.Sleep(1);
        }

        Assert.True(host.Finished);
        Assert.Equal(points, string.Join(",", Controller.mapARPoints.Select(p => p.Id)));
        // Running out of lines finishes the channel for both sources, but only the end of standard
        // input asks the world to quit.
        Assert.Equal(standardInput, world.QuitRequested);
        Assert.Equal(cutOff, errors.ToString().Contains("host: stdin:2: the input ended in the middle of this line"));
        if (standardInput) Assert.Contains("the input has ended", errors.ToString());
    }

    /// <summary>
    /// The channel goes first, because its source may still have a script in the folder open.
    /// </summary>
    public void Dispose()
    {
        channel?.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
