using Corvane.Engine.Maths;

namespace Corvane.Simulation.Surroundings;

/// <summary>A face in the simulated world that the iOS-shaped tracking reports as a face anchor: a name and a pose
/// (looking along the pose's +z).</summary>
public sealed record SimulatedFace(string Name, Vector3 Position, Quaternion Rotation);
