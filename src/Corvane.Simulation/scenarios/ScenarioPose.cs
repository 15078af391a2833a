using Newtonsoft.Json;

namespace Corvane.Simulation.Scenarios;

/// <summary>A pose in plan terms: plan point (<see cref="X"/>, <see cref="Y"/>) of storey <see cref="Floor"/>,
/// <see cref="Height"/> metres above its floor, looking along plan yaw <see cref="Yaw"/> (0 along plan +x, 90 along
/// plan +y) tilted down by <see cref="Pitch"/> degrees. A path pose carries its <see cref="Time"/> (seconds from the
/// start of the walk); a face carries its <see cref="Name"/>.</summary>
public sealed class ScenarioPose
{
    [JsonProperty("name")] public string? Name;

    [JsonProperty("time")] public float Time;

    [JsonProperty("x")] public float X;

    [JsonProperty("y")] public float Y;

    [JsonProperty("floor")] public long Floor;

    [JsonProperty("height")] public float Height = 1.5f;

    [JsonProperty("yaw")] public float Yaw;

    [JsonProperty("pitch")] public float Pitch;
}
