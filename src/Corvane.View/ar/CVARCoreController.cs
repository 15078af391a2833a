using System.Collections;
using Corvane.Engine.Android;
using Corvane.Engine.AR.Android;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Controls;
using Corvane.Engine.Gui;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Tasks;
using Corvane.Engine.Timing;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.View.AR;

/// <summary>The host-facing controller of an Android build: the host bridge plus what talks to the Android tracking
/// service. Before the first frame it starts the load loop and tells the host activity "Started". Each frame it keeps
/// the screen awake while tracking and shows a tracking error once as a toast; while the service tracks it puts the
/// AR asset named by each recognised picture onto the picture (relocalising the route on a map asset's picture),
/// shows new planes, moves the placer to where the camera's forward ray meets the world, and fills the point-cloud
/// mesh. A decoded target picture is added to the service's picture database on a worker.</summary>
public class CVARCoreController : CVMainController
{
    /// <summary>The Java class of the host activity that receives notifications.</summary>
    public const string ActivityClassName = "pro.melvatori.corvane3dengine.CVARActivity";
    /// <summary>The notification sent once the view has started.</summary>
    public const string StartedMessage = "Started";
    /// <summary>The toast when the camera may not be used.</summary>
    public const string CameraPermissionToast = "Camera permission is needed to run this application.";
    /// <summary>The toast for any other error of the tracking service.</summary>
    public const string ConnectionToast = "ARCore encountered a problem connecting.  Please start the app again.";
    /// <summary>Seconds a short toast stays on screen.</summary>
    public const float ToastSeconds = 2f;
    private const int PointCapacity = 61440;
    private const float PlacerRayLength = 100f; // metres
    private const int IdleSleepSeconds = 15;

    /// <summary>The Android tracking service; its configuration holds the reference-image database.</summary>
    public AndroidTrackingSession? ARCoreSession;
    /// <summary>Template of the visualiser made per recognised picture.</summary>
    public SceneObject? augmentedImageVisualizerTemplate;
    /// <summary>Hint to bring a reference picture into view.</summary>
    public SceneObject? fitToScanOverlay;
    /// <summary>Template of the visualiser made per detected plane.</summary>
    public SceneObject? detectedPlaneTemplate;

    private Dictionary<int, TrackedImageVisualizer> imageVisualizers = new();
    private List<TrackedImage> updatedImages = new();
    private List<DetectedPlane> newPlanes = new();
    private int maxPointCount;
    private Mesh? pointCloudMesh;
    private Vector3[] pointBuffer = Array.Empty<Vector3>();
    private int[] pointIndices = Array.Empty<int>();
    // The point cloud mesh's version after it was last filled here; another version means someone else changed it.
    private int filledVersion = -1;

    // The toast on screen: its text and the engine time it was shown.
    private string? toastText;
    private float toastShownAt;

    /// <summary>Whether the tracking service's state is tracking.</summary>
    protected virtual bool IsTrackingServiceTracking => ARCoreSession is { IsDestroyed: false } session && session.Status == AndroidSessionStatus.Tracking;

    /// <summary>The visualisers of the pictures tracked, by database index.</summary>
    public IReadOnlyDictionary<int, TrackedImageVisualizer> ImageVisualizers => imageVisualizers;

    /// <summary>The mesh the point cloud is drawn in; null before the first frame or without a mesh component.</summary>
    public Mesh? PointCloudMesh => pointCloudMesh;

    /// <summary>The toast on screen now, or null.</summary>
    public string? VisibleToast => toastText is not null && Clock.Current.Time - toastShownAt < ToastSeconds ? toastText : null;

    protected override void Awake()
    {
        base.Awake();
        imageVisualizers = new Dictionary<int, TrackedImageVisualizer>();
        updatedImages = new List<TrackedImage>();
        newPlanes = new List<DetectedPlane>();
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
        CheckSessionLifecycle();
        if (!IsTrackingServiceTracking) return;
        UpdateAugmentedImages();
        UpdatePlanesAndPlacer();
        UpdatePointCloud();
    }

    protected override void OnGUI()
    {
        base.OnGUI();
        if (VisibleToast is not { } text) return;
        float width = Screen.Width * 0.9f, height = 80f;
        ImmediateGui.Box(new Rect((Screen.Width - width) / 2f, Screen.Height - height * 2f, width, height), text);
    }

    /// <summary>Places geo AR points only while the tracking service tracks.</summary>
    public override void placeGeoARPoints()
    {
        if (IsTrackingServiceTracking) base.placeGeoARPoints();
    }

    // ---- per frame ----

