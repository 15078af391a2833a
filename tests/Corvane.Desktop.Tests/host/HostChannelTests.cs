/*
 * Exercises the host channel, which reads text commands line by line and applies them to the
 * current view controller, and the reader that cuts a character stream into such lines. The
 * constructor attaches a controller to a fresh world, Open feeds a list of lines to a channel, and
 * the tests then step the world and pump the channel in turn. Waits count the world's time and
 * frames, so a waiting line takes effect only after enough steps and a further Pump. The
 * assertions read the controller's state, the two writers and the world's log.
 */
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.View.AR;
using Corvane.View.Demo;
using Corvane.View.Host;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Host;

public class HostChannelTests : IDisposable
{
    private readonly World world = new();
    /// <summary>
    /// Receives what the channel answers, such as Started and the dump; complaints about lines it
    /// cannot run go to errors.
    /// </summary>
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-host-").FullName;
    private HostChannel? channel;

    public HostChannelTests()
    {
        world.MakeCurrent();
        world.Layers.Register(CVGeometryUtils.LayerName);
        // A building component without its scene: it stores what it is given, and drawing it fails.
        var node = new SceneObject("Building").AddComponent<CVBuildingNode>();
        ViewHostWiring.Attach(world, DesktopOptions.Parse([]), node);
    }

    /// <summary>
    /// Looked up on each use because Reset puts a new controller in place of the old one; a kept
    /// reference would go on showing the old points.
    /// </summary>
    private CVMainController Controller => CVMainController.MainController!;

    // These tests are about what the lines do, not about spreading them over frames: no budget.
    private HostChannel Open(params string?[] lines) =>
        channel = new HostChannel(new ListLineSource(folder, lines), output, errors) { FrameBudget = TimeSpan.MaxValue };

    // Runs the channel between frames, as the program does from the first frame on.
    private void Run(HostChannel host, int frames)
    {
        // The controller starts in the first frame, so one step precedes the first Pump.
        world.Step();
        for (int i = 0; i < frames; i++)
        {
            host.Pump(world);
            world.Step();
        }
    }

