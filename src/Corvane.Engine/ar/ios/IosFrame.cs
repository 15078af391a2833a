namespace Corvane.Engine.AR;

/// <summary>One frame of the iOS-shaped session: the camera's pose as a right-handed matrix, the tracking state, and
/// the point cloud (right-handed points, like the matrices).</summary>
public sealed record IosFrame(Matrix4x4 CameraTransform, TrackingState TrackingState, IReadOnlyList<Vector3> PointCloud);
