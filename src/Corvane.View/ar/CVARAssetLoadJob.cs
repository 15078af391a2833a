using Corvane.Engine;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.UI;

namespace Corvane.View.AR;

/// <summary>Loads one AR asset in three steps (textures, model, video); each step ends by setting its flag, also when it
/// fails, so the load loop that waits for the flags never waits for a step that has failed. The job only refers to
/// its asset and controller; it owns nothing.</summary>
public sealed class CVARAssetLoadJob
{
    public const string BundleFailedMessage = "Failed to load AssetBundle!";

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

    /// <summary>The Android texture step: reference picture and preview. Picture decoding lands with the media
    /// service; until then nothing is decoded, the step counts as done and the result is false.</summary>
    public Task<bool> loadTextures()
    {
        areTexturesLoaded = true;
        return Task.FromResult(false);
    }

    /// <summary>The iOS texture step: the preview only; as <see cref="loadTextures"/> until pictures decode.</summary>
    public Task<bool> loadThumbnail()
    {
        areTexturesLoaded = true;
        return Task.FromResult(false);
    }

    /// <summary>The bundle step. No asset bundle can be read yet: the failure is logged, the asset keeps no model, and
    /// the step counts as done.</summary>
    public void loadBundle()
    {
        EngineLog.Log(BundleFailedMessage);
        isBundleLoaded = true;
    }

    /// <summary>The video step: a hidden player preparing the asset's video; done at once.</summary>
    public void createVideoPlayer()
    {
        try
        {
            if (mainController is not null)
            {
                var player = mainController.CreateVideoPlayer();
                asset.VideoPlayer = player;
                player.Init(asset.VideoURL);
                player.SceneObject.SetActive(false);
            }
        }
        finally
        {
            isVideoReady = true;
        }
    }
}
