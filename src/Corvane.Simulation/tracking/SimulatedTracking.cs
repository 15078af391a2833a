using Corvane.Engine.AR;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Simulation.Device;
using Corvane.Simulation.Surroundings;

namespace Corvane.Simulation.Tracking;

/// <summary>The simulated phone's world as a tracking source for either platform's session, advanced once a frame:
/// the tracking state, the planes found (the floor slab of the storey the device is on, found after
/// <see cref="PlaneDetectionSeconds"/> of tracking on it, and kept), the point cloud (feature points on walls within
/// <see cref="PointCloudRange"/>, in view and facing the camera), rays against planes and feature points, the
/// pictures <see cref="PictureRecognition"/> recognises and the faces seen (within <see cref="FaceRange"/>, in view,
/// turned towards the camera and not hidden). What it reports is in the scene's frame, through the
/// device's session origin; what it sees is what the device's lens sees in the simulated world.
/// The state is <see cref="TrackingState.None"/> until started, <see cref="TrackingState.Limited"/> for
/// <see cref="StartUpSeconds"/> after a start or reset and in any frame the device moves faster than
/// <see cref="FastSpeed"/> or turns faster than <see cref="FastTurnRate"/>, and <see cref="TrackingState.Tracking"/>
/// otherwise.</summary>
public sealed class SimulatedTracking : ITrackingSource
{
    public const float StartUpSeconds = 0.5f;
    public const float PlaneDetectionSeconds = 1f;
    public const float FastSpeed = 3f;
    public const float FastTurnRate = 240f;
    public const float PointCloudRange = 8f;
    /// <summary>The most points the cloud holds in a frame.</summary>
    public const int MaxPointCount = 61440;
    /// <summary>A ray passing this close to a feature point hits it.</summary>
    public const float FeaturePointHitRadius = 0.05f;
    /// <summary>A face farther than this (metres) from the camera is not seen.</summary>
    public const float FaceRange = 2f;

    private readonly List<DetectedPlane> planes = new();
    private readonly List<DetectedPlane> newPlanes = new();
    private readonly List<FeaturePoint> cloud = new();
    private readonly HashSet<SimulatedStorey> storeysWithPlane = new();
    private double startedAt;
    private double storeySince;
    private SimulatedStorey? storeyOn;
    private int nextPlaneId = 1;
    private int advancedFrame = -1;

