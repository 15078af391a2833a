using Corvane.Engine.AR.Android;
using Corvane.Engine.AR.Ios;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.AR;

/// <summary>What the tracking services read of the phone's world each frame: how well the device's pose is known, the
/// camera it moves, where the tracking session's frame sits in the scene, the planes found, rays against them and
/// against the point cloud, and which reference pictures and faces the phone's camera sees and where. The scene
/// set-up hands a source to the session (<see cref="AndroidTrackingSession.Source"/>,
/// <see cref="IosTrackingSession.Source"/>); the session starts, stops and resets it, and advances it once a frame
/// before it reads anything. Every pose, point and ray is in the scene's frame, through <see cref="SessionOrigin"/>.</summary>
public interface ITrackingSource
{
    bool IsRunning { get; }

    /// <summary>The state after the latest <see cref="Advance"/>; <see cref="TrackingState.None"/> while not running.</summary>
    TrackingState State { get; }

    /// <summary>Starts tracking afresh: limited while starting up, no planes.</summary>
    void Start();

    void Stop();

    /// <summary>Forgets the planes and starts up again.</summary>
    void Reset();

    /// <summary>Brings the device and the tracking up to this frame; later calls in the same frame do nothing.</summary>
    void Advance();

    /// <summary>The camera the device moves (whose view the viewport points of a hit test are on), or null.</summary>
    Camera? Camera { get; }

    /// <summary>The scene pose of the tracking session's origin: a session pose p is at <c>SessionOrigin.Then(p)</c>.</summary>
    Pose SessionOrigin { get; }

    /// <summary>The device's tracked pose in the scene: where the camera stands.</summary>
    Pose ScenePose { get; }

    IReadOnlyList<DetectedPlane> Planes { get; }

    /// <summary>Planes found in the latest frame.</summary>
    IReadOnlyList<DetectedPlane> NewPlanes { get; }

    /// <summary>The latest frame's point cloud.</summary>
    IReadOnlyList<FeaturePoint> PointCloud { get; }

    /// <summary>Whether the latest frame made a new point cloud.</summary>
    bool PointCloudUpdated { get; }

    /// <summary>Every hit of the ray within <paramref name="maxDistance"/> on what <paramref name="targets"/>
    /// allows, nearest first; none while not tracking.</summary>
    List<TrackingHit> Raycast(Vector3 origin, Vector3 direction, float maxDistance, RaycastTargets targets);

    /// <summary>Fills <paramref name="into"/> (cleared first) with every reference picture in the world, in a fixed
    /// order: seen when the state is tracking and the phone's camera recognises it in the latest frame.</summary>
    void GetPictures(List<PictureSighting> into);

    /// <summary>Fills <paramref name="into"/> (cleared first) with every face in the world, in a fixed order: seen
    /// when the state is tracking and the phone's camera sees it in the latest frame.</summary>
    void GetFaces(List<FaceSighting> into);
}
