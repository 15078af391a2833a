using System.Collections;
using Corvane.Engine.Json;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Sensors;
using Corvane.Engine.Tasks;
using Corvane.Engine.Timing;
using Corvane.View.AR;
using Corvane.View.Model;
using Corvane.View.Route;
using Corvane.View.Scene;
using Corvane.View.UI;

namespace Corvane.View.Host;

/// <summary>The one scene component through which the host application drives the view. The host calls its public
/// commands by name, each with one text argument; the controller parses the text into records, keeps them and hands
/// them on (the building and route to the building component, the route to the route controller, AR points into its
/// own lists, AR asset lists into load jobs that the load loop works off). The platform controllers derive from it.
/// <para>Every command reads its whole text before it changes anything: a text that does not read, or is the JSON
/// null, changes nothing and leaves an error in the engine log. AR points and assets are identified by their
/// <c>Id</c> alone: an update list changes membership only, never the values of a record already held.</para></summary>
public abstract partial class CVMainController : Behaviour
{
    /// <summary>Marker switched on at wake-up when the interface is in debug mode.</summary>
    public Transform? northPosTest;
    /// <summary>The AR camera; moved by <see cref="UpdateUserPosition"/> on a floor change.</summary>
    public Camera? firstPersonCamera;
    /// <summary>The interface hub.</summary>
    public CVUIController? uiController;
    /// <summary>The AR route.</summary>
    public CVRouteController? routeController;
    /// <summary>North alignment and geo placement.</summary>
    public CVGeoController? geoController;
    /// <summary>The building component.</summary>
    public CVBuildingNode? buildingNode;
    /// <summary>The map AR point of the asset last attached to a recognised picture.</summary>
    public CVMapARPoint? lastTrackedMapARPoint;
    /// <summary>Parent of every object made by <see cref="Instantiate"/>.</summary>
    public Transform? world;
    /// <summary>The placer marker's template.</summary>
    public SceneObject? placerTemplate;
    /// <summary>The placer marker in the scene; may be unset.</summary>
    public Transform? placerTransform;
    /// <summary>Template of every video player.</summary>
    public CVVideoPlayer? mediaPlayerTemplate;
    /// <summary>The list read by the last accepted <see cref="UpdateMapARPoints"/>.</summary>
    [NonSerialized] public List<CVMapARPoint>? incomingMapARPoints;
    /// <summary>The current map AR points.</summary>
    [NonSerialized] public List<CVMapARPoint> mapARPoints = new();
    /// <summary>The list read by the last accepted <see cref="UpdateGeoARPoints"/>.</summary>
    [NonSerialized] public List<CVGeoARPoint>? incomingGeoARPoints;
    /// <summary>The current geo AR points.</summary>
    [NonSerialized] public List<CVGeoARPoint> geoARPoints = new();
    /// <summary>The list read by the last accepted <see cref="UpdateMapARAssets"/>.</summary>
    [NonSerialized] public List<CVARAsset>? incomingMapARAssets;
    /// <summary>The loaded map AR assets.</summary>
    [NonSerialized] public List<CVARAsset> mapARAssets = new();
    /// <summary>Load jobs of map AR assets not yet loaded.</summary>
    [NonSerialized] public List<CVARAssetLoadJob> mapARAssetJobs = new();
    /// <summary>The list read by the last accepted <see cref="UpdateGeoARAssets"/>.</summary>
    [NonSerialized] public List<CVARAsset>? incomingGeoARAssets;
    /// <summary>The loaded geo AR assets.</summary>
    [NonSerialized] public List<CVARAsset> geoARAssets = new();
    /// <summary>Load jobs of geo AR assets not yet loaded.</summary>
    [NonSerialized] public List<CVARAssetLoadJob> geoARAssetJobs = new();
    /// <summary>The last position given by <see cref="UpdateUserPosition"/>; null until the first.</summary>
    [NonSerialized] public CVGraphPoint? userPosition;
    /// <summary>The building given by <see cref="UpdateBuilding"/>; null until the first.</summary>
    [NonSerialized] public CVBuilding? building;
    /// <summary>How every command's reader treats JSON nulls: they fail the read, except on iOS, which skips them.</summary>
    [NonSerialized] public NullHandling jsonSettings = NullHandling.Fail;
    private Texture2D? detectedImage;
    private List<CVRouteInfo>? routeInfoList;
    /// <summary>Set by the Android controller once it has shown a tracking-service error; never cleared.</summary>
    [NonSerialized] public bool isQuitting;
    /// <summary>Map AR asset jobs are pending or loading: the map point and asset commands are dropped.</summary>
    [NonSerialized] public bool isLoadingMapARAssets;
    /// <summary>Geo AR asset jobs are pending or loading: the geo point and asset commands are dropped.</summary>
    [NonSerialized] public bool isLoadingGeoARAssets;
    /// <summary>Set by <see cref="Pause"/>; holds the load loop at the start of its next cycle.</summary>
    [NonSerialized] public bool isPaused;