    public SimulatedTracking(SimulatedDevice device, SimulatedWorld world)
    {
        Device = device ?? throw new ArgumentNullException(nameof(device));
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    public SimulatedDevice Device { get; }

    public SimulatedWorld World { get; }

    public bool IsRunning { get; private set; }

    public Camera? Camera => Device.Camera;

    public Pose SessionOrigin => Device.SessionOrigin;

    public Pose ScenePose => Device.ScenePose;

    public TrackingState State { get; private set; } = TrackingState.None;

    public IReadOnlyList<DetectedPlane> Planes => planes;

    /// <summary>Planes found in the latest frame.</summary>
    public IReadOnlyList<DetectedPlane> NewPlanes => newPlanes;

    /// <summary>The latest frame's point cloud.</summary>
    public IReadOnlyList<FeaturePoint> PointCloud => cloud;

    /// <summary>Whether the latest frame made a new point cloud (every tracking frame does).</summary>
    public bool PointCloudUpdated { get; private set; }

    /// <summary>The frame count of the latest advance.</summary>
    public int Frame => advancedFrame;

    private double Now => World.SceneObject.World.Clock.TimeAsDouble;

    /// <summary>Starts tracking afresh: state limited while starting up, no planes.</summary>
    public void Start()
    {
        IsRunning = true;
        Reset();
    }

    public void Stop()
    {
        IsRunning = false;
        State = TrackingState.None;
        cloud.Clear();
        newPlanes.Clear();
    }

    /// <summary>Forgets the planes and starts up again.</summary>
    public void Reset()
    {
        startedAt = Now;
        storeySince = Now;
        storeyOn = null;
        planes.Clear();
        storeysWithPlane.Clear();
        newPlanes.Clear();
        cloud.Clear();
        if (IsRunning) State = TrackingState.Limited;
    }

    /// <summary>Brings the device and the tracking up to this frame; later calls in the same frame do nothing.</summary>
    public void Advance()
    {
        int frame = World.SceneObject.World.Clock.FrameCount;
        if (advancedFrame == frame) return;
        advancedFrame = frame;
        Device.Advance();
        newPlanes.Clear();
        PointCloudUpdated = false;
        if (!IsRunning)
        {
            State = TrackingState.None;
            return;
        }
        bool fast = Device.Speed > FastSpeed || Device.TurnRate > FastTurnRate;
        State = Now - startedAt < StartUpSeconds - 1e-6 || fast ? TrackingState.Limited : TrackingState.Tracking;
        if (State != TrackingState.Tracking) return;

        SimulatedStorey? storey = World.StoreyAt(Device.Position.Y);
        if (!ReferenceEquals(storey, storeyOn))
        {
            storeyOn = storey;
            storeySince = Now;
        }
        if (storey is not null && Now - storeySince >= PlaneDetectionSeconds - 1e-6 && storey.Outline.Count >= 3
            && storeysWithPlane.Add(storey))
        {
            var plane = new DetectedPlane(nextPlaneId++, storey.FloorLevel, storey.Outline, storey.ContainsGroundPoint, this);
            planes.Add(plane);
            newPlanes.Add(plane);
        }
        SamplePointCloud();
    }

    private void SamplePointCloud()
    {
        cloud.Clear();
        PointCloudUpdated = true;
        Camera lens = Device.Lens;
        Vector3 eye = Device.Position;
        foreach (FeaturePoint point in World.FeaturePoints)
        {
            Vector3 toEye = eye - point.Position;
            if (toEye.SqrMagnitude > PointCloudRange * PointCloudRange || Vector3.Dot(toEye, point.Normal) <= 0f) continue;
            Vector3 v = lens.WorldToViewportPoint(point.Position);
            if (!(v.Z > 0f) || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) continue;
            cloud.Add(new FeaturePoint(Device.ToScene(point.Position), Device.SessionOrigin.Rotation * point.Normal));
            if (cloud.Count == MaxPointCount) break;
        }
    }

    /// <summary>Every hit of the ray within <paramref name="maxDistance"/> on what <paramref name="targets"/>
    /// allows, nearest first. Nothing while not tracking.</summary>
    public List<TrackingHit> Raycast(Vector3 origin, Vector3 direction, float maxDistance, RaycastTargets targets)
    {
        var hits = new List<TrackingHit>();
        Vector3 dir = direction.Normalized;
        if (State != TrackingState.Tracking || dir == Vector3.Zero) return hits;
        bool withinOutline = (targets & RaycastTargets.PlaneWithinPolygon) != 0;
        if (withinOutline || (targets & RaycastTargets.PlaneWithinInfinity) != 0)
        {
            foreach (DetectedPlane plane in planes)
            {
                if (plane.Intersect(origin, dir, maxDistance, withinOutline) is float t)
                {
                    hits.Add(new TrackingHit(new Pose(origin + dir * t, plane.CenterPose.Rotation), t, TrackingHitKind.Plane, plane));
                }
            }
        }
        if ((targets & RaycastTargets.FeaturePointWithSurfaceNormal) != 0)
        {
            foreach (FeaturePoint point in cloud)
            {
                float t = Vector3.Dot(point.Position - origin, dir);
                if (t <= 0f || t > maxDistance) continue;
                if ((origin + dir * t - point.Position).SqrMagnitude > FeaturePointHitRadius * FeaturePointHitRadius) continue;
                hits.Add(new TrackingHit(new Pose(point.Position, Quaternion.FromToRotation(Vector3.Up, point.Normal)), t, TrackingHitKind.FeaturePoint, null));
            }
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    public void GetPictures(List<PictureSighting> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        bool tracks = State == TrackingState.Tracking;
        Camera? lens = tracks ? Device.Lens : null;
        foreach (SimulatedPicture picture in World.Pictures)
        {
            bool seen = lens is not null && PictureRecognition.Check(picture, true, lens, World.Solids) == RecognitionResult.Recognised;
            into.Add(new PictureSighting(picture.Name, picture.Width, picture.Height, seen, Device.ToScene(new Pose(picture.Center, picture.Rotation))));
        }
    }

    public void GetFaces(List<FaceSighting> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        bool tracks = State == TrackingState.Tracking;
        Camera? lens = tracks ? Device.Lens : null;
        foreach (SimulatedFace face in World.Faces)
        {
            into.Add(new FaceSighting(face.Name, lens is not null && FaceSeen(face, lens), Device.ToScene(new Pose(face.Position, face.Rotation))));
        }
    }

    private bool FaceSeen(SimulatedFace face, Camera camera)
    {
        Vector3 toEye = camera.Transform.Position - face.Position;
        if (toEye.Magnitude > FaceRange) return false;
        if (Vector3.Angle(face.Rotation * Vector3.Forward, toEye) >= PictureRecognition.MaxFacingAngle) return false;
        Vector3 v = camera.WorldToViewportPoint(face.Position);
        if (!(v.Z > camera.NearClip) || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) return false;
        return !World.Solids.Raycast(face.Position, toEye, toEye.Magnitude, out _, out _);
    }
}
