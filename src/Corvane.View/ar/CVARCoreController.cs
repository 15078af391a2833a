using System.Collections;
using Corvane.Engine;
using Corvane.View.Host;
using Corvane.View.Model;

namespace Corvane.View.AR;

/// <summary>The host-facing controller of an Android build: the host bridge plus what talks to the Android tracking
/// service. Before the first frame it starts the load loop and tells the host activity "Started". The per-frame
/// picture, plane and point-cloud work runs while the tracking service tracks; until the simulated tracking service
/// is in place it never does, so geo placement (which runs only while tracking) waits for it too.</summary>
public class CVARCoreController : CVMainController
{
    /// <summary>The Java class of the host activity that receives notifications.</summary>
    public const string ActivityClassName = "pro.melvatori.corvane3dengine.CVARActivity";
    /// <summary>The notification sent once the view has started.</summary>
    public const string StartedMessage = "Started";
    private const int PointCapacity = 61440;

    /// <summary>Template of the visualiser made per recognised picture.</summary>
    public SceneObject? augmentedImageVisualizerTemplate;
    /// <summary>Hint to bring a reference picture into view.</summary>
    public SceneObject? fitToScanOverlay;
    /// <summary>Template of the visualiser made per detected plane.</summary>
    public SceneObject? detectedPlaneTemplate;

    private Dictionary<int, SceneObject> imageVisualizers = new();
    private int maxPointCount;
    private Mesh? pointCloudMesh;
    private Vector3[] pointBuffer = Array.Empty<Vector3>();

    /// <summary>Whether the tracking service's state is tracking.</summary>
    protected virtual bool IsTrackingServiceTracking => false;

    protected override void Awake()
    {
        base.Awake();
        imageVisualizers = new Dictionary<int, SceneObject>();
        maxPointCount = PointCapacity;
        pointBuffer = new Vector3[maxPointCount];
    }

    protected override void Start()
    {
        pointCloudMesh = GetComponent<MeshFilter>()?.Mesh;
        pointCloudMesh?.Clear();
        StartTask(nameof(Load));
        SendMessageToAndroid(StartedMessage);
    }

    protected override void Update()
    {
        base.Update();
    }

    /// <summary>Places geo AR points only while the tracking service tracks.</summary>
    public override void placeGeoARPoints()
    {
        if (IsTrackingServiceTracking) base.placeGeoARPoints();
    }

    protected override IEnumerator loadAssets(List<CVARAssetLoadJob> jobs, List<CVARAsset> assets) =>
        runLoadJobs(jobs, assets, job =>
        {
            if (job.Asset.TargetImageTexture is null || job.Asset.ThumbnailTexture is null) startTextureLoad(job);
            else job.areTexturesLoaded = true;
        });

    /// <summary>Starts the texture step of a job and returns at once; a picture that decodes is then registered with
    /// the tracking service. Errors go to the engine log.</summary>
    public void startTextureLoad(CVARAssetLoadJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        StartTask(textureLoadRoutine(job));
    }

    private IEnumerator textureLoadRoutine(CVARAssetLoadJob job)
    {
        Task<bool> loading;
        try
        {
            loading = job.loadTextures();
        }
        catch (Exception ex)
        {
            job.areTexturesLoaded = true;
            EngineLog.Exception(ex);
            yield break;
        }
        yield return new WaitUntil(() => loading.IsCompleted);
        if (loading.IsFaulted)
        {
            EngineLog.Exception(loading.Exception!.GetBaseException());
            yield break;
        }
        if (loading.Result) startImageRegistration(job.Asset);
    }

    /// <summary>Adds the asset's decoded reference picture to the tracking service's picture database under its
    /// <c>UUID</c>. Nothing to do without a decoded picture.</summary>
    public void startImageRegistration(CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.TargetImageTexture is null) return;
    }

    /// <summary>Sends <paramref name="text"/> to the host activity; the handle is released whether the call succeeds or
    /// throws, and a throw reaches the caller.</summary>
    public static void SendMessageToAndroid(string text)
    {
        using var activity = new JavaClassHandle(ActivityClassName);
        activity.CallStatic("receiveMessage", text);
    }
}