    // Share of the remaining gap to its target scale a video closes each second of fixed steps.
    private const float VideoEasingRate = 2.7f;
    private const float HalfSecond = 0.5f;
    private const float NorthLineMarkerScale = 0.1f;
    private const float NorthLineWidth = 1.5f;

    /// <summary>The controller instance of the current world, set when it wakes.</summary>
    public static CVMainController? MainController
    {
        get => WorldSingleton<CVMainController>.Get();
        private set => WorldSingleton<CVMainController>.Set(value);
    }

    /// <summary>The reference picture of the asset last attached to a recognised picture.</summary>
    public Texture2D? lastDetectedImage => detectedImage;

    /// <summary>The route segments given by <see cref="UpdateRouteInfoPoints"/>; null until the first.</summary>
    public List<CVRouteInfo>? routeInfos => routeInfoList;

    public Transform? NorthPosTest => northPosTest;

    public void setLastDetectedImage(Texture2D? texture) => detectedImage = texture;

    // ---- lifecycle and virtual slots ----

    /// <summary>Makes this the controller, makes the empty lists, switches on the compass, gyroscope and location
    /// service, and shows the north marker in debug mode. Subclasses call this first.</summary>
    protected override void Awake()
    {
        MainController = this;
        mapARPoints = new List<CVMapARPoint>();
        geoARPoints = new List<CVGeoARPoint>();
        mapARAssets = new List<CVARAsset>();
        geoARAssets = new List<CVARAsset>();
        jsonSettings = NullHandling.Fail;
        mapARAssetJobs = new List<CVARAssetLoadJob>();
        geoARAssetJobs = new List<CVARAssetLoadJob>();
        DeviceSensors.CompassEnabled = true;
        DeviceSensors.GyroscopeEnabled = true;
        DeviceSensors.StartLocationService();
        if (uiController is not null && uiController.DebugMode && northPosTest is not null)
        {
            northPosTest.SceneObject.SetActive(true);
        }
    }

    protected override void Update()
    {
    }

    /// <summary>Works off one job list, appending the loaded assets to the asset list.</summary>
    protected abstract IEnumerator loadAssets(List<CVARAssetLoadJob> jobs, List<CVARAsset> assets);

    /// <summary>The height of the floor the tracking has found under <paramref name="above"/>; null while it knows of
    /// none. Geo AR content stands on it.</summary>
    public virtual float? trackedFloorHeight(Vector3 above) => null;

    /// <summary>Places every geo AR point that has no object yet with the loaded geo AR asset it names; while the north
    /// marker is shown (debug mode) also redraws a line from the controller towards north.</summary>
    public virtual void placeGeoARPoints()
    {
        if (geoController is null) return;
        foreach (var point in geoARPoints.ToArray())
        {
            if (point is null || SceneObject.IsAlive(point.GeoARPointObject)) continue;
            var asset = findARAssetById(point.AssetId);
            if (asset is not null) geoController.PlaceAssetAtPoint(point, asset);
        }
        if (northPosTest is null || !northPosTest.SceneObject.ActiveSelf) return;
        northPosTest.LocalScale = new Vector3(NorthLineMarkerScale, NorthLineMarkerScale, NorthLineMarkerScale);
        geoController.PlaceTest();
        for (int i = 0; i < Transform.ChildCount; i++) SceneObject.Destroy(Transform.GetChild(i).SceneObject);
        var template = routeController?.RouteLineTemplate1;
        if (template is null) return;
        var line = SceneObject.Instantiate(template);
        line.Transform.SetParent(Transform, true);
        line.ClearVertices();
        line.width = NorthLineWidth;
        line.SetVertices(new[] { Transform.Position, northPosTest.Position });
    }

