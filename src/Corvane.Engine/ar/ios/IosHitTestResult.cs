using Corvane.Engine.Maths;

namespace Corvane.Engine.AR.Ios;

/// <summary>One hit of a hit test: what was hit, the distance from the camera, the hit's pose as a right-handed
/// matrix (see <see cref="RightHandedMatrix"/>), and the plane's identifier for a plane hit ("" otherwise).</summary>
public sealed record IosHitTestResult(IosHitTestResultType Type, float Distance, Matrix4x4 WorldTransform, string AnchorIdentifier);
