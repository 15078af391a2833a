using Newtonsoft.Json;

namespace Corvane.Simulation.Scenarios;

/// <summary>A simulated place for the simulated AR device: the venue whose floors are the real corridors, the
/// reference pictures hung in it, true north, the geographic origin, the device's start pose and an optional
/// scripted walk. Read with <see cref="ScenarioReader"/>, which checks it and resolves the files it names.</summary>
public sealed class Scenario
{
    /// <summary>The venue JSON file, relative to the scenario file; ignored when <see cref="Venue"/> is given.</summary>
    [JsonProperty("venue_path")] public string? VenuePath;

    /// <summary>The venue inline (its floors' outlines and mscale are all that is read).</summary>
    [JsonProperty("venue")] public ScenarioVenue? Venue;

    [JsonProperty("pictures")] public List<ScenarioPicture>? Pictures;

    [JsonProperty("faces")] public List<ScenarioPose>? Faces;

    /// <summary>The turn about up from the world's +z to geographic north, in degrees.</summary>
    [JsonProperty("true_north")] public float TrueNorth;

    [JsonProperty("geo_origin")] public ScenarioGeoOrigin? GeoOrigin;

    [JsonProperty("start")] public ScenarioPose? Start;

    /// <summary>Timed poses the device walks through, times rising; empty for keyboard and mouse only.</summary>
    [JsonProperty("path")] public List<ScenarioPose>? Path;

    /// <summary>Walk the path again from its start once it ends.</summary>
    [JsonProperty("path_loop")] public bool PathLoop;

    /// <summary>The folder the scenario's relative file names start from (set by the reader).</summary>
    [JsonIgnore] public string BaseFolder = "";
}
