using Newtonsoft.Json;

namespace Corvane.View.Localization;

/// <summary>One entry of a localisation file: the key the system looks up and the text shown for it.</summary>
[Serializable]
public sealed class LocalizationItem
{
    /// <summary>The lookup key, matched exactly.</summary>
    [JsonProperty("key")] public string? key;
    /// <summary>The text in the file's language.</summary>
    [JsonProperty("value")] public string? value;
}
