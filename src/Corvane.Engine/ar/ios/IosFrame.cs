using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;

namespace Corvane.Engine.AR.Ios;

/// <summary>One frame of the iOS-shaped session: the camera's pose as a right-handed matrix, the tracking state, and
/// the point cloud (right-handed points, like the matrices).</summary>
public sealed record IosFrame(Matrix4x4 CameraTransform, TrackingState TrackingState, IReadOnlyList<Vector3> PointCloud);