    [Fact]
    public void The_android_controller_says_started_and_lines_run_in_order_with_their_waits()
    {
        File.WriteAllText(Path.Combine(folder, "points.json"), "[{\"id\": 4}, {\"id\": 5}]");
        var host = Open(
            "# a comment", "",
            "UpdateMapARPoints [{\"id\": 1}]",
            "wait 0.5",
            "UpdateMapARPoints @points.json",
            "waitframes 3",
            "Pause true",
            "dump");
        world.Step();
        Assert.Equal("Started", output.ToString().Trim());
        host.Pump(world);
        Assert.Equal([1L], Controller.mapARPoints.Select(p => p.Id));
        // The wait of 0.5 s is checked from both sides: 0.45 s leaves the points at 1, and 0.1 s
        // more makes 0.55 s, so the next Pump reads 4 and 5 from the file.
        world.StepSeconds(0.45f);
        host.Pump(world);
        Assert.Equal([1L], Controller.mapARPoints.Select(p => p.Id));
        world.StepSeconds(0.1f);
        host.Pump(world);
        Assert.Equal([4L, 5L], Controller.mapARPoints.Select(p => p.Id));
        // Counted from the Pump that reached "waitframes 3", two steps are too few and the third
        // lets Pause and dump run.
        world.Step(2);
        host.Pump(world);
        Assert.False(Controller.isPaused);
        world.Step();
        host.Pump(world);
        Assert.True(Controller.isPaused);
        Assert.True(host.Finished);
        Assert.Contains("state {", output.ToString());
        Assert.Contains("\"mapARPoints\":[4,5]", output.ToString());
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// Each bad line is paired with a part of its message. The null entry becomes a line marked too
    /// long by ListLineSource.
    /// </summary>
    public static TheoryData<string?, string> BadLines => new()
    {
        { "Teleport {}", "\"Teleport\" names no host command" },
        { "updatebuilding {}", "\"updatebuilding\" names no host command" },
        { null, "longer than" },
        { "wait soon", "wait needs a number of seconds" },
        { "wait -1", "wait needs a number of seconds" },
        { "waitframes 1.5", "waitframes needs a whole number" },
        { "Pause maybe", "Pause needs true or false" },
        { "DrawBuilding now", "DrawBuilding takes no argument" },
        { "UpdateMapARPoints @missing.json", "no file at" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_reported_changes_nothing_and_the_next_line_runs(string? bad, string message)
    {
        var host = Open("UpdateMapARPoints [{\"id\": 1}]", bad, "UpdateGeoARPoints [{\"id\": 2}]");
        Run(host, 1);
        string reported = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("host: test:2: ", reported);
        Assert.Contains(message, reported);
        Assert.Equal([1L], Controller.mapARPoints.Select(p => p.Id));
        Assert.Equal([2L], Controller.geoARPoints.Select(p => p.Id));
        Assert.False(Controller.isPaused);
        Assert.DoesNotContain("test:1", errors.ToString());
        Assert.DoesNotContain("test:3", errors.ToString());
    }

    [Fact]
    public void A_failing_command_is_logged_and_the_next_command_runs()
    {
        // A command is one line, so the line breaks in the venue's JSON become spaces.
        // UpdateBuilding stores the venue with id 7; DrawBuilding then fails on the node without a
        // scene, and that goes to the world's log as an exception while the channel carries on.
        var host = Open("UpdateBuilding " + DemoVenue.VenueJson.ReplaceLineEndings(" "), "DrawBuilding", "UpdateMapARPoints [{\"id\": 3}]");
        Run(host, 1);
        Assert.True(world.Log.Contains(LogLevel.Exception, "BuildingTransform"), string.Join("\n", world.Log.Entries.Select(e => e.Text)));
        Assert.Equal(7, Controller.building!.Id);
        Assert.Equal([3L], Controller.mapARPoints.Select(p => p.Id));
    }

    [Fact]
    public void Reset_holds_the_next_lines_until_the_new_controller_is_up()
    {
        // Reset goes through this loader, which attaches an ios controller, so the new controller
        // can be told by its type as well as by its identity.
        world.SceneLoader = w =>
        {
            var node = new SceneObject("Building").AddComponent<CVBuildingNode>();
            ViewHostWiring.Attach(w, DesktopOptions.Parse(["--platform", "ios"]), node);
        };
        var first = Controller;
        var host = Open("UpdateMapARPoints [{\"id\": 1}]", "Reset", "UpdateMapARPoints [{\"id\": 2}]", "Unload", "UpdateMapARPoints [{\"id\": 3}]");
        Run(host, 3);
        Assert.NotSame(first, Controller);
        Assert.IsType<CVARKitController>(Controller);
        // Point 1 went to the old controller and point 3 comes after Unload, so only 2 may be
        // here.
        Assert.Equal([2L], Controller.mapARPoints.Select(p => p.Id));
        Assert.True(world.QuitRequested);
        Assert.True(host.Finished);
    }

    [Fact]
    public void Long_lines_are_skipped_whole_and_the_reader_goes_on()
    {
        var reader = new HostLineReader(new StringReader("short\r\n" + new string('x', 25) + "\nnext\nlast"), maxLength: 10);
        Assert.Equal(HostLine.Parse(1, "short"), reader.Read());
        Assert.Equal(new HostLine(2, "", null, TooLong: true), reader.Read());
        Assert.Equal(HostLine.Parse(3, "next"), reader.Read());
        Assert.Equal(HostLine.Parse(4, "last", cutOff: true), reader.Read());
        Assert.Null(reader.Read());
        Assert.Equal(4, reader.LineNumber);
    }

    // Lines are read in blocks of 64 k characters: a line, a line break or the "\r" before it may fall on either
    // side of a block's end.
    [Theory]
    [InlineData(65_536 - 20)]
    [InlineData(65_536 - 17)]
    [InlineData(65_536 - 16)]
    [InlineData(200_000)]
    public void Lines_are_split_into_command_and_argument_across_blocks(int argumentLength)
    {
        // Two spaces, the 14-letter name and three separators put the argument at offset 19. With
        // 65,516 characters it ends one short of the block, so the space is the block's last
        // character and the "\r" the first of the next. Lengths 65,519 and 65,520 carry the
        // argument's end over, and 200,000 reaches into a fourth block.
        string argument = "{" + new string('x', argumentLength - 2) + "}";
        var reader = new HostLineReader(new StringReader("  UpdateBuilding \t " + argument + " \r\n\n# note\r\nwait 2\nDrawBuilding"));
        HostLine? venue = reader.Read();
        Assert.Equal("UpdateBuilding", venue?.Name);
        Assert.Equal(argument, venue?.Argument);
        Assert.False(venue?.CutOff);
        Assert.True(reader.Read()?.IsBlank);
        Assert.Equal(HostLine.Parse(3, "# note"), reader.Read());
        Assert.Equal(new HostLine(4, "wait", "2", TooLong: false), reader.Read());
        Assert.Equal(new HostLine(5, "DrawBuilding", null, TooLong: false, CutOff: true), reader.Read());
        Assert.Null(reader.Read());
    }

    public void Dispose()
    {
        // The channel is closed before the folder its lines may read from is deleted. It is null
        // in the tests that use only HostLineReader.
        channel?.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