    /// <summary>Gives every asset of <paramref name="newAssets"/> its type and a load job unless an asset of that
    /// <c>Id</c> is loaded already, releases every loaded asset whose <c>Id</c> the new list lacks, and sets the
    /// kind's loading flag when jobs are pending. Two records with one <c>Id</c> in the list each get a job.</summary>
    public virtual void registerARAssets(List<CVARAsset> newAssets, List<CVARAssetLoadJob> jobs, List<CVARAsset> assets, CVARAssetType type)
    {
        ArgumentNullException.ThrowIfNull(newAssets);
        ArgumentNullException.ThrowIfNull(jobs);
        ArgumentNullException.ThrowIfNull(assets);
        var loaded = new HashSet<long>();
        foreach (var b in assets) loaded.Add(b.Id);
        var incoming = new HashSet<long>();
        foreach (var a in newAssets)
        {
            if (a is null) continue;
            incoming.Add(a.Id);
            a.Type = type;
            if (!loaded.Contains(a.Id)) jobs.Add(new CVARAssetLoadJob(a));
        }
        // Collected first: releasing takes the asset out of the very list being walked.
        var stale = new List<CVARAsset>();
        foreach (var b in assets)
        {
            if (!incoming.Contains(b.Id)) stale.Add(b);
        }
        foreach (var b in stale) releaseARAsset(b);
        if (jobs.Count > 0)
        {
            if (type == CVARAssetType.GeoARAsset) isLoadingGeoARAssets = true;
            else isLoadingMapARAssets = true;
        }
    }

    // ---- host commands ----

    /// <summary>Stores the venue, gives the interface its colour and building button, and hands the venue to the
    /// building component, which draws nothing until <see cref="DrawBuilding"/>.</summary>
    public void UpdateBuilding(string? text)
    {
        if (!Read(nameof(UpdateBuilding), text, out CVBuilding parsed)) return;
        building = parsed;
        uiController?.SetBuildingColorScheme(parsed.getMapInterfaceTintColor());
        uiController?.ShowBuildingButton(true);
        var node = RequireBuildingNode();
        node.SceneObject.SetActive(true);
        node.Init(parsed);
    }

    /// <summary>Draws the building at the placer, turned by the north heading plus 180 degrees; once drawn, every
    /// later call hides it or shows it again at the placer's current position.</summary>
    public void DrawBuilding()
    {
        var node = RequireBuildingNode();
        // A placer that was destroyed counts as none: the model goes where it would without a placer.
        Transform? placer = placerTransform is not null && !placerTransform.IsDestroyed ? placerTransform : null;
        Transform reference = placer ?? placerTemplate?.Transform
            ?? throw new InvalidOperationException("DrawBuilding: the controller has neither a placer nor a placer template");
        if (node.IsBuildingPlaced)
        {
            if (node.SceneObject.ActiveSelf)
            {
                node.SceneObject.SetActive(false);
            }
            else
            {
                node.SceneObject.SetActive(true);
                node.Transform.Position = reference.Position;
            }
            return;
        }
        // Checked before drawing, so that a scene without one fails without leaving a model drawn but not placed.
        var geo = MainController?.geoController ?? geoController
            ?? throw new InvalidOperationException("DrawBuilding: the controller has no geo controller for the north heading");
        node.Draw();
        float north = geo.GetNorthHeading();
        // The placer's own tilt, as Euler angles in degrees: zero for a level placer.
        Vector3 tilt = reference.Rotation.EulerAngles;
        node.Transform.Position = reference.Position;
        node.Transform.Rotation = Quaternion.Euler(tilt.X, north + 180f, tilt.Z);
    }

