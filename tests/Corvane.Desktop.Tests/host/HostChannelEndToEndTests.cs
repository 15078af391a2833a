/*
 * Runs the host channel through whole runs of the desktop program and checks the text that comes
 * out. Host lines go in from a list or a script file, the run lasts a fixed number of frames, and
 * a "dump" line makes the program write one "state " line of JSON, which the tests parse and
 * compare. One test calls DesktopRun with its own channel, while the others go through RunProgram,
 * which calls Main. RunProgram swaps the process-wide console writers while Main runs, so these
 * tests must not run beside others that use the console.
 */
using System.Text.Json;
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.View.Demo;

namespace Corvane.Desktop.Tests.Host;

public class HostChannelEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test has an empty folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-e2e-").FullName;

    [Fact]
    public void The_lines_due_at_the_start_run_before_the_first_frame()
    {
        File.WriteAllText(Path.Combine(folder, "venue.json"), DemoVenue.ReadText("venue.json"));
        XvfbDisplay.Ensure();
        var output = new StringWriter();
        DesktopOptions options = DesktopOptions.Parse(["--frames", "1", "--size", "120x200"]);
        // Set before Build is called, since the scene is built from these options.
        options.Hosted = true;
        ISceneSetup scene = SceneCatalog.Create(options.Scene);
        // With one frame in the whole run, a line held back to a second frame would never run: all
        // three must be done for the dump to show a placed building.
        DesktopRun.Run(options.Width, options.Height, world => scene.Build(world, options), options.Frames, captureLastFrame: false,
            _ => new HostChannel(new ListLineSource(folder, "UpdateBuilding @venue.json", "DrawBuilding", "dump"), output, TextWriter.Null),
            echoLog: true);
        // The venue is read and drawn in the opening lines' budget, not a frame's.
        string dump = Assert.Single(output.ToString().Split('\n'), line => line.StartsWith("state ", StringComparison.Ordinal));
        // Cuts off the six characters of "state " and leaves the JSON. The split is on '\n' alone,
        // but a '\r' left at the end does no harm, as JSON allows white space there.
        using var state = JsonDocument.Parse(dump["state ".Length..]);
        Assert.True(state.RootElement.GetProperty("buildingPlaced").GetBoolean());
    }

    [Fact]
    public void A_script_drives_the_program_and_a_bad_line_midway_leaves_the_rest_running()
    {
        // These are copied unchanged; ar-assets.json is left out because it is edited before it is
        // written.
        foreach (string name in new[] { "venue.json", "route.json", "user-position.json", "map-ar-points.json" })
            File.WriteAllText(Path.Combine(folder, name), DemoVenue.ReadText(name));
        // The demo's assets without their models and video: those load on workers in real time, which this run of
        // fixed frames outpaces, and the channel's handing on of the list is what is checked here.
        var assets = Newtonsoft.Json.Linq.JArray.Parse(DemoVenue.ReadText("ar-assets.json"));
        foreach (var asset in assets) { asset["asset_bundle_path"] = ""; asset["video_url"] = ""; }
        File.WriteAllText(Path.Combine(folder, "ar-assets.json"), assets.ToString());
        string script = Path.Combine(folder, "e2e.script");
        File.WriteAllLines(script,
        [
            "UpdateBuilding @venue.json",
            "UpdateRouteInfoPoints @route.json",
            "DrawBuilding",
            "UpdateUserPosition @user-position.json",
            "Teleport {\"floor\": 103}",
            "UpdateMapARPoints @map-ar-points.json",
            "UpdateMapARAssets @ar-assets.json",
            "wait 1.5",
            "UpdateUserPosition {\"id\": 2072, \"floor\": 103, \"x\": 3800, \"y\": 660, \"building\": 7}",
            "dump",
        ]);

        // The 120 frames must outlast the wait of 1.5 in the script. If they did not, the dump
        // would not be reached and the Single below would find no state line.
        var (lines, errors) = RunProgram("--script", script, "--frames", "120", "--size", "180x320");
        Assert.Equal("Started", lines[0]);
        // Script lines count from 1, so "Teleport", the fifth entry, is reported as e2e.script:5.
        // The points 801 to 803 checked below come from the sixth line, which shows that reading
        // went on.
        Assert.Contains("host: e2e.script:5: \"Teleport\" names no host command", errors);

        string dump = Assert.Single(lines, line => line.StartsWith("state ", StringComparison.Ordinal));
        using var state = JsonDocument.Parse(dump["state ".Length..]);
        var root = state.RootElement;
        Assert.Equal("CVARCoreController", root.GetProperty("controller").GetString());
        Assert.Equal(7, root.GetProperty("building").GetInt64());
        Assert.True(root.GetProperty("buildingPlaced").GetBoolean());
        Assert.True(root.GetProperty("buildingShown").GetBoolean());
        // The ninth line, sent after the wait, is the last position and has floor 103.
        Assert.Equal(103, root.GetProperty("userPosition").GetProperty("floor").GetInt64());
        Assert.Equal(7, root.GetProperty("routeSegments").GetInt32());
        Assert.Equal([801L, 802L, 803L], root.GetProperty("mapARPoints").EnumerateArray().Select(e => e.GetInt64()));
        Assert.Equal([901L, 902L, 903L], root.GetProperty("mapARAssets").EnumerateArray().Select(e => e.GetInt64()));
        // The paths and video addresses were emptied above, so no asset has anything left to load.
        Assert.False(root.GetProperty("isLoadingMapARAssets").GetBoolean());
    }

    [Fact]
    public void The_scene_a_reset_builds_again_is_driven_by_the_host_too()
    {
        string script = Path.Combine(folder, "reset.script");
        // Point 1 is sent before the reset and point 2 after it, so the dump tells which side of
        // the reset its state belongs to. Unload ends the view, which makes the 200 frames below
        // only an upper limit.
        File.WriteAllLines(script, ["UpdateMapARPoints [{\"id\": 1}]", "Reset", "UpdateMapARPoints [{\"id\": 2}]", "waitframes 5", "dump", "Unload"]);

        var (lines, _) = RunProgram("--script", script, "--frames", "200", "--size", "120x200");

        // A new controller took the lines after the reset, and the stand-in demo left the building to the host.
        Assert.Equal(["Started", "Started"], lines.Where(line => line == "Started"));
        using var state = JsonDocument.Parse(Assert.Single(lines, line => line.StartsWith("state ", StringComparison.Ordinal))["state ".Length..]);
        // Just 2 may be listed: a 1 here would mean that points from before the reset were carried
        // over.
        Assert.Equal([2L], state.RootElement.GetProperty("mapARPoints").EnumerateArray().Select(e => e.GetInt64()));
        Assert.False(state.RootElement.GetProperty("buildingPlaced").GetBoolean());
    }

    // Runs the program in this process as a person would; fails unless it exits with 0. Returns its output lines and
    // its error text.
    private static (string[] Lines, string Errors) RunProgram(params string[] args)
    {
        // The display has to be there before Main opens its window.
        XvfbDisplay.Ensure();
        var output = new StringWriter();
        var errors = new StringWriter();
        // Console writers belong to the whole process, so the old ones are kept and put back in
        // the finally block even when Main throws; otherwise later tests would write into these
        // buffers.
        TextWriter previousOut = Console.Out, previousError = Console.Error;
        Console.SetOut(output);
        Console.SetError(errors);
        int exit;
        try
        {
            exit = Desktop.Program.Main(args);
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
        // The program's error text serves as the failure message, since the redirected console did
        // not show it.
        Assert.True(exit == 0, errors.ToString());
        // Trimming drops a '\r' from the line ends, so that "Started" compares equal on any
        // platform, and blank lines are left out. The error text is returned whole.
        return (output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries), errors.ToString());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
