using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.AR;
using Corvane.View.UI;
using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>One piece of AR content the host announces: a reference picture the tracking can recognise, a model in an
/// asset bundle, a video and a preview picture. The host sends a JSON array of them; identified by <see cref="Id"/>
/// alone. Only the keyed fields are read from JSON: what the view loads and places for the asset at run time has no
/// key, so no text can reach it.</summary>
public sealed class CVARAsset
{
    /// <summary>Identity of the asset within its list; matched by the AssetId of map and geo AR points.</summary>
    [JsonProperty("id")] public long Id;
    /// <summary>Shown only by the debug overlay.</summary>
    [JsonProperty("name")] public string? Name;
    /// <summary>The name under which the tracking reports the asset's reference picture.</summary>
    [JsonProperty("uuid")] public string? UUID;
    /// <summary>The reference picture as the host names it; non-empty marks an asset that has one.</summary>
    [JsonProperty("target_image")] public string? TargetImage;
    [JsonProperty("image")] public string? Image;
    /// <summary>Printed width of the reference picture in metres.</summary>
    [JsonProperty("target_image_width")] public float TargetImageWidth;
    [JsonProperty("target_image_height")] public float TargetImageHeight;
    [JsonProperty("scn")] public string? SCN;
    [JsonProperty("sfb")] public string? SFB;
    [JsonProperty("asset_bundle_ios")] public string? BundleIOS;
    [JsonProperty("asset_bundle_android")] public string? BundleAndroid;
    /// <summary>Address of the asset's video; empty for none.</summary>
    [JsonProperty("video_url")] public string? VideoURL;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
    /// <summary>Local file path of the asset bundle that holds the model; empty for none.</summary>
    [JsonProperty("asset_bundle_path")] public string? BundlePath;
    /// <summary>Local file path of the preview picture; empty for none.</summary>
    [JsonProperty("image_path")] public string? ImagePath;
    /// <summary>Local file path of the reference picture; empty for none.</summary>
    [JsonProperty("target_image_path")] public string? TargetImagePath;

    // Run-time members: no JSON key reaches them.

    /// <summary>The reference picture, decoded (Android).</summary>
    [JsonIgnore] public Texture2D? TargetImageTexture;
    /// <summary>The preview picture, 100 by 100 pixels.</summary>
    [JsonIgnore] public Texture2D? ThumbnailTexture;
    /// <summary>The model instantiated from the bundle; inactive until its picture is tracked.</summary>
    [JsonIgnore] public SceneObject? BundleObject;
    /// <summary>The asset's video player; inactive until its picture is tracked.</summary>
    [JsonIgnore] public CVVideoPlayer? VideoPlayer;
    /// <summary>The scale towards which the video is eased.</summary>
    [JsonIgnore] public Vector3 VideoPlayerTargetScale;
    /// <summary>The asset's button in the interface.</summary>
    [JsonIgnore] public CVARAssetButton? Button;
    /// <summary>The asset's preview in the interface.</summary>
    [JsonIgnore] public CVARAssetPreview? Preview;
    /// <summary>The asset's picture is tracked now.</summary>
    [JsonIgnore] public bool IsTracking;

    /// <summary>Which list the asset came in, as the delivering command set it.</summary>
    [JsonIgnore] public CVARAssetType Type { get; set; }
}
