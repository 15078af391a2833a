using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvane.Engine.Tests.Json;

/// <summary>The sample record with a free-form member added, which only the general reader can fill: the same
/// bad texts must fail through it as through the direct reader.</summary>
public class FreeFormSampleRecord : SampleRecord
{
    [JsonProperty("free")] public JObject? Free;
}