    /// <summary>Stores the user's position and moves the user marker; on a change of floor (not on the first position)
    /// it also moves the camera to the point and draws the AR route for the new floor. A route drawing that fails is
    /// logged and costs nothing else: the position is stored and the marker moves all the same.</summary>
    public void UpdateUserPosition(string? text)
    {
        if (!Read(nameof(UpdateUserPosition), text, out CVGraphPoint p)) return;
        if (userPosition is not null && userPosition.FloorId != p.FloorId && building is not null)
        {
            // The camera is the phone in the user's hand: it goes to the point at a standing user's eye height, not
            // onto the floor, where the floor's route would run at the level of the eyes.
            Vector3 scene = CVGeometryUtils.graphPointToScene(p, building) + Vector3.Up * CVBuildingNode.EyeHeight;
            if (firstPersonCamera is not null) firstPersonCamera.Transform.Position = scene;
            try
            {
                routeController?.DrawRoute(p.FloorId, building, routeInfoList);
            }
            catch (Exception error) when (error is ArgumentException or InvalidOperationException)
            {
                EngineLog.Error(nameof(UpdateUserPosition) + ": the AR route was not drawn for floor "
                    + p.FloorId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + error.Message);
            }
        }
        userPosition = p;
        RequireBuildingNode().UpdateUserPosition(p);
    }

    /// <summary>Stores the route segments and redraws the route line over the model at once. The AR route follows on
    /// the next floor change or relocalisation. A route with a point the building cannot place is stored, and the
    /// line over the model is left out with a warning saying why.</summary>
    public void UpdateRouteInfoPoints(string? text)
    {
        if (!Read(nameof(UpdateRouteInfoPoints), text, out List<CVRouteInfo> list)) return;
        list.RemoveAll(segment => segment is null);
        routeInfoList = list;
        try
        {
            RequireBuildingNode().UpdateRouteInfoPoints(list);
        }
        catch (ArgumentException error)
        {
            EngineLog.Warning(nameof(UpdateRouteInfoPoints) + ": the route line over the model is not drawn: " + error.Message);
        }
    }

    /// <summary>Merges the geo AR points by <c>Id</c>; dropped while geo AR assets load.</summary>
    public void UpdateGeoARPoints(string? text)
    {
        if (DropWhileLoading(nameof(UpdateGeoARPoints), isLoadingGeoARAssets, "geo")) return;
        if (!Read(nameof(UpdateGeoARPoints), text, out List<CVGeoARPoint> list)) return;
        incomingGeoARPoints = list;
        var dropped = new List<CVGeoARPoint>();
        geoARPoints = CVIdentityMerge.Merge(geoARPoints, list, point => point.Id, dropped.Add);
        foreach (var point in dropped) ReleaseGeoPoint(point);
    }

    /// <summary>Merges the map AR points by <c>Id</c>; dropped while map AR assets load.</summary>
    public void UpdateMapARPoints(string? text)
    {
        if (DropWhileLoading(nameof(UpdateMapARPoints), isLoadingMapARAssets, "map")) return;
        if (!Read(nameof(UpdateMapARPoints), text, out List<CVMapARPoint> list)) return;
        incomingMapARPoints = list;
        mapARPoints = CVIdentityMerge.Merge(mapARPoints, list, point => point.Id, null);
    }

    /// <summary>Registers the geo AR assets; dropped while geo AR assets load.</summary>
    public void UpdateGeoARAssets(string? text)
    {
        if (DropWhileLoading(nameof(UpdateGeoARAssets), isLoadingGeoARAssets, "geo")) return;
        if (!Read(nameof(UpdateGeoARAssets), text, out List<CVARAsset> list)) return;
        incomingGeoARAssets = list;
        registerARAssets(list, geoARAssetJobs, geoARAssets, CVARAssetType.GeoARAsset);
    }

    /// <summary>Registers the map AR assets; dropped while map AR assets load.</summary>
    public void UpdateMapARAssets(string? text)
    {
        if (DropWhileLoading(nameof(UpdateMapARAssets), isLoadingMapARAssets, "map")) return;
        if (!Read(nameof(UpdateMapARAssets), text, out List<CVARAsset> list)) return;
        incomingMapARAssets = list;
        registerARAssets(list, mapARAssetJobs, mapARAssets, CVARAssetType.MapARAsset);
    }

    /// <summary>Holds (true) or releases (false) the load loop at the start of its next cycle.</summary>
    public void Pause(bool flag) => isPaused = flag;

    /// <summary>Loads the scene again from its set-up: every component, list and flag starts afresh.</summary>
    public void Reset(string? text) => SceneObject.World.ReloadScene();

    /// <summary>Ends the view; the host application keeps running.</summary>
    public void Unload(string? text) => SceneObject.World.Quit();

    // ---- operations for the other parts ----

