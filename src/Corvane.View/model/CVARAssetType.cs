namespace Corvane.View.Model;

/// <summary>Which list an AR asset came in; set by the command that delivered it, never read from JSON.</summary>
public enum CVARAssetType
{
    /// <summary>Anchored through a map AR point; its picture relocalises the route.</summary>
    MapARAsset = 0,

    /// <summary>Placed at geo AR points.</summary>
    GeoARAsset = 1,
}
