using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvane.Engine.Tests.Json;

/// <summary>A record with a free-form member, which the direct record reader leaves to the general reader.</summary>
public class LooseRecord
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("extra")] public JObject? Extra;
}