    /// <summary>The template instantiated as a child of <see cref="world"/>.</summary>
    public SceneObject Instantiate(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return SceneObject.Instantiate(template, world);
    }

    /// <summary>A new video player from <see cref="mediaPlayerTemplate"/>, at the root of the scene.</summary>
    public CVVideoPlayer CreateVideoPlayer()
    {
        var template = mediaPlayerTemplate ?? throw new InvalidOperationException("the controller has no video player template");
        return SceneObject.Instantiate(template);
    }

    /// <summary>The first loaded geo AR asset with that <c>Id</c>; map AR assets are not searched.</summary>
    public CVARAsset? findARAssetById(long id)
    {
        foreach (var asset in geoARAssets)
        {
            if (asset.Id == id) return asset;
        }
        return null;
    }

    /// <summary>The placer, made from <see cref="placerTemplate"/> under the world when there is none or it was
    /// destroyed; null when there is neither a placer nor a template.</summary>
    protected Transform? ensurePlacer()
    {
        if (placerTransform is null || placerTransform.IsDestroyed)
        {
            if (placerTemplate is null) return null;
            placerTransform = Instantiate(placerTemplate).Transform;
        }
        return placerTransform;
    }

    /// <summary>What both tracking controllers do with an asset whose picture is tracked at the given pose: the
    /// asset is marked tracking; its model goes to the pose and shows, its map AR point becomes the last tracked one
    /// and, for a map asset, relocalises the route at <paramref name="anchorPose"/>; its video goes to the pose.
    /// With <paramref name="rememberPicture"/>, a model hidden until now makes the asset's picture the last detected one.</summary>
    protected void showTrackedAsset(CVARAsset asset, Vector3 position, Quaternion rotation, CVAnchorPose anchorPose, bool rememberPicture)
    {
        asset.IsTracking = true;
        if (SceneObject.IsAlive(asset.BundleObject))
        {
            SceneObject model = asset.BundleObject!;
            model.Transform.SetPositionAndRotation(position, rotation);
            if (!model.ActiveSelf)
            {
                model.SetActive(true);
                if (rememberPicture) setLastDetectedImage(asset.TargetImageTexture);
            }
            lastTrackedMapARPoint = findMapARPointByAsset(asset);
            if (asset.Type == CVARAssetType.MapARAsset)
            {
                routeController?.DrawRouteWithMapARPoint(lastTrackedMapARPoint, anchorPose, building, routeInfos);
            }
        }
        if (SceneObject.IsAlive(asset.VideoPlayer)) TrackedVideo.Show(asset, position, rotation);
    }

    /// <summary>The first map AR point whose AssetId is the asset's <c>Id</c>.</summary>
    public CVMapARPoint? findMapARPointByAsset(CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        foreach (var point in mapARPoints)
        {
            if (point.AssetId == asset.Id) return point;
        }
        return null;
    }

    /// <summary>Destroys what the asset owns (model, video player, button, preview) and takes it out of both loaded
    /// lists. Its textures go with the record.</summary>
    public void releaseARAsset(CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (SceneObject.IsAlive(asset.BundleObject)) SceneObject.Destroy(asset.BundleObject);
        if (SceneObject.IsAlive(asset.VideoPlayer)) SceneObject.Destroy(asset.VideoPlayer!.SceneObject);
        if (SceneObject.IsAlive(asset.Button)) SceneObject.Destroy(asset.Button!.SceneObject);
        if (SceneObject.IsAlive(asset.Preview)) SceneObject.Destroy(asset.Preview!.SceneObject);
        mapARAssets.Remove(asset);
        geoARAssets.Remove(asset);
    }

    // ---- load loop ----

