using Newtonsoft.Json;

namespace Corvane.View.Localization;

/// <summary>A localisation file as read: its "items" in file order. Other keys of the file are ignored.</summary>
public sealed class CVLocalizationData
{
    /// <summary>The entries in file order; null when the file has no "items".</summary>
    [JsonProperty("items")] public LocalizationItem[]? items;
}
