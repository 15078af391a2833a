using System.Text.RegularExpressions;
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.View.Host;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Host;

/// <summary>What a host developer reads when their input is wrong: the host line it came from, the record, key or
/// floor at fault, positions counted from 1, and no .NET type names or stack traces.</summary>
public partial class HostErrorTextTests
{
    /// <summary>
    /// The background covers the 1000 by 800 of the venue's mwidth and mheight, and the foreground
    /// is a strip 20 high along one edge.
    /// </summary>
    private const string Floor = "{\"id\": 11, \"number2\": 1, \"height\": 3, \"svg_background\": \"M 0 0 H 1000 V 800 H 0 Z\"," +
                                 " \"svg_foreground\": \"M 0 0 H 1000 V 20 H 0 Z\"}";
    private const string Venue = "{\"mscale\": 100, \"mwidth\": 1000, \"mheight\": 800, \"lat\": 52.5, \"lon\": 13.4," +
                                 " \"floor_background_color\": \"#D0D0D0\", \"floor_foreground_color\": \"#808890\", \"floors\": [" + Floor + "]}";

    /// <summary>
    /// Swaps a literal piece of the valid venue, so from has to match its text to the character,
    /// spaces included.
    /// </summary>
    private static string VenueWith(string from, string to) => "UpdateBuilding " + Venue.Replace(from, to, StringComparison.Ordinal);

    // Type names (List`1, System.X, Corvane.X, ...Exception) and stack frames ("   at X.Y(") a host developer cannot use.
    [GeneratedRegex(@"`\d|System\.|Corvane\.|Newtonsoft|Exception|\bat [A-Za-z.]+\(|\.cs:line")]
    private static partial Regex DotNetWords();

    public static TheoryData<string, string[]> BadInputs => new()
    {
        { "UpdateBuilding {\"id\": 1e400}", ["'id'", "1e400", "overflow", "line 1, column 8"] },
        { "UpdateBuilding {\"lat\": 1e400}", ["'lat'", "overflow"] },
        { "UpdateBuilding {\"id\": 2.5}", ["'id'", "2.5 is not a whole number"] },
        { "UpdateBuilding {\"id\": \"seven\"}", ["'id'", "text is not a number"] },
        { "UpdateBuilding {\"floors\": {\"id\": 1}}", ["'floors'", "an object is not a list"] },
        { "UpdateBuilding {\"floors\": [{\"id\": 1},\n {\"height\": 2.5}]}", ["'floors[1].height'", "line 2, column 13"] },
        { "UpdateBuilding {\"id\": 1,", ["UpdateBuilding", "line 1"] },
        { "UpdateBuilding {\"id\": 1} {\"id\": 2}", ["UpdateBuilding", "after a single JSON value", "line 1, column 11"] },
        { "UpdateRouteInfoPoints {\"route\": []}", ["UpdateRouteInfoPoints", "an object is not a list"] },
        { "UpdateRouteInfoPoints [{\"route\": [{\"floor\": true}]}]", ["'[0].route[0].floor'", "is not a number"] },
        { "UpdateUserPosition {\"id\": 5, \"floor\": 99, \"x\": 1, \"y\": 1}", ["plan point 5", "floor 99", "\"floor\"", "floor ids are 11"] },
        { "UpdateMapARPoints [{\"id\": 1.5}]", ["'[0].id'", "whole number"] },
        { "UpdateUserPosition null", ["UpdateUserPosition", "null"] },
        { "UpdateBuilding {\"id\": \uFEFF7}", ["'id'", "byte-order mark", "line 1, column 8"] },
        { "UpdateBuilding {\"flors\": []}", ["\"flors\"", "venue key", "did you mean \"floors\""] },
        { "UpdateMapARPoints [{\"id\": 1, \"asets\": 4}]", ["\"asets\"", "map AR point key", "did you mean \"asset\""] },
        { VenueWith("#D0D0D0", "D0D0D0"), ["floor_background_color", "\"D0D0D0\"", "not a colour"] },
        { VenueWith(", \"floor_foreground_color\": \"#808890\"", ""), ["floor_foreground_color", "drawn black"] },
        { VenueWith("[" + Floor + "]", "[]"), ["no floors", "empty"] },
        { VenueWith("V 20 H 0 Z", "V 20 L 5"), ["floor 1 (id 11)", "svg_foreground", "Malformed path data"] },
        { VenueWith("\"mscale\": 100", "\"mscale\": 0"), ["mscale", "not a positive number"] },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Each_problem_names_the_line_and_the_field_in_plain_words(string line, string[] fragments)
    {
        var world = new World();
        world.MakeCurrent();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        ViewHostWiring.Attach(world, DesktopOptions.Parse([]), node);
        // Lets the controller start before the first line is pumped.
        world.Step();
        var errors = new StringWriter();
        string folder = Path.GetTempPath();
        using var channel = new HostChannel(new ListLineSource(folder, "UpdateBuilding " + Venue, line, "DrawBuilding"), new StringWriter(), errors);
        PumpToTheEnd(world, channel);

        // These problems arise while a command is carried out, so they belong in the world's log
        // and the channel's own error writer stays empty.
        Assert.Equal("", errors.ToString());
        // Reading problems come from the line itself, drawing problems from the DrawBuilding after it.
        LogEntry[] reported = world.Log.Entries.Where(e => e.Level != LogLevel.Info && (e.Text.StartsWith("test:2: ", StringComparison.Ordinal)
            || e.Text.StartsWith("test:3: ", StringComparison.Ordinal))).ToArray();
        string all = string.Join("\n", world.Log.Entries.Select(e => e.Level + ": " + e.Text));
        // SingleOrDefault gives null when no entry holds all the fragments and throws when two do,
        // so a problem reported twice in the same words fails as well.
        LogEntry? entry = reported.SingleOrDefault(e => fragments.All(f => e.Text.Contains(f, StringComparison.Ordinal)));
        Assert.True(entry is not null, all);
        Assert.False(DotNetWords().IsMatch(entry.Text), entry.Text);
        // An attached exception is accepted only when EngineLog classes it as an input error.
        Assert.True(entry.Exception is null || EngineLog.IsInputError(entry.Exception), all);
    }

    // The lines of a frame share a time budget, so a slow first run may spread them over frames.
    private static void PumpToTheEnd(World world, HostChannel channel)
    {
        // The bound of 100 frames turns a channel that does not finish into a failed assertion
        // instead of an endless loop.
        for (int frame = 0; frame < 100 && !channel.Finished; frame++)
        {
            channel.Pump(world);
            world.Step();
        }
        Assert.True(channel.Finished);
    }

    [Fact]
    public void A_byte_order_mark_before_a_record_is_passed_over()
    {
        var world = new World();
        world.MakeCurrent();
        ViewHostWiring.Attach(world, DesktopOptions.Parse([]), ViewScene.CreateBuilding(world));
        world.Step();
        // The mark stands between the command's name and the record. An Mscale of 100 then shows
        // that the record was read, and the log may hold nothing but Info entries for a host line.
        using var channel = new HostChannel(new ListLineSource(Path.GetTempPath(), "UpdateBuilding \uFEFF" + Venue), new StringWriter(), new StringWriter());
        PumpToTheEnd(world, channel);
        Assert.Equal(100f, CVMainController.MainController!.building!.Mscale);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info && e.Text.StartsWith("test:", StringComparison.Ordinal));
    }
}
