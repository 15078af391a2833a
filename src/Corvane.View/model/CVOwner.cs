/*
 * Plain data record that Json.NET fills from each entry of the venue's "owners" array, pairing
 * fields with JSON by the key in the attribute, so a field can be renamed but its key cannot; an
 * absent key leaves null or 0.
 */
using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>A tenant of the venue. Carried with the venue.</summary>
public sealed class CVOwner
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("name")] public string? Name;
    /// <summary>
    /// A plain string under its own key, one letter longer than "name"; neither field is filled
    /// from the other.
    /// </summary>
    [JsonProperty("names")] public string? Names;
    [JsonProperty("description")] public string? Description;
    [JsonProperty("category")] public long CategoryId;
    [JsonProperty("address")] public string? Address;
    [JsonProperty("image")] public string? Image;
    [JsonProperty("gallery")] public long GalleryId;
    [JsonProperty("email")] public string? Email;
    [JsonProperty("phone")] public string? Phone;
    [JsonProperty("website")] public string? Website;
    [JsonProperty("fb")] public string? Fb;
    [JsonProperty("fbogobjectid")] public string? FbOgObjectId;
    [JsonProperty("vk")] public string? Vk;
    [JsonProperty("custom_tag")] public string? CustomTag;
    [JsonProperty("average_rating")] public float AverageRating;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    /// <summary>
    /// Stored only: reading the JSON keeps the entry in CVBuilding.Owners whatever the value.
    /// </summary>
    [JsonProperty("deleted")] public int Deleted;
}