    /// <summary>The load loop: each cycle waits until the loop is not paused, runs one load pass, places the geo AR
    /// points, and waits a frame and half a second. The platform controllers start it by name before the first frame.</summary>
    protected IEnumerator Load()
    {
        while (true)
        {
            yield return new WaitUntil(() => !isPaused);
            yield return loadStepRoutine();
            placeGeoARPoints();
            yield return null;
            yield return new WaitForSeconds(HalfSecond);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The load loop's step keeps its documented name.")]
    private IEnumerator loadStepRoutine()
    {
        isLoadingMapARAssets = true;
        yield return loadAssets(mapARAssetJobs, mapARAssets);
        isLoadingMapARAssets = false;
        yield return new WaitForSeconds(HalfSecond);
        isLoadingGeoARAssets = true;
        yield return loadAssets(geoARAssetJobs, geoARAssets);
        isLoadingGeoARAssets = false;
    }

    /// <summary>The per-asset sequence both platforms share: for each job in order the texture step
    /// (<paramref name="textureStep"/> starts it, or marks it done), then the model, then the video, each awaited
    /// through its flag; the asset then joins <paramref name="assets"/>, and the job list is cleared at the end.</summary>
    protected IEnumerator runLoadJobs(List<CVARAssetLoadJob> jobs, List<CVARAsset> assets, Action<CVARAssetLoadJob> textureStep)
    {
        for (int index = 0; index < jobs.Count; index++)
        {
            var job = jobs[index];
            var asset = job.Asset;
            textureStep(job);
            yield return new WaitUntil(() => job.areTexturesLoaded);
            if (string.IsNullOrEmpty(asset.BundlePath) || SceneObject.IsAlive(asset.BundleObject)) job.isBundleLoaded = true;
            else job.loadBundle();
            yield return new WaitUntil(() => job.isBundleLoaded);
            if (string.IsNullOrEmpty(asset.VideoURL) || SceneObject.IsAlive(asset.VideoPlayer)) job.isVideoReady = true;
            else job.createVideoPlayer();
            yield return new WaitUntil(() => job.isLoaded);
            assets.Add(asset);
        }
        jobs.Clear();
    }

    /// <summary>Eases the videos of tracked map AR assets towards their target scale, the same share of the remaining
    /// gap each fixed step, never overshooting.</summary>
    protected sealed override void FixedUpdate()
    {
        float t = MathUtil.Clamp01(VideoEasingRate * Clock.Current.DeltaTime);
        foreach (var asset in mapARAssets)
        {
            var player = asset.VideoPlayer;
            if (!asset.IsTracking || !SceneObject.IsAlive(player) || !player!.IsPrepared) continue;
            player.Transform.LocalScale = Vector3.Lerp(player.Transform.LocalScale, asset.VideoPlayerTargetScale, t);
        }
    }

    // ---- helpers ----

    private bool Read<T>(string command, string? text, out T value) where T : class
    {
        if (JsonText.TryRead(text, jsonSettings, out T? parsed, out string error, out IReadOnlyList<string> unknown))
        {
            // A key nothing reads is skipped, as the format says; said aloud, since it is mostly a misspelt one.
            if (unknown.Count > 0)
                EngineLog.Warning(command + ": " + CVRecordKeys.DescribeUnknown(typeof(T), unknown));
            value = parsed!;
            return true;
        }
        EngineLog.Error(command + ": the text was not read, nothing changed: " + error);
        value = null!;
        return false;
    }

    private static bool DropWhileLoading(string command, bool loading, string kind)
    {
        if (!loading) return false;
        EngineLog.Warning(command + " dropped: " + kind + " AR assets are loading");
        return true;
    }

    // A dropped geo point's object is usually the model of the asset placed there, which the asset still owns: that
    // one is hidden and unlinked, not destroyed. An object of the point's own is destroyed. An object that a point
    // still current also shows (one asset placed at several points) is only unlinked from the dropped point: hidden,
    // it would stay hidden, since a point with an object is never placed again.
    private void ReleaseGeoPoint(CVGeoARPoint point)
    {
        var placed = point.GeoARPointObject;
        point.GeoARPointObject = null;
        if (!SceneObject.IsAlive(placed)) return;
        foreach (var kept in geoARPoints)
            if (ReferenceEquals(kept.GeoARPointObject, placed)) return;
        if (IsOwnedByAsset(placed!)) placed!.SetActive(false);
        else SceneObject.Destroy(placed);
    }

    private bool IsOwnedByAsset(SceneObject obj)
    {
        foreach (var asset in geoARAssets)
            if (ReferenceEquals(asset.BundleObject, obj)) return true;
        foreach (var asset in mapARAssets)
            if (ReferenceEquals(asset.BundleObject, obj)) return true;
        return false;
    }

    private CVBuildingNode RequireBuildingNode() =>
        buildingNode ?? throw new InvalidOperationException("the controller has no building component");
}
