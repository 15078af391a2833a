using Corvane.Engine.Maths;

namespace Corvane.Engine.AR.Tracking;

/// <summary>A point on a wall that the simulated tracking can see as a feature, with the wall's outward normal.</summary>
public readonly record struct FeaturePoint(Vector3 Position, Vector3 Normal);
