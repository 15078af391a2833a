/*
 * Declares JSON-mapped fields of many shapes, among them a nullable list of its own type. Scale
 * and Name start at 1 and "unset", so a test can tell a kept initializer from a type default.
 */
using Newtonsoft.Json;

namespace Corvane.Engine.Tests.Json;

public class SampleRecord
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("scale")] public float Scale = 1f;
    [JsonProperty("name")] public string? Name = "unset";
    [JsonProperty("on")] public bool On;
    [JsonProperty("count")] public int Count;
    [JsonProperty("items")] public List<SampleRecord?>? Items;
    [JsonProperty("values")] public float[]? Values;
    [JsonProperty("kind")] public SampleKind Kind;
    [JsonProperty("by_name")] public Dictionary<string, int>? ByName;
    [JsonProperty("total")] public int Total { get; set; }
    public string Undeclared = "kept";
}
