using Corvane.Engine.Maths;
using Corvane.Engine.UI;
using Corvane.View.Model;

namespace Corvane.View.UI;

/// <summary>Puts an AR asset's thumbnail on an interface image, as its button and its preview both show it.</summary>
internal static class CVARAssetThumbnail
{
    /// <summary>Geo assets sit a little smaller in their row than map assets.</summary>
    private const float GeoAssetImageScale = 0.9f;

    /// <summary>Shows the whole of the asset's thumbnail, pivot at its centre, on <paramref name="image"/>. Without a
    /// thumbnail (or without an image) the image keeps its template picture and scale.</summary>
    public static void Show(UiImage? image, CVARAsset asset)
    {
        if (asset.ThumbnailTexture is not { } texture || image is null) return;
        image.Sprite = Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        if (asset.Type == CVARAssetType.GeoARAsset)
            image.Transform.LocalScale = new Vector3(GeoAssetImageScale, GeoAssetImageScale, GeoAssetImageScale);
    }
}
