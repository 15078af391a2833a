/*
 * Checks how CVARAssetButton and CVARAssetPreview show an asset's thumbnail. The shared theory
 * runs the same cases on both: an overload of ShowOn puts a known sprite and scale on the image,
 * calls SetAsset and returns the image with the stored asset. A last test pins down the difference
 * between the two, which is that a preview hooks no tap.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Model;
using Corvane.View.UI;

namespace Corvane.View.Tests.UI;

public sealed class ARAssetPreviewTests
{
    private static readonly Vector3 TemplateScale = new(1.2f, 1.2f, 1f);
    private readonly World world = new();

    /// <summary>
    /// Scene objects are created without naming a world, so this one has to be current before a
    /// test makes any.
    /// </summary>
    public ARAssetPreviewTests() => world.MakeCurrent();

    private static CVARAssetPreview Preview()
    {
        var holder = new SceneObject("Asset Preview");
        var preview = holder.AddComponent<CVARAssetPreview>();
        var image = new SceneObject("Thumbnail");
        image.Transform.SetParent(holder.Transform, false);
        preview.assetImage = image.AddComponent<UiImage>();
        return preview;
    }

    /// <summary>
    /// Only a geo asset that has a thumbnail is shrunk. Without one, the sprite and the scale both
    /// stay as the template had them, whatever the type.
    /// </summary>
    [Theory]
    [InlineData(false, CVARAssetType.MapARAsset, true, false)]
    [InlineData(false, CVARAssetType.GeoARAsset, true, true)]
    [InlineData(false, CVARAssetType.GeoARAsset, false, false)]
    [InlineData(true, CVARAssetType.MapARAsset, true, false)]
    [InlineData(true, CVARAssetType.GeoARAsset, true, true)]
    [InlineData(true, CVARAssetType.GeoARAsset, false, false)]
    public void The_thumbnail_becomes_the_whole_sprite_and_geo_assets_sit_smaller(bool onButton, CVARAssetType type, bool withThumbnail, bool smaller)
    {
        // The thumbnail is 100 by 100 and the template 8 by 8, so a sprite rectangle carried over
        // from the template would show up.
        var thumbnail = new Texture2D(100, 100);
        var template = Sprite.Create(new Texture2D(8, 8), new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));
        var asset = new CVARAsset { Type = type, ThumbnailTexture = withThumbnail ? thumbnail : null };
        var (image, stored) = onButton ? ShowOn(ARAssetButtonTests.Button(), asset, template) : ShowOn(Preview(), asset, template);

        Assert.Same(asset, stored);
        if (withThumbnail)
        {
            Assert.Same(thumbnail, image.Sprite!.Texture);
            Assert.Equal(new Rect(0f, 0f, 100f, 100f), image.Sprite.Rect);
            Assert.Equal(new Vector2(0.5f, 0.5f), image.Sprite.Pivot);
        }
        else
        {
            Assert.Same(template, image.Sprite);
        }
        // The shrunk scale replaces the template's and does not multiply it: 1.2 becomes 0.9 and
        // not 1.08, and Z goes from 1 to 0.9 too.
        Assert.Equal(smaller ? new Vector3(0.9f, 0.9f, 0.9f) : TemplateScale, image.Transform.LocalScale);
    }

    private static (UiImage, CVARAsset?) ShowOn(CVARAssetButton button, CVARAsset asset, Sprite template)
    {
        button.assetImage!.Transform.LocalScale = TemplateScale;
        button.assetImage.Sprite = template;
        button.SetAsset(asset);
        return (button.assetImage, button.arAsset);
    }

    private static (UiImage, CVARAsset?) ShowOn(CVARAssetPreview preview, CVARAsset asset, Sprite template)
    {
        preview.assetImage!.Transform.LocalScale = TemplateScale;
        preview.assetImage.Sprite = template;
        preview.SetAsset(asset);
        return (preview.assetImage, preview.arAsset);
    }

    [Fact]
    public void A_preview_has_no_tap_action_and_an_unset_preview_holds_no_asset()
    {
        var preview = Preview();
        // The button sits on the same object as the preview, where SetAsset could find it, so a
        // count of zero shows that it was left alone.
        var button = preview.SceneObject.AddComponent<UiButton>();
        Assert.Null(preview.arAsset);
        preview.SetAsset(new CVARAsset { Id = 3 });
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
