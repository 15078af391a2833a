using Corvane.Engine.Bundles;
using Corvane.Engine.Logging;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Scene;
using Corvane.View.UI;

namespace Corvane.View.AR;

/// <summary>Loads one AR asset in three steps (textures, model, video); each step ends by setting its flag, also when it
/// fails, so the load loop that waits for the flags never waits for a step that has failed. Only the picture decoding
/// runs on a worker thread, and it touches nothing but its own result; textures, the interface call and the flags are
/// made and written on the main thread. The job only refers to its asset and controller; it owns nothing.</summary>
public sealed class CVARAssetLoadJob
{
    public const string BundleFailedMessage = "Failed to load AssetBundle!";
    /// <summary>Side of the square preview picture, in pixels.</summary>
    public const int ThumbnailSize = 100;
    /// <summary>Longest side a full reference picture is scaled down to, in pixels.</summary>
    public const int ImageSize = 500;

    private readonly CVARAsset asset;
    private readonly CVUIController? uiController;
    private readonly CVMainController? mainController;

    /// <summary>A job for <paramref name="asset"/>, taking the controller and its interface hub as they are now.</summary>
    public CVARAssetLoadJob(CVARAsset asset)
    {
        this.asset = asset ?? throw new ArgumentNullException(nameof(asset));
        mainController = CVMainController.MainController;
        uiController = mainController?.uiController;
    }

    public CVARAsset Asset => asset;

    public bool isBundleLoaded { get; set; }

    public bool areTexturesLoaded { get; set; }

    public bool isVideoReady { get; set; }

    /// <summary>All three steps are done.</summary>
    public bool isLoaded => isBundleLoaded && areTexturesLoaded && isVideoReady;

    // ---- texture step ----

    /// <summary>The Android texture step: the reference picture and the preview (their paths resolved as
    /// <see cref="CVARAssetPicturePath"/> says), decoded on a worker thread, then made
    /// into textures on the main thread; a decoded preview also gives the asset its place in the interface. The step
    /// is done (<see cref="areTexturesLoaded"/>) when the task completes; the result is false when anything went wrong
    /// (the textures that could be made are kept).</summary>
    public Task<bool> loadTextures()
    {
        string? picturePath = CVARAssetPicturePath.resolveExisting(asset, asset.TargetImagePath);
        string? previewPath = CVARAssetPicturePath.resolveExisting(asset, asset.ImagePath);
        Func<CVARAssetImageData>? decode = null;
        if (!string.IsNullOrEmpty(picturePath) && !string.IsNullOrEmpty(previewPath)) decode = () => decodeImageAndThumbnail(picturePath, previewPath);
        else if (!string.IsNullOrEmpty(previewPath)) decode = () => decodeThumbnail(previewPath);
        else if (!string.IsNullOrEmpty(picturePath)) decode = () => decodeImageAndThumbnail(picturePath);
        return DecodeThenFinish(decode, withPicture: true, picturePath, previewPath);
    }

    /// <summary>The iOS texture step: the preview only, from the preview file or else the reference picture's file.
    /// With neither path the step is done at once and the result is false.</summary>
    public Task<bool> loadThumbnail()
    {
        string? path = CVARAssetPicturePath.resolveExisting(asset,
            !string.IsNullOrEmpty(asset.ImagePath) ? asset.ImagePath : asset.TargetImagePath);
        if (path is null)
        {
            areTexturesLoaded = true;
            return Task.FromResult(false);
        }
        return DecodeThenFinish(() => decodeThumbnail(path), withPicture: false, path);
    }

