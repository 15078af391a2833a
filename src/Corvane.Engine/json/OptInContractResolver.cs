using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Corvane.Engine.Json;

/// <summary>Reads and writes only members marked <see cref="JsonPropertyAttribute"/>, under the key the
/// attribute names; undeclared members are never touched.</summary>
internal sealed class OptInContractResolver : DefaultContractResolver
{
    public static readonly OptInContractResolver Instance = new();

    protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization) =>
        base.CreateProperties(type, MemberSerialization.OptIn);
}
