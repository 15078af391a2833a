using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace Corvane.Engine.Tests.Json;

/// <summary>A record that tidies what it read: null entries dropped, a missing list made empty.</summary>
public class TidiedRecord
{
    [JsonProperty("names")] public List<string?>? Names;
    public int Tidied;

    [OnDeserialized]
    private void DropMissing(StreamingContext context)
    {
        Names = Names is null ? new List<string?>() : Names.Where(n => n is not null).ToList();
        Tidied++;
    }
}
