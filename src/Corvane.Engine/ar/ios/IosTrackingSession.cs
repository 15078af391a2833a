/*
 * Turns what a tracking source sees into right-handed anchors, frames and hit results. Run stores
 * the configuration and the picture names to accept; Refresh then does each frame's work and
 * raises the events through IosTracking. Update, TrackingState and HitTest all go through Refresh,
 * so whichever comes first in a frame advances the source and the others find the work done.
 * Anchors live in two dictionaries keyed by sighting name, which Refresh fills and Run and
 * RemoveAnchor empty.
 */
using System.Globalization;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Native;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.AR.Ios;

/// <summary>The iOS-shaped tracking session over the phone's world its <see cref="Source"/> gives. Idle until run;
/// each frame of a run it advances the tracking, raises image-anchor events for the pictures of the run's
/// reference-image list (added at first recognition, updated every frame recognised and once when lost; anchors are
/// kept while out of sight, as the real service keeps them), face-anchor events for the faces the source sees, then
/// the frame event. A reference-image list
/// item whose width is not a positive number or whose picture cannot be decoded is logged and left out.</summary>
public sealed class IosTrackingSession : Behaviour
{
    /// <summary>The phone's world the session tracks; the scene set-up hands it. Without one a run tracks nothing.</summary>
    public ITrackingSource? Source;

    /// <summary>Where relative picture files of the reference-image list start from.</summary>
    public string PictureFolder = System.IO.Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    private readonly Dictionary<string, ImageAnchor> imageAnchors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FaceAnchor> faceAnchors = new(StringComparer.Ordinal);
    /// <summary>
    /// Names whose list item passed the width and decoding checks. Matching against sightings is
    /// ordinal, so case counts, and a name listed twice is held once.
    /// </summary>
    private readonly HashSet<string> registered = new(StringComparer.Ordinal);
    private readonly List<PictureSighting> pictures = new();
    private readonly List<FaceSighting> faces = new();
    private IosRunConfiguration? configuration;
    /// <summary>
    /// Frame count of the last refresh. Run leaves it alone, so a run begun after this frame's
    /// refresh shows in the anchors from the next frame.
    /// </summary>
    private int frame = -1;
    /// <summary>
    /// Shared by pictures and faces and never set back, so an identifier is not reused within a
    /// session, even after anchors are dropped.
    /// </summary>
    private int anchorCount;

    public bool IsRunning => configuration is not null;

    public IosRunConfiguration? Configuration => configuration;

    /// <summary>The names of the reference pictures the current run looks for.</summary>
    public IReadOnlyCollection<string> RegisteredNames => registered;

    /// <summary>
    /// Reading this can advance the source and raise the frame's events before it returns.
    /// </summary>
    public TrackingState TrackingState
    {
        get
        {
            Refresh();
            return Source?.State ?? TrackingState.None;
        }
    }

    /// <summary>
    /// A held run is applied inside this call, so Run can execute before the first Update.
    /// </summary>
    protected internal override void Awake() => IosTracking.Attach(this);

    protected internal override void Update() => Refresh();

    protected internal override void OnDestroy() => IosTracking.Detach(this);

    internal void Run(IosRunConfiguration runConfiguration, IosRunOptions options)
    {
        configuration = runConfiguration;
        registered.Clear();
        foreach (string name in ReadReferenceImageList(runConfiguration.ReferenceImageList)) registered.Add(name);
        // With the dictionaries emptied, a picture or face still in sight counts as new at the
        // next refresh and raises added again.
        if ((options & IosRunOptions.RemoveExistingAnchors) != 0)
        {
            imageAnchors.Clear();
            faceAnchors.Clear();
        }
        if (Source is { } t)
        {
            // A source that is not running is only started; ResetTracking matters only for one
            // already running. With no source yet, Refresh starts it later.
            if (!t.IsRunning) t.Start();
            else if ((options & IosRunOptions.ResetTracking) != 0) t.Reset();
        }
    }

    internal List<IosHitTestResult> HitTest(Vector2 viewportPoint, IosHitTestResultType types)
    {
        Refresh();
        var results = new List<IosHitTestResult>();
        if (Source is not { } tracking || tracking.Camera is not { } camera || configuration is null) return results;
        Ray ray = camera.ViewportPointToRay(new Vector3(viewportPoint.X, viewportPoint.Y, 0f));
        RaycastTargets targets = RaycastTargets.None;
        // Plane hits need plane detection in the configuration as well as the caller's flag;
        // feature points need only the flag.
        if (configuration.PlaneDetection && (types & IosHitTestResultType.ExistingPlaneUsingExtent) != 0) targets |= RaycastTargets.PlaneWithinPolygon;
        if (configuration.PlaneDetection && (types & IosHitTestResultType.ExistingPlane) != 0) targets |= RaycastTargets.PlaneWithinInfinity;
        if ((types & IosHitTestResultType.FeaturePoint) != 0) targets |= RaycastTargets.FeaturePointWithSurfaceNormal;
        foreach (TrackingHit hit in tracking.Raycast(ray.Origin, ray.Direction, camera.FarClip, targets))
        {
            // With both plane flags set, a hit inside the outline is reported as
            // ExistingPlaneUsingExtent and one outside as ExistingPlane. With ExistingPlane alone,
            // even a hit inside the outline is reported as ExistingPlane.
            IosHitTestResultType type = hit.Kind == TrackingHitKind.FeaturePoint ? IosHitTestResultType.FeaturePoint
                : (types & IosHitTestResultType.ExistingPlaneUsingExtent) != 0 && hit.Plane!.Contains(hit.Pose.Position)
                    ? IosHitTestResultType.ExistingPlaneUsingExtent : IosHitTestResultType.ExistingPlane;
            string id = hit.Plane is { } plane ? "plane-" + plane.Id.ToString(CultureInfo.InvariantCulture) : "";
            results.Add(new IosHitTestResult(type, hit.Distance, RightHandedMatrix.FromPose(hit.Pose), id));
        }
        return results;
    }

