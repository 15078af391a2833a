using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>One drawn piece of a path: a cubic Bézier from the end of the piece before it. A straight
/// line is stored with its first control at its start and its second control at its end.</summary>
internal readonly record struct CubicSegment(PlanePoint Control1, PlanePoint Control2, PlanePoint End);
