using System.Collections;
using System.Globalization;
using System.Text;
using Corvane.Engine;
using Corvane.View.Host;
using Corvane.View.Model;

namespace Corvane.View.AR;

/// <summary>The host-facing controller of an iOS build: the host bridge, with JSON nulls skipped rather than failing,
/// and the reference-image list that goes to the tracking service after every AR asset update that leaves load jobs.
/// The anchor events, face copies and placer join with the simulated iOS tracking service.</summary>
public class CVARKitController : CVMainController
{
    /// <summary>Copied once per face anchor.</summary>
    public SceneObject? glassesTemplate;

    private readonly Dictionary<string, SceneObject> glasses = new(StringComparer.Ordinal);

    /// <summary>The reference-image list last written into the run configuration; null before the first.</summary>
    public string? ReferenceImageList { get; private set; }

    /// <summary>How often tracking was restarted (with reset and anchor removal).</summary>
    public int TrackingRestarts { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        jsonSettings = NullHandling.Ignore;
    }

    protected override void Start()
    {
        StartTask(nameof(Load));
        restartTracking();
    }

    protected override void Update()
    {
        base.Update();
    }

    protected override IEnumerator loadAssets(List<CVARAssetLoadJob> jobs, List<CVARAsset> assets) =>
        runLoadJobs(jobs, assets, job =>
        {
            if (job.Asset.ThumbnailTexture is null) _ = job.loadThumbnail();
            else job.areTexturesLoaded = true;
        });

    /// <summary>Registers as the base does; when jobs are pending, sends the reference-image list of the new jobs'
    /// assets, then the loaded map and geo assets.</summary>
    public override void registerARAssets(List<CVARAsset> newAssets, List<CVARAssetLoadJob> jobs, List<CVARAsset> assets, CVARAssetType type)
    {
        base.registerARAssets(newAssets, jobs, assets, type);
        if (jobs.Count == 0) return;
        var listed = new List<CVARAsset>();
        foreach (var job in jobs) listed.Add(job.Asset);
        listed.AddRange(mapARAssets);
        listed.AddRange(geoARAssets);
        sendReferenceImages(buildReferenceImageList(listed));
    }

    /// <summary>UUID, picture path and printed width of every asset that has both a picture path and a picture name,
    /// all joined by ",".</summary>
    public static string buildReferenceImageList(IEnumerable<CVARAsset> assets)
    {
        var text = new StringBuilder();
        foreach (var asset in assets)
        {
            if (string.IsNullOrEmpty(asset.TargetImagePath) || string.IsNullOrEmpty(asset.TargetImage)) continue;
            if (text.Length > 0) text.Append(',');
            text.Append(asset.UUID).Append(',').Append(asset.TargetImagePath).Append(',')
                .Append(asset.TargetImageWidth.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>Writes the list into the run configuration and restarts tracking with it.</summary>
    public void sendReferenceImages(string text)
    {
        ReferenceImageList = text;
        TrackingRestarts++;
    }

    /// <summary>Restarts tracking with the configuration unchanged.</summary>
    public void restartTracking() => TrackingRestarts++;

    /// <summary>No notification goes to an iOS host.</summary>
    public static void SendMessageToIOS(string text)
    {
    }
}
