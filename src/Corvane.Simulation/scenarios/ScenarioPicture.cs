using Newtonsoft.Json;

namespace Corvane.Simulation.Scenarios;

/// <summary>A reference picture hung in the simulated world. It is recognised under its <see cref="Name"/> (the name
/// it is registered under with a tracking service). Its centre stands at plan point (<see cref="X"/>,
/// <see cref="Y"/>) of storey <see cref="Floor"/>, <see cref="Height"/> metres above the floor, its face looking
/// along plan yaw <see cref="Yaw"/> (0 along plan +x, 90 along plan +y).</summary>
public sealed class ScenarioPicture
{
    [JsonProperty("name")] public string? Name;

    /// <summary>The picture file, relative to the scenario file.</summary>
    [JsonProperty("image")] public string? Image;

    /// <summary>Physical width in metres; the height follows from the picture's aspect.</summary>
    [JsonProperty("width")] public float Width;

    [JsonProperty("x")] public float X;

    [JsonProperty("y")] public float Y;

    [JsonProperty("floor")] public long Floor;

    [JsonProperty("height")] public float Height = 1.8f;

    [JsonProperty("yaw")] public float Yaw;
}
