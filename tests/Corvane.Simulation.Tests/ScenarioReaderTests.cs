/*
 * Checks that ScenarioReader refuses faulty scenario text with a message naming the fault, and
 * that the demo scenario reads and builds into the expected world. The faults are a table of JSON
 * texts, most made by the Room helper, which supplies a valid venue so that a row holds only its
 * own fault. The demo test goes through the whole chain: find the repository folder, read the
 * file, build a SimulatedWorld and inspect it.
 */
using Corvane.Engine.AR;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Scenarios;
using Corvane.Simulation.Surroundings;

namespace Corvane.Simulation.Tests;

public class ScenarioReaderTests
{
    /// <summary>
    /// Each row pairs a text with a piece of the message it must cause. The second row's fault is
    /// the comma before the closing brace. A yaw of 1e39 is valid JSON but beyond the largest
    /// float, about 3.4e38, and is reported like malformed text. Latitude 95 lies past the pole at
    /// 90.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "{ \"pictures\": [] }", "names no venue" },
        { "{ \"venue\": { \"mscale\": 100, \"floors\": [] }, }", "not valid scenario JSON" },
        { "{ \"venue_path\": \"missing-venue.json\" }", "cannot be read" },
        { "{ \"venue\": { \"mscale\": 0, \"floors\": [ { \"id\": 1, \"height\": 3 } ] } }", "mscale is 0" },
        { "{ \"venue\": { \"mscale\": 100, \"floors\": [ { \"id\": 1, \"height\": 3 }, { \"id\": 1, \"height\": 3 } ] } }", "two floors with id 1" },
        { Room("{ \"name\": \"a\", \"image\": \"poster.bmp\", \"width\": 0.2, \"floor\": 7 }"), "picture 0 \"a\" lies on floor 7, which the venue does not have" },
        { Room("{ \"name\": \"a\", \"image\": \"absent.png\", \"width\": 0.2, \"floor\": 1 }"), "absent.png\", which does not exist" },
        { Room("{ \"name\": \"a\", \"image\": \"poster.bmp\", \"width\": 0, \"floor\": 1 }"), "is 0 m wide" },
        { Room("{ \"name\": \"a\", \"image\": \"poster.bmp\", \"width\": \"wide\", \"floor\": 1 }"), "not valid scenario JSON" },
        { Room("{ \"name\": \"a\", \"image\": \"poster.bmp\", \"width\": 0.2, \"floor\": 1 }, { \"name\": \"a\", \"image\": \"poster.bmp\", \"width\": 0.2, \"floor\": 1 }"), "two pictures are named \"a\"" },
        { Room("", ", \"path\": [ { \"time\": 2, \"floor\": 1 }, { \"time\": 1, \"floor\": 1 } ]"), "path pose 1 has time 1, not after the pose before it (2)" },
        { Room("", ", \"start\": { \"floor\": 1, \"yaw\": 1e39 }"), "not valid scenario JSON" },
        { Room("", ", \"geo_origin\": { \"latitude\": 95, \"longitude\": 0 }"), "\"geo_origin\" (95, 0)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_scenario_fails_with_a_message_naming_the_fault(string text, string expected)
    {
        using var room = new SimulatedRoom();
        // The room's folder is where picture files are looked up. It holds poster.bmp, so rows
        // that name it fail for their own fault and not for a missing file.
        var error = Assert.Throws<ScenarioException>(() => ScenarioReader.Parse(text, room.Folder));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void The_demo_scenario_reads_and_builds_its_pictures_on_their_storeys()
    {
        string file = Path.Combine(RepositoryFolder(), "assets", "demo", "scenario.json");
        Scenario scenario = ScenarioReader.Read(file);
        // The result is discarded because the World is made for the effect of its constructor; it
        // comes before the first scene object.
        _ = new World();
        var world = new SceneObject("world").AddComponent<SimulatedWorld>();
        world.Build(scenario);
        Assert.Equal(3, world.Storeys.Count);
        Assert.Equal(new[] { 0f, 3f, 7f }, world.Storeys.Select(s => s.FloorLevel));
        Assert.Equal(4, world.Pictures.Count);
        Assert.True(world.Solids.TriangleCount > 100);
        Assert.NotEmpty(world.FeaturePoints);
        // The feature points come from fixed seeds: the same in every process (a per-process seed made tests that
        // look at the point cloud fail now and then).
        Assert.Equal(13161, world.FeaturePoints.Count);
        // The first and last points are pinned as well as the count, so a change in the order of
        // generation shows too. Editing the demo venue can change these numbers.
        Assert.Equal(15.005138f, world.FeaturePoints[0].Position.X);
        Assert.Equal(10.075289f, world.FeaturePoints[^1].Position.Y);
        Assert.All(world.Storeys, s => Assert.True(s.Outline.Count >= 4));
        SimulatedPicture lift = world.Pictures.Single(p => p.Name == "harbour-lift");
        // A picture's height is measured from its own storey's floor: 1.8 m above the level at 7 m
        // gives y = 8.8.
        Assert.True(lift.Center == new Vector3(14.9f, 7f + 1.8f, 38f), lift.Center.ToString());
        Assert.Equal(195f, DevicePose.TrueNorthYawDegrees);
    }

    /// <summary>
    /// Here pictures is the inside of the array, and may be empty. The extra text is added after
    /// the array's closing bracket, so it must begin with a comma.
    /// </summary>
    private static string Room(string pictures, string extra = "") =>
        "{ \"venue\": { \"mscale\": 100, \"floors\": [ { \"id\": 1, \"height\": 3, \"svg_background\": \"" + SimulatedRoom.Slab + "\" } ] }, \"pictures\": [ " + pictures + " ]" + extra + " }";

    private static string RepositoryFolder()
    {
        // Climbs from the test binaries to the nearest folder holding Corvane.slnx, so the depth
        // of the build output does not matter. Parent is null at the root, which ends the loop and
        // leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Corvane.slnx"))) return folder.FullName;
        }
        throw new InvalidOperationException("the repository folder is not above " + AppContext.BaseDirectory);
    }
}
