using System.Collections;
using System.Globalization;
using System.Text;
using Corvane.Engine.AR.Ios;
using Corvane.Engine.Controls;
using Corvane.Engine.Json;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.View.AR;

/// <summary>The host-facing controller of an iOS build: the host bridge, with JSON nulls skipped rather than failing,
/// driven by the iOS tracking service's anchor events. An image anchor puts every AR asset named like its picture onto
/// it (relocalising the route on a map asset's picture); its removal releases those assets. A face anchor carries a
/// copy of <see cref="glassesTemplate"/>. Each frame the placer goes where the screen centre meets a plane. After
/// every AR asset update that leaves load jobs the reference-image list goes to the service, which restarts tracking.</summary>
public class CVARKitController : CVMainController
{
    private const IosRunOptions RestartOptions = IosRunOptions.ResetTracking | IosRunOptions.RemoveExistingAnchors;

    /// <summary>Builds the run configuration from its scene settings.</summary>
    public IosCameraManager? ARCameraManager;
    /// <summary>Copied once per face anchor.</summary>
    public SceneObject? glassesTemplate;

    private readonly Dictionary<string, SceneObject> glasses = new(StringComparer.Ordinal);
    private bool subscribed;

    /// <summary>The reference-image list last written into the run configuration; null before the first.</summary>
    public string? ReferenceImageList { get; private set; }

    /// <summary>How often tracking was restarted (with reset and anchor removal).</summary>
    public int TrackingRestarts { get; private set; }

    /// <summary>The face copies, by face anchor identifier.</summary>
    public IReadOnlyDictionary<string, SceneObject> Glasses => glasses;

    protected override void Awake()
    {
        base.Awake();
        jsonSettings = NullHandling.Ignore;
        IosTracking.FaceAnchorAdded += OnAnchorAdded;
        IosTracking.FaceAnchorUpdated += OnAnchorUpdated;
        IosTracking.FaceAnchorRemoved += OnAnchorRemoved;
        IosTracking.ImageAnchorAdded += OnImageAnchorUpdated;
        IosTracking.ImageAnchorUpdated += OnImageAnchorUpdated;
        IosTracking.ImageAnchorRemoved += OnImageAnchorRemoved;
        subscribed = true;
    }

    protected override void Start()
    {
        StartTask(nameof(Load));
        restartTracking();
    }

    protected override void Update()
    {
        base.Update();
        UpdatePlacer();
    }