    /// <summary>Keeps the screen awake while tracking (else it dims after 15 seconds), and shows the first tracking
    /// error as a toast. The view goes on: tracking that recovers is used again.</summary>
    private void CheckSessionLifecycle()
    {
        bool tracking = IsTrackingServiceTracking;
        Screen.SleepTimeout = tracking ? Screen.NeverSleep : IdleSleepSeconds;
        if (isQuitting || ARCoreSession is not { IsDestroyed: false } session) return;
        switch (session.Status)
        {
            case AndroidSessionStatus.ErrorPermissionNotGranted:
                showAndroidToast(CameraPermissionToast);
                break;
            case AndroidSessionStatus.FatalError:
            case AndroidSessionStatus.ErrorApkNotAvailable:
            case AndroidSessionStatus.ErrorSessionConfigurationNotSupported:
                showAndroidToast(ConnectionToast);
                break;
            default:
                return;
        }
        isQuitting = true;
    }

    private void UpdateAugmentedImages()
    {
        var session = ARCoreSession!;
        session.GetUpdatedImages(updatedImages);
        foreach (TrackedImage image in updatedImages)
        {
            imageVisualizers.TryGetValue(image.DatabaseIndex, out TrackedImageVisualizer? visualizer);
            if (image.TrackingState == TrackableState.Tracking && visualizer is null && augmentedImageVisualizerTemplate is not null)
            {
                TrackingAnchor anchor = image.CreateAnchor(image.CenterPose);
                SceneObject copy = SceneObject.Instantiate(augmentedImageVisualizerTemplate, anchor.Transform);
                visualizer = copy.GetComponent<TrackedImageVisualizer>() ?? copy.AddComponent<TrackedImageVisualizer>();
                visualizer.Image = image;
                imageVisualizers[image.DatabaseIndex] = visualizer;
            }
            else if (image.TrackingState == TrackableState.Stopped && visualizer is not null)
            {
                imageVisualizers.Remove(image.DatabaseIndex);
                SceneObject.Destroy(visualizer.SceneObject);
            }

            if (image.TrackingState == TrackableState.Tracking)
            {
                AttachAssetsToImage(mapARAssets, image);
                AttachAssetsToImage(geoARAssets, image);
            }
            else if (image.TrackingState == TrackableState.Stopped)
            {
                DetachAssetsFromImage(mapARAssets, image);
                DetachAssetsFromImage(geoARAssets, image);
            }
        }

        if (fitToScanOverlay is null) return;
        bool anyTracked = false;
        foreach (TrackedImageVisualizer v in imageVisualizers.Values)
        {
            if (v.Image?.TrackingState == TrackableState.Tracking) anyTracked = true;
        }
        fitToScanOverlay.SetActive(!anyTracked);
    }

    /// <summary>Moves the first asset of <paramref name="assets"/> named like the picture onto the picture's centre,
    /// shows it (its video scaled to the picture and started), and relocalises the route on a map asset's point.</summary>
    private void AttachAssetsToImage(List<CVARAsset> assets, TrackedImage image)
    {
        // The anchor is asked for at every call; it serves only this call's pose and goes at the end of the frame, so
        // the frames of tracking leave no anchors behind.
        TrackingAnchor anchor = image.CreateAnchor(image.CenterPose);
        SceneObject.Destroy(anchor.SceneObject);
        CVARAsset? asset = assets.Find(a => string.Equals(a.UUID, image.Name, StringComparison.Ordinal));
        if (asset is null) return;
        Transform pose = anchor.Transform;
        showTrackedAsset(asset, pose.Position, pose.Rotation, new CVAnchorPose(pose), rememberPicture: true);
    }

    private void DetachAssetsFromImage(List<CVARAsset> assets, TrackedImage image)
    {
        CVARAsset? asset = assets.Find(a => string.Equals(a.UUID, image.Name, StringComparison.Ordinal));
        if (asset is null) return;
        asset.IsTracking = false;
        if (SceneObject.IsAlive(asset.BundleObject)) asset.BundleObject!.SetActive(false);
        if (SceneObject.IsAlive(asset.VideoPlayer))
        {
            asset.VideoPlayer!.Rewind();
            asset.VideoPlayer.SceneObject.SetActive(false);
        }
    }

    /// <summary>The detected plane straight below <paramref name="above"/>, within its outline.</summary>
    public override float? trackedFloorHeight(Vector3 above)
    {
        if (ARCoreSession is not { IsDestroyed: false } session) return null;
        return session.Raycast(above, Vector3.Down, PlacerRayLength, RaycastTargets.PlaneWithinPolygon, out TrackingHit? hit)
            ? hit!.Pose.Position.Y : null;
    }