    // The decoding runs on a worker and its result is made into textures on the main thread in a later frame. When no
    // path names a file there is nothing a worker could decode: the empty result then goes straight to the next frame,
    // which ends the step just as the decoding of missing files would, only without waiting on a worker. The hand-over
    // runs synchronously, on the worker that finished or, with nothing to decode, here, never on another pool thread.
    private Task<bool> DecodeThenFinish(Func<CVARAssetImageData>? decode, bool withPicture, params string?[] paths)
    {
        var result = new TaskCompletionSource<bool>();
        World world = mainController is not null && !mainController.IsDestroyed ? mainController.SceneObject.World : World.Current;
        bool anyFile = false;
        foreach (string? path in paths) anyFile |= !string.IsNullOrEmpty(path) && File.Exists(path);
        Task<CVARAssetImageData> decoded = decode is not null && anyFile ? Task.Run(decode) : Task.FromResult(default(CVARAssetImageData));
        decoded.ContinueWith(decoding => world.Post(() =>
        {
            bool succeeded = false;
            try
            {
                if (decoding.IsFaulted) EngineLog.Exception(decoding.Exception!.GetBaseException());
                else succeeded = MakeTextures(decoding.Result, withPicture);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                succeeded = false;
            }
            finally
            {
                areTexturesLoaded = true;
                result.SetResult(succeeded);
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);
        return result.Task;
    }

    // Main thread. False when a buffer came with a channel count that gives no format or a texture could not be made.
    private bool MakeTextures(CVARAssetImageData data, bool withPicture)
    {
        bool succeeded = true;
        if (withPicture && data.pixels is not null)
        {
            if (data.format is { } format) asset.TargetImageTexture = makeTexture(data.width, data.height, format, data.pixels);
            else succeeded = false;
        }
        if (data.thumbnailPixels is not null)
        {
            if (data.thumbnailFormat is not { } thumbnailFormat) return false;
            asset.ThumbnailTexture = makeTexture(data.thumbnailWidth, data.thumbnailHeight, thumbnailFormat, data.thumbnailPixels);
            if (SceneObject.IsAlive(uiController)) uiController!.CreateARAssetImage(asset);
        }
        return succeeded;
    }

    /// <summary>A texture of <paramref name="width"/> x <paramref name="height"/> pixels, without mipmaps, loaded from
    /// <paramref name="pixels"/> as raw data (rows from the bottom, 3 bytes a pixel for RGB24, else 4) and applied.</summary>
    public static Texture2D makeTexture(int width, int height, TextureFormat format, byte[] pixels)
    {
        var texture = new Texture2D(width, height);
        texture.LoadRawTextureData(pixels, format);
        texture.Apply();
        return texture;
    }

    /// <summary>RGB24 for 1 and 3 channels, RGBA32 for 2 and 4; no format for any other count.</summary>
    public static TextureFormat? textureFormatForChannels(int channels) => channels switch
    {
        1 or 3 => TextureFormat.RGB24,
        2 or 4 => TextureFormat.RGBA32,
        _ => null,
    };

    /// <summary>The preview alone, 100 x 100 pixels. Worker thread.</summary>
    public static CVARAssetImageData decodeThumbnail(string? path)
    {
        byte[]? preview = NativeCompanionLibrary.stbi_load_thumbnail(path, ThumbnailSize, ThumbnailSize, out int channels);
        return new CVARAssetImageData(0, 0, null, null, ThumbnailSize, ThumbnailSize, textureFormatForChannels(channels), preview);
    }

    /// <summary>The reference picture (longest side at most 500 pixels) and a 100 x 100 preview from the same file, in
    /// one format. Worker thread.</summary>
    public static CVARAssetImageData decodeImageAndThumbnail(string? path)
    {
        byte[]? pixels = NativeCompanionLibrary.stbi_load_image_and_thumbnail_by_same_path(path, out byte[]? preview, ThumbnailSize, ThumbnailSize,
            out int channels, ImageSize, out int width, out int height);
        TextureFormat? format = textureFormatForChannels(channels);
        return new CVARAssetImageData(width, height, format, pixels, ThumbnailSize, ThumbnailSize, format, preview);
    }

    /// <summary>The reference picture from <paramref name="picturePath"/> and the preview from
    /// <paramref name="thumbnailPath"/>, each with its own format. Worker thread.</summary>
    public static CVARAssetImageData decodeImageAndThumbnail(string? picturePath, string? thumbnailPath)
    {
        byte[]? pixels = NativeCompanionLibrary.stbi_load_image_and_thumbnail(picturePath, out int width, out int height, ImageSize, out int channels,
            thumbnailPath, ThumbnailSize, ThumbnailSize, out int thumbnailChannels, out byte[]? preview);
        return new CVARAssetImageData(width, height, textureFormatForChannels(channels), pixels, ThumbnailSize, ThumbnailSize,
            textureFormatForChannels(thumbnailChannels), preview);
    }

    // ---- bundle step ----

    /// <summary>Starts the bundle step and returns at once: the bundle at <c>BundlePath</c> is read in the background,
    /// its first object template copied under the controller's AR world, hidden and put on the "CorvaneSDK" layer, and
    /// the bundle let go (the copy stays). A bundle that cannot be read logs "Failed to load AssetBundle!"; the asset
    /// then keeps no object. Either way the step ends with <see cref="isBundleLoaded"/> set.</summary>
    public void loadBundle()
    {
        AssetBundleLoadOperation loading;
        try
        {
            loading = AssetBundle.LoadFromFileAsync(LocalFile("asset bundle", asset.BundlePath) ?? "");
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            isBundleLoaded = true;
            return;
        }
        loading.Completed += _ => BundleLoaded(loading.Bundle);
    }

    private void BundleLoaded(AssetBundle? bundle)
    {
        if (bundle is null)
        {
            EngineLog.Log(BundleFailedMessage);
            isBundleLoaded = true;
            return;
        }
        AssetBundleTemplatesOperation templates;
        try
        {
            templates = bundle.LoadAllTemplatesAsync();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            bundle.Unload(false);
            isBundleLoaded = true;
            return;
        }
        templates.Completed += _ => TemplatesLoaded(bundle, templates.FirstTemplate);
    }

    private void TemplatesLoaded(AssetBundle bundle, SceneObject? template)
    {
        try
        {
            if (template is null) return;
            if (mainController is null || mainController.IsDestroyed) throw new InvalidOperationException("the asset's model has no controller to live under");
            var copy = mainController.Instantiate(template);
            copy.SetActive(false);
            var layers = copy.World.Layers;
            int layer = layers.NameToLayer(CVGeometryUtils.LayerName);
            if (layer < 0) layer = layers.Register(CVGeometryUtils.LayerName);
            CVGeometryUtils.setLayerRecursively(copy, layer, true);
            asset.BundleObject = copy;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        finally
        {
            bundle.Unload(false);
            isBundleLoaded = true;
        }
    }

    // ---- local files ----

    /// <summary>A file the asset names, as it is opened: an absolute path as given, a relative one under the
    /// streaming-assets folder (on both platforms, whatever the working directory). A relative path that would leave
    /// that folder names nothing (null) and is logged with the asset's id.</summary>
    private string? LocalFile(string what, string? path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return path;
        if (StreamingAssets.TryResolve(path, out string full)) return full;
        EngineLog.Warning($"AR asset {asset.Id}: the {what} \"{path}\" leaves the streaming-assets folder, so it is not opened");
        return null;
    }

    // A video address without a scheme is a local file, found as the asset's other files are; addresses ("https://...")
    // go to the player as given, which checks them.
    private string? VideoAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Contains("://", StringComparison.Ordinal)) return url;
        return LocalFile("video", url) ?? "";
    }

    // ---- video step ----

    /// <summary>The video step: a hidden player preparing the asset's video; done at once, whether or not the video
    /// can be prepared. A player that cannot be made is logged and the step still counts as done.</summary>
    public void createVideoPlayer()
    {
        try
        {
            if (mainController is null) throw new InvalidOperationException("the asset's video player has no controller to come from");
            var player = mainController.CreateVideoPlayer();
            asset.VideoPlayer = player;
            player.Init(VideoAddress(asset.VideoURL));
            player.SceneObject.SetActive(false);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        finally
        {
            isVideoReady = true;
        }
    }
}