    // The view ends (or its scene is loaded again) when this object goes: the service's events are static, so the
    // subscriptions must not outlive it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!subscribed) return;
        subscribed = false;
        IosTracking.FaceAnchorAdded -= OnAnchorAdded;
        IosTracking.FaceAnchorUpdated -= OnAnchorUpdated;
        IosTracking.FaceAnchorRemoved -= OnAnchorRemoved;
        IosTracking.ImageAnchorAdded -= OnImageAnchorUpdated;
        IosTracking.ImageAnchorUpdated -= OnImageAnchorUpdated;
        IosTracking.ImageAnchorRemoved -= OnImageAnchorRemoved;
    }

    protected override IEnumerator loadAssets(List<CVARAssetLoadJob> jobs, List<CVARAsset> assets) =>
        runLoadJobs(jobs, assets, job =>
        {
            if (job.Asset.ThumbnailTexture is null) _ = job.loadThumbnail();
            else job.areTexturesLoaded = true;
        });

    // ---- image anchors ----

    private void OnImageAnchorUpdated(ImageAnchor anchor)
    {
        AttachAssetsToImageAnchor(anchor, mapARAssets);
        AttachAssetsToImageAnchor(anchor, geoARAssets);
    }

    /// <summary>Moves every asset of <paramref name="assets"/> named like the anchor's picture onto the anchor, shows
    /// it (its video scaled to the picture and started) and relocalises the route on a map asset's point.</summary>
    private void AttachAssetsToImageAnchor(ImageAnchor anchor, List<CVARAsset> assets)
    {
        Vector3 position = RightHandedMatrix.Position(anchor.Transform);
        Quaternion rotation = RightHandedMatrix.Rotation(anchor.Transform);
        foreach (CVARAsset asset in assets.ToArray())
        {
            if (!string.Equals(asset.UUID, anchor.ReferenceImageName, StringComparison.Ordinal)) continue;
            showTrackedAsset(asset, position, rotation, new CVAnchorPose(anchor.Transform), rememberPicture: false);
        }
    }

    private void OnImageAnchorRemoved(ImageAnchor anchor)
    {
        // Collected first: releasing takes the asset out of the very lists being walked.
        var matches = new List<CVARAsset>();
        foreach (CVARAsset asset in mapARAssets)
        {
            if (string.Equals(asset.UUID, anchor.ReferenceImageName, StringComparison.Ordinal)) matches.Add(asset);
        }
        foreach (CVARAsset asset in geoARAssets)
        {
            if (string.Equals(asset.UUID, anchor.ReferenceImageName, StringComparison.Ordinal)) matches.Add(asset);
        }
        foreach (CVARAsset asset in matches) releaseARAsset(asset);
    }

    // ---- face anchors ----

    // A second added event for a face already carrying glasses moves those glasses rather than making more.
    private void OnAnchorAdded(FaceAnchor anchor)
    {
        if (glasses.TryGetValue(anchor.Identifier, out SceneObject? held) && SceneObject.IsAlive(held))
        {
            held!.Transform.SetPositionAndRotation(RightHandedMatrix.Position(anchor.Transform), RightHandedMatrix.Rotation(anchor.Transform));
            return;
        }
        if (glassesTemplate is null) return;
        SceneObject copy = Instantiate(glassesTemplate);
        copy.Transform.SetPositionAndRotation(RightHandedMatrix.Position(anchor.Transform), RightHandedMatrix.Rotation(anchor.Transform));
        copy.SetActive(true);
        glasses[anchor.Identifier] = copy;
    }

    // Updates and removals of a face without glasses are ignored.
    private void OnAnchorUpdated(FaceAnchor anchor)
    {
        if (!glasses.TryGetValue(anchor.Identifier, out SceneObject? copy) || !SceneObject.IsAlive(copy)) return;
        if (copy!.ActiveSelf != anchor.IsTracked) copy.SetActive(anchor.IsTracked);
        if (anchor.IsTracked)
        {
            copy.Transform.SetPositionAndRotation(RightHandedMatrix.Position(anchor.Transform), RightHandedMatrix.Rotation(anchor.Transform));
        }
    }

    private void OnAnchorRemoved(FaceAnchor anchor)
    {
        if (!glasses.Remove(anchor.Identifier, out SceneObject? copy)) return;
        if (SceneObject.IsAlive(copy)) SceneObject.Destroy(copy);
    }

    // ---- placer ----

    /// <summary>The tracked plane seen at the bottom middle of the camera's picture (the floor in front of the user's
    /// feet, the nearest ray down the service's hit test offers), when it lies below <paramref name="above"/>.</summary>
    public override float? trackedFloorHeight(Vector3 above)
    {
        foreach (IosHitTestResult result in IosTracking.HitTest(new Vector2(0.5f, 0f), IosHitTestResultType.ExistingPlane))
        {
            float height = RightHandedMatrix.Position(result.WorldTransform).Y;
            if (height < above.Y) return height;
        }
        return null;
    }

    private void UpdatePlacer()
    {
        if (firstPersonCamera is null || firstPersonCamera.IsDestroyed) return;
        var centre = new Vector3(Screen.Width / 2, Screen.Height / 2, 0f);
        Vector3 viewport = firstPersonCamera.ScreenToViewportPoint(centre);
        List<IosHitTestResult> results = IosTracking.HitTest(new Vector2(viewport.X, viewport.Y), IosHitTestResultType.ExistingPlaneUsingExtent);
        foreach (IosHitTestResult result in results)
        {
            if (ensurePlacer() is not { } placer) return;
            placer.SetPositionAndRotation(RightHandedMatrix.Position(result.WorldTransform), RightHandedMatrix.Rotation(result.WorldTransform));
        }
    }

    // ---- reference pictures and runs ----

    /// <summary>Registers as the base does; when jobs are pending, sends the reference-image list of the new jobs'
    /// assets, the assets of the other kind's jobs still pending, then the loaded map and geo assets, each asset once.
    /// The other kind's pending jobs count because the list replaces the one before it: a map and a geo asset list
    /// sent back to back would otherwise leave only the second list's pictures, the first one's not being loaded yet.</summary>
    public override void registerARAssets(List<CVARAsset> newAssets, List<CVARAssetLoadJob> jobs, List<CVARAsset> assets, CVARAssetType type)
    {
        base.registerARAssets(newAssets, jobs, assets, type);
        if (jobs.Count == 0) return;
        var listed = new List<CVARAsset>();
        var seen = new HashSet<CVARAsset>(ReferenceEqualityComparer.Instance);
        void Add(CVARAsset asset)
        {
            if (seen.Add(asset)) listed.Add(asset);
        }
        foreach (var job in jobs) Add(job.Asset);
        foreach (var job in ReferenceEquals(jobs, mapARAssetJobs) ? geoARAssetJobs : mapARAssetJobs) Add(job.Asset);
        foreach (var asset in mapARAssets) Add(asset);
        foreach (var asset in geoARAssets) Add(asset);
        sendReferenceImages(buildReferenceImageList(listed));
    }

    /// <summary>UUID, picture file and printed width of every asset that has both a picture path and a picture name,
    /// all joined by ",". The file is the path resolved as on Android (<see cref="CVARAssetPicturePath"/>): a relative
    /// path under the streaming-assets folder; an asset whose path would leave it is left out.</summary>
    public static string buildReferenceImageList(IEnumerable<CVARAsset> assets)
    {
        var text = new StringBuilder();
        foreach (var asset in assets)
        {
            if (string.IsNullOrEmpty(asset.TargetImagePath) || string.IsNullOrEmpty(asset.TargetImage)) continue;
            if (CVARAssetPicturePath.resolve(asset, asset.TargetImagePath) is not { } file) continue;
            if (text.Length > 0) text.Append(',');
            text.Append(asset.UUID).Append(',').Append(file).Append(',')
                .Append(asset.TargetImageWidth.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>Writes the list into the run configuration and restarts tracking with it (reset, anchors removed).</summary>
    public void sendReferenceImages(string text)
    {
        ReferenceImageList = text;
        IosRunConfiguration configuration = RunConfiguration();
        configuration.ReferenceImageList = text ?? "";
        Run(configuration);
    }

    /// <summary>Restarts tracking with the configuration unchanged (reset, anchors removed).</summary>
    public void restartTracking() => Run(RunConfiguration());

    /// <summary>No notification goes to an iOS host.</summary>
    public static void SendMessageToIOS(string text)
    {
    }

    private IosRunConfiguration RunConfiguration() => ARCameraManager is { IsDestroyed: false } manager ? manager.GetRunConfiguration() : new IosRunConfiguration();

    private void Run(IosRunConfiguration configuration)
    {
        TrackingRestarts++;
        IosTracking.Run(configuration, RestartOptions);
    }
}
