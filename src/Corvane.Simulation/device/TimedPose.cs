using Corvane.Engine.Maths;

namespace Corvane.Simulation.Device;

/// <summary>A world pose the scripted device reaches at <see cref="Time"/> seconds into its walk.</summary>
public readonly record struct TimedPose(float Time, Vector3 Position, Quaternion Rotation);
