using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.AR.Android;

/// <summary>The Android-shaped tracking service over the phone's world its <see cref="Source"/> gives: session
/// status, the reference-image database (in <see cref="Configuration"/>), the pictures updated each frame, planes,
/// rays, anchors and the point cloud. It runs from its first frame while enabled. A database picture is recognised
/// when the source sees a picture of the same name while the session tracks (the first seen of that name counts). The first
/// query in a frame (or the session's own update) brings the frame up to date, so callers see this frame's data
/// whatever the order of updates.</summary>
public sealed class AndroidTrackingSession : Behaviour
{
    /// <summary>A picture out of sight this long goes from paused to stopped.</summary>
    public const float StopAfterPausedSeconds = 10f;

    /// <summary>The phone's world the session tracks; the scene set-up hands it. Without one nothing is tracked.
    /// A new source is started afresh at the session's next frame.</summary>
    public ITrackingSource? Source;

    public AndroidSessionConfiguration Configuration = new();

    /// <summary>An error state to simulate (camera permission refused, say); null for none.</summary>
    public AndroidSessionStatus? Fault;

    private readonly Dictionary<int, TrackedImage> images = new();
    private readonly List<TrackedImage> updated = new();
    private readonly List<TrackingAnchor> anchors = new();
    private readonly PointCloud pointCloud = new();
    private readonly List<PictureSighting> sightings = new();
    private ITrackingSource? tracking;
    private int frame = -1;
    private bool everTracked;

    public AndroidSessionStatus Status
    {
        get
        {
            Refresh();
            if (Fault is { } fault) return fault;
            return (tracking?.State ?? TrackingState.None) switch
            {
                TrackingState.Tracking => AndroidSessionStatus.Tracking,
                TrackingState.Limited => everTracked ? AndroidSessionStatus.LostTracking : AndroidSessionStatus.Initializing,
                _ => tracking is null ? AndroidSessionStatus.None : AndroidSessionStatus.NotTracking,
            };
        }
    }

    public bool IsTracking => Status == AndroidSessionStatus.Tracking;

    public PointCloud PointCloud
    {
        get
        {
            Refresh();
            return pointCloud;
        }
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update() => Refresh();

    protected internal override void OnDisable() => tracking?.Stop();

    protected internal override void OnEnable()
    {
        if (tracking is { IsRunning: false }) tracking.Start();
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the pictures whose state or pose changed this frame.</summary>
    public void GetUpdatedImages(List<TrackedImage> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Refresh();
        into.Clear();
        into.AddRange(updated);
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every picture recognised and not stopped.</summary>
    public void GetAllImages(List<TrackedImage> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Refresh();
        into.Clear();
        into.AddRange(images.Values.OrderBy(i => i.DatabaseIndex));
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the planes found this frame.</summary>
    public void GetNewPlanes(List<DetectedPlane> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Refresh();
        into.Clear();
        if (tracking is not null && Configuration.PlaneFindingEnabled) into.AddRange(tracking.NewPlanes);
    }

    public void GetAllPlanes(List<DetectedPlane> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Refresh();
        into.Clear();
        if (tracking is not null && Configuration.PlaneFindingEnabled) into.AddRange(tracking.Planes);
    }

    /// <summary>The nearest hit of the ray on what <paramref name="targets"/> allows, within
    /// <paramref name="maxDistance"/>; false (and a null hit) when nothing is hit or the session does not track.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, RaycastTargets targets, out TrackingHit? hit)
    {
        Refresh();
        hit = null;
        if (tracking is null || Fault is not null) return false;
        if (!Configuration.PlaneFindingEnabled) targets &= RaycastTargets.FeaturePointWithSurfaceNormal;
        List<TrackingHit> hits = tracking.Raycast(origin, direction, maxDistance, targets);
        if (hits.Count == 0) return false;
        hit = hits[0];
        return true;
    }

    /// <summary>An anchor fixed at <paramref name="pose"/>.</summary>
    public TrackingAnchor CreateAnchor(Pose pose) => CreateAnchor(pose, null);

    internal TrackingAnchor CreateAnchor(Pose pose, TrackedImage? image)
    {
        var holder = new SceneObject("Anchor");
        holder.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        TrackingAnchor anchor = holder.AddComponent<TrackingAnchor>();
        anchor.SessionPose = tracking?.SessionOrigin.Relative(pose) ?? pose;
        if (image is not null)
        {
            anchor.Image = image;
            anchor.Offset = image.CenterPose.Relative(pose);
            anchor.TrackingState = image.TrackingState;
        }
        anchors.RemoveAll(a => a.IsDestroyed);
        anchors.Add(anchor);
        return anchor;
    }

    private void Refresh()
    {
        if (Source is null || !Enabled) return;
        if (!ReferenceEquals(tracking, Source))
        {
            tracking = Source;
            tracking.Start();
        }
        int now = SceneObject.World.Clock.FrameCount;
        if (frame == now) return;
        frame = now;
        tracking.Advance();
        bool tracks = tracking.State == TrackingState.Tracking && Fault is null;
        everTracked |= tracks;
        UpdateImages(tracks);
        foreach (TrackingAnchor anchor in anchors)
        {
            if (!anchor.IsDestroyed) anchor.Follow(tracking);
        }
        anchors.RemoveAll(a => a.IsDestroyed);
        pointCloud.Fill(tracks && tracking.PointCloudUpdated ? tracking.PointCloud : null);
    }

    private void UpdateImages(bool tracks)
    {
        updated.Clear();
        double time = SceneObject.World.Clock.TimeAsDouble;
        var seen = new HashSet<int>();
        if (tracks)
        {
            tracking!.GetPictures(sightings);
            foreach (PictureSighting picture in sightings)
            {
                int index = Configuration.ImageDatabase.IndexOf(picture.Name);
                if (index < 0 || seen.Contains(index) || !picture.Seen) continue;
                seen.Add(index);
                if (!images.TryGetValue(index, out TrackedImage? image))
                {
                    image = new TrackedImage(this, index, picture.Name, picture.Width, picture.Height);
                    images.Add(index, image);
                }
                image.TrackingState = TrackableState.Tracking;
                image.CenterPose = picture.CenterPose;
                updated.Add(image);
            }
        }
        foreach (TrackedImage image in images.Values.ToList())
        {
            if (seen.Contains(image.DatabaseIndex)) continue;
            if (image.TrackingState == TrackableState.Tracking)
            {
                image.TrackingState = TrackableState.Paused;
                image.PausedAt = time;
                updated.Add(image);
            }
            else if (image.TrackingState == TrackableState.Paused && time - image.PausedAt >= StopAfterPausedSeconds - 1e-6)
            {
                image.TrackingState = TrackableState.Stopped;
                images.Remove(image.DatabaseIndex);
                updated.Add(image);
            }
        }
        updated.Sort((a, b) => a.DatabaseIndex.CompareTo(b.DatabaseIndex));
    }
}