    private void UpdatePlanesAndPlacer()
    {
        var session = ARCoreSession!;
        session.GetNewPlanes(newPlanes);
        foreach (DetectedPlane plane in newPlanes)
        {
            if (detectedPlaneTemplate is null) break;
            SceneObject copy = SceneObject.Instantiate(detectedPlaneTemplate, Vector3.Zero, Quaternion.Identity, Transform);
            copy.GetComponent<TrackedPlaneVisualizer>()?.Initialize(plane);
        }

        if (firstPersonCamera is null) return;
        Transform eye = firstPersonCamera.Transform;
        if (!session.Raycast(eye.Position, eye.Forward, PlacerRayLength,
                RaycastTargets.PlaneWithinPolygon | RaycastTargets.FeaturePointWithSurfaceNormal, out TrackingHit? hit)) return;
        if (ensurePlacer() is not { } placer) return;
        placer.Position = hit!.Pose.Position;
    }

    private void UpdatePointCloud()
    {
        PointCloud cloud = ARCoreSession!.PointCloud;
        if (!cloud.IsUpdatedThisFrame || pointCloudMesh is null) return;
        // The service never sends more than the buffer holds; a larger cloud is cut to it.
        int count = Math.Min(cloud.PointCount, pointBuffer.Length);
        // A still phone sees the same points frame after frame: the mesh (and what is drawn) then stays as it is.
        bool changed = count != pointIndices.Length || pointCloudMesh.Version != filledVersion;
        for (int i = 0; i < count; i++)
        {
            Vector3 point = cloud.GetPoint(i);
            if (point.X == pointBuffer[i].X && point.Y == pointBuffer[i].Y && point.Z == pointBuffer[i].Z) continue;
            pointBuffer[i] = point;
            changed = true;
        }
        if (!changed) return;
        // The index list is 0 .. count - 1 whatever the points are: it is made again only when the count changes.
        if (pointIndices.Length != count)
        {
            pointIndices = new int[count];
            for (int i = 0; i < count; i++) pointIndices[i] = i;
        }
        pointCloudMesh.Clear();
        pointCloudMesh.Vertices = pointBuffer;
        pointCloudMesh.SetIndices(pointIndices, MeshTopology.Points);
        filledVersion = pointCloudMesh.Version;
    }

    // ---- asset loading and registration ----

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
        StartTask(TextureLoadRoutine(job));
    }

    private IEnumerator TextureLoadRoutine(CVARAssetLoadJob job)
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
    /// <c>UUID</c>, on a worker; from the next frame on the service looks for it. Nothing to do without a decoded
    /// picture; a refused addition (no name, a width that is not positive) is logged and adds nothing.</summary>
    public void startImageRegistration(CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.TargetImageTexture is null) return;
        if (ARCoreSession is not { IsDestroyed: false } session)
        {
            EngineLog.Warning("startImageRegistration: there is no tracking session; the picture of asset " + asset.UUID + " is not registered");
            return;
        }
        ReferenceImageDatabase database = session.Configuration.ImageDatabase;
        string? name = asset.UUID;
        Texture2D picture = asset.TargetImageTexture;
        float width = asset.TargetImageWidth;
        Task<int> adding = Task.Run(() => database.AddImage(name!, picture, width));
        StartTask(AwaitRegistration(adding, name));
    }

    private static IEnumerator AwaitRegistration(Task<int> adding, string? name)
    {
        yield return new WaitUntil(() => adding.IsCompleted);
        if (adding.IsFaulted)
        {
            EngineLog.Error("startImageRegistration: the picture of asset " + name + " was not added: " + adding.Exception!.GetBaseException().Message);
        }
    }

    // ---- Android bridge ----

    /// <summary>Sends <paramref name="text"/> to the host activity; the handle is released whether the call succeeds or
    /// throws, and a throw reaches the caller.</summary>
    public static void SendMessageToAndroid(string text)
    {
        using var activity = new JavaClassHandle(ActivityClassName);
        activity.CallStatic("receiveMessage", text);
    }

    /// <summary>Shows <paramref name="text"/> briefly: written to the engine log and shown at the bottom of the screen
    /// by the controller for <see cref="ToastSeconds"/>. Without a controller only the log has it.</summary>
    public static void showAndroidToast(string text)
    {
        EngineLog.Warning(text);
        if (MainController is CVARCoreController { IsDestroyed: false } controller)
        {
            controller.toastText = text;
            controller.toastShownAt = Clock.Current.Time;
        }
    }
}