    /// <summary>
    /// Scans the values because the dictionaries are keyed by name, and returns straight after
    /// removing, so the changed dictionary is not walked further. If the picture or face is still
    /// seen, a later refresh makes a new anchor with a new identifier.
    /// </summary>
    internal bool RemoveAnchor(string identifier)
    {
        foreach ((string name, ImageAnchor anchor) in imageAnchors)
        {
            if (anchor.Identifier != identifier) continue;
            imageAnchors.Remove(name);
            IosTracking.RaiseImageRemoved(anchor);
            return true;
        }
        foreach ((string name, FaceAnchor anchor) in faceAnchors)
        {
            if (anchor.Identifier != identifier) continue;
            faceAnchors.Remove(name);
            IosTracking.RaiseFaceRemoved(anchor);
            return true;
        }
        return false;
    }

    private void Refresh()
    {
        if (configuration is null || Source is not { } t || !Enabled) return;
        if (!t.IsRunning) t.Start();
        int now = SceneObject.World.Clock.FrameCount;
        if (frame == now) return;
        // Marked before any event is raised, so a handler that reads TrackingState or calls
        // HitTest returns early from the nested Refresh instead of starting the frame again.
        frame = now;
        t.Advance();
        t.GetPictures(pictures);
        foreach (PictureSighting picture in pictures)
        {
            if (!registered.Contains(picture.Name)) continue;
            bool seen = picture.Seen;
            imageAnchors.TryGetValue(picture.Name, out ImageAnchor? anchor);
            if (seen)
            {
                bool added = anchor is null;
                anchor ??= new ImageAnchor(NextIdentifier("image"), picture.Name);
                anchor.Transform = RightHandedMatrix.FromPose(picture.CenterPose);
                anchor.IsTracked = true;
                if (added)
                {
                    // Stored before the event, with pose and state already set, so a handler can
                    // remove the anchor by its identifier at once.
                    imageAnchors.Add(picture.Name, anchor);
                    IosTracking.RaiseImageAdded(anchor);
                }
                else
                {
                    IosTracking.RaiseImageUpdated(anchor);
                }
            }
            else if (anchor is { IsTracked: true })
            {
                // The transform keeps the last seen pose. Seen, seen, lost, lost, seen gives
                // added, updated, updated, nothing, updated.
                anchor.IsTracked = false;
                IosTracking.RaiseImageUpdated(anchor);
            }
        }
        t.GetFaces(faces);
        foreach (FaceSighting face in faces)
        {
            bool seen = face.Seen;
            faceAnchors.TryGetValue(face.Name, out FaceAnchor? anchor);
            if (anchor is null && !seen) continue;
            bool added = anchor is null;
            // A face already reported as lost stays silent until it is seen again.
            if (!added && !seen && !anchor!.IsTracked) continue;
            anchor ??= new FaceAnchor(NextIdentifier("face"));
            anchor.IsTracked = seen;
            if (seen) anchor.Transform = RightHandedMatrix.FromPose(face.Pose);
            if (added)
            {
                faceAnchors.Add(face.Name, anchor);
                IosTracking.RaiseFaceAdded(anchor);
            }
            else
            {
                IosTracking.RaiseFaceUpdated(anchor);
            }
        }
        // A new list each frame, since subscribers may keep the frame. Negating z turns (1, 2, 3)
        // into (1, 2, -3), matching the right-handed matrices.
        var points = new List<Vector3>(t.PointCloud.Count);
        foreach (FeaturePoint point in t.PointCloud) points.Add(new Vector3(point.Position.X, point.Position.Y, -point.Position.Z));
        IosTracking.RaiseFrame(new IosFrame(RightHandedMatrix.FromPose(t.ScenePose), t.State, points));
    }

    private string NextIdentifier(string kind) => kind + "-" + (++anchorCount).ToString(CultureInfo.InvariantCulture);

    private List<string> ReadReferenceImageList(string? text)
    {
        var names = new List<string>();
        if (string.IsNullOrEmpty(text)) return names;
        string[] fields = text.Split(',');
        // Four fields, for instance, give a warning and one item; the loop below stops before the
        // leftover field.
        if (fields.Length % 3 != 0)
        {
            EngineLog.Warning("reference-image list: " + fields.Length.ToString(CultureInfo.InvariantCulture) +
                " fields are not whole items of name, picture file and width; the incomplete last item is left out");
        }
        for (int i = 0; i + 2 < fields.Length; i += 3)
        {
            string name = fields[i], file = fields[i + 1];
            // Parsing is culture-invariant, so "0.2" reads the same everywhere. The negated
            // comparison also rejects NaN, which a test for zero or less would let through.
            if (!float.TryParse(fields[i + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out float width) || !(width > 0f) || !float.IsFinite(width))
            {
                EngineLog.Warning("reference-image list: picture \"" + name + "\" has width \"" + fields[i + 2] + "\", not a positive number of metres; it is left out");
                continue;
            }
            string path = System.IO.Path.IsPathRooted(file) ? file : System.IO.Path.Combine(PictureFolder ?? "", file);
            // Decoding here is only a check: the picture and its width are dropped, and just the
            // name goes on.
            if (PictureFileDecoder.Decode(path) is null)
            {
                EngineLog.Warning("reference-image list: picture \"" + name + "\" at \"" + path + "\" cannot be decoded; it is left out");
                continue;
            }
            names.Add(name);
        }
        return names;
    }
}
