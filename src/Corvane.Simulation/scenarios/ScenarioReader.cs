/*
 * Turns scenario JSON into a checked Scenario: Read loads the file and hands its text and folder
 * to Parse, which deserialises it, fills in the venue and runs Check. Whether the venue is inline
 * or in a second JSON file, it ends up in Scenario.Venue. File names resolve against
 * Scenario.BaseFolder, so that is set before a name is looked up. No state is kept between calls;
 * a caption is passed down and extended on the way, so that a message can say which file, picture
 * or pose is at fault.
 */
using System.Globalization;
using Corvane.Engine.Json;

namespace Corvane.Simulation.Scenarios;

/// <summary>Reads and checks scenario files. A scenario either reads whole, with its venue, or fails with a
/// <see cref="ScenarioException"/> naming the first fault; nothing is half-read.</summary>
public static class ScenarioReader
{
    /// <summary>Reads the scenario file at <paramref name="path"/>; relative names in it start from its folder.</summary>
    public static Scenario Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string what = "scenario file \"" + path + "\"";
        string text = ReadText(path, what);
        // Taken only after the text was read: a malformed path has by then failed inside ReadText
        // as a ScenarioException, where GetFullPath would throw a bare ArgumentException.
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? "";
        return Parse(text, folder, what);
    }

    /// <summary>Reads scenario text; relative names start from <paramref name="baseFolder"/>.</summary>
    public static Scenario Parse(string text, string baseFolder, string what = "scenario")
    {
        ArgumentNullException.ThrowIfNull(baseFolder);
        if (!JsonText.TryRead(text, NullHandling.Fail, out Scenario? scenario, out string error) || scenario is null)
        {
            throw new ScenarioException(what + " is not valid scenario JSON: " + error);
        }
        // Must come before ReadVenue and Check, since both depend on ResolvePath, which combines
        // relative names with this folder.
        scenario.BaseFolder = baseFolder;
        if (scenario.Venue is null)
        {
            if (string.IsNullOrEmpty(scenario.VenuePath))
            {
                throw new ScenarioException(what + " names no venue: give \"venue_path\" (a venue JSON file) or \"venue\" (the venue inline)");
            }
            // Stored back into the scenario, so Check and later users look in one place. An inline
            // venue skips this branch, and its venue_path is then not even opened.
            scenario.Venue = ReadVenue(ResolvePath(scenario, scenario.VenuePath), what);
        }
        Check(scenario, what);
        return scenario;
    }

    /// <summary>A file name of the scenario, made absolute from its folder.</summary>
    public static string ResolvePath(Scenario scenario, string name) =>
        System.IO.Path.IsPathRooted(name) ? name : System.IO.Path.GetFullPath(System.IO.Path.Combine(scenario.BaseFolder, name));

    /// <summary>
    /// Turns the expected file failures (missing file or folder, no access, malformed name) into a
    /// ScenarioException that keeps the cause as its inner exception. Exception types outside the
    /// filter pass through unchanged.
    /// </summary>
    private static string ReadText(string path, string which)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScenarioException(which + " cannot be read: " + ex.Message, ex);
        }
    }

    private static ScenarioVenue ReadVenue(string path, string what)
    {
        string text = ReadText(path, what + ": venue file \"" + path + "\"");
        if (!JsonText.TryRead(text, NullHandling.Ignore, out ScenarioVenue? venue, out string error) || venue is null)
        {
            throw new ScenarioException(what + ": venue file \"" + path + "\" is not valid venue JSON: " + error);
        }
        return venue;
    }

    /// <summary>
    /// Needs Venue to be filled in already. Stops at the first fault, so the order of the checks
    /// decides which one a scenario with several faults reports.
    /// </summary>
    private static void Check(Scenario scenario, string what)
    {
        ScenarioVenue venue = scenario.Venue!;
        // Written as "not greater than zero" because a comparison with NaN is false: NaN fails
        // here along with 0 and negatives, where "<= 0" would let it through. Infinity passes the
        // comparison and needs the second test. The height and width checks below work the same
        // way.
        if (!(venue.Mscale > 0f) || !float.IsFinite(venue.Mscale))
        {
            throw new ScenarioException(what + ": the venue's mscale is " + Number(venue.Mscale) + ", not a positive number of plan units a metre");
        }
        if (venue.Floors is not { Count: > 0 } floors)
        {
            throw new ScenarioException(what + ": the venue has no floors, so the simulated world would be empty");
        }
        // Filled before anything else is checked, because pictures, poses and faces are all looked
        // up in it by floor id.
        var floorIds = new HashSet<long>();
        foreach (ScenarioFloor? floor in floors)
        {
            if (floor is null) throw new ScenarioException(what + ": the venue's floor list holds a null");
            if (!floorIds.Add(floor.Id)) throw new ScenarioException(what + ": the venue has two floors with id " + Number(floor.Id));
            if (!(floor.Height > 0f) || !float.IsFinite(floor.Height))
            {
                throw new ScenarioException(what + ": floor " + Number(floor.Id) + " is " + Number(floor.Height) + " m high, not a positive height");
            }
        }
        // Ordinal, so names differing only in case, such as "Door" and "door", count as two
        // pictures.
        var names = new HashSet<string>(StringComparer.Ordinal);
        List<ScenarioPicture> pictures = scenario.Pictures ?? new List<ScenarioPicture>();
        for (int i = 0; i < pictures.Count; i++)
        {
            ScenarioPicture? picture = pictures[i];
            string which = "picture " + Number(i);
            if (picture is null) throw new ScenarioException(what + ": " + which + " is null");
            if (string.IsNullOrEmpty(picture.Name)) throw new ScenarioException(what + ": " + which + " has no \"name\"");
            // From here on messages give both index and name, for example: picture 2 "Door".
            which += " \"" + picture.Name + "\"";
            if (!names.Add(picture.Name)) throw new ScenarioException(what + ": two pictures are named \"" + picture.Name + "\"");
            if (string.IsNullOrEmpty(picture.Image)) throw new ScenarioException(what + ": " + which + " has no \"image\" file");
            string file = ResolvePath(scenario, picture.Image);
            // Tests only that the file is there; its content is not read here.
            if (!File.Exists(file)) throw new ScenarioException(what + ": " + which + " shows \"" + file + "\", which does not exist");
            if (!(picture.Width > 0f) || !float.IsFinite(picture.Width))
            {
                throw new ScenarioException(what + ": " + which + " is " + Number(picture.Width) + " m wide, not a positive width");
            }
            // A picture has no pitch, so 0 stands in and passes the finite test.
            CheckPlace(picture.X, picture.Y, picture.Height, picture.Yaw, 0f, picture.Floor, floorIds, what + ": " + which);
        }
        // The start may be left out: SimulatedDevice.Load then uses a default pose on the first
        // storey.
        CheckPose(scenario.Start, floorIds, what + ": the start pose", required: false);
        if (scenario.Path is { } path)
        {
            for (int i = 0; i < path.Count; i++)
            {
                string which = what + ": path pose " + Number(i);
                CheckPose(path[i], floorIds, which, required: true);
                if (!float.IsFinite(path[i].Time) || path[i].Time < 0f) throw new ScenarioException(which + " has time " + Number(path[i].Time) + ", not a time from 0 on");
                // Times must rise strictly, as ScriptedPath also demands: 0, 2, 2 fails at pose 2.
                // Equal times would make its interpolation divide by zero. The pose before is
                // known to be non-null with a finite time, having passed this loop already. The
                // first time may be above 0.
                if (i > 0 && !(path[i].Time > path[i - 1].Time))
                {
                    throw new ScenarioException(which + " has time " + Number(path[i].Time) + ", not after the pose before it (" + Number(path[i - 1].Time) + ")");
                }
            }
        }
        if (scenario.Faces is { } faces)
        {
            for (int i = 0; i < faces.Count; i++)
            {
                string which = what + ": face " + Number(i);
                CheckPose(faces[i], floorIds, which, required: true);
                if (string.IsNullOrEmpty(faces[i].Name)) throw new ScenarioException(which + " has no \"name\"");
            }
        }
        if (!float.IsFinite(scenario.TrueNorth)) throw new ScenarioException(what + ": \"true_north\" is not a finite number");
        if (scenario.GeoOrigin is { } geo)
        {
            // The limits themselves pass, so latitude 90 and longitude -180 are accepted; the
            // negated comparisons also refuse NaN.
            if (!(Math.Abs(geo.Latitude) <= 90.0) || !(Math.Abs(geo.Longitude) <= 180.0) || !double.IsFinite(geo.Altitude))
            {
                throw new ScenarioException(what + ": \"geo_origin\" (" + Number(geo.Latitude) + ", " + Number(geo.Longitude) +
                    ") is not a latitude within ±90 and a longitude within ±180 degrees with a finite altitude");
            }
        }
    }

    /// <summary>
    /// A null pose is a fault only when required, as for an entry in a list; otherwise it means the
    /// pose was not given.
    /// </summary>
    private static void CheckPose(ScenarioPose? pose, HashSet<long> floorIds, string which, bool required)
    {
        if (pose is null)
        {
            if (required) throw new ScenarioException(which + " is null");
            return;
        }
        CheckPlace(pose.X, pose.Y, pose.Height, pose.Yaw, pose.Pitch, pose.Floor, floorIds, which);
    }

    private static void CheckPlace(float x, float y, float height, float yaw, float pitch, long floor, HashSet<long> floorIds, string which)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(height) || !float.IsFinite(yaw) || !float.IsFinite(pitch))
        {
            throw new ScenarioException(which + " has a coordinate or angle that is not a finite number");
        }
        if (!floorIds.Contains(floor)) throw new ScenarioException(which + " lies on floor " + Number(floor) + ", which the venue does not have");
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine. A float argument widens
    /// to double first, so 0.1f prints as 0.10000000149011612.
    /// </summary>
    private static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the ids and the int indexes, for which C# prefers long over double; a long id above
    /// 2^53 would lose digits as a double.
    /// </summary>
    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
