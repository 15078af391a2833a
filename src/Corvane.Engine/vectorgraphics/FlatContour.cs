using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>One subpath after flattening: its points in drawing order (the start first, consecutive
/// repeats removed) and whether it comes back to its start.</summary>
internal sealed record FlatContour(List<PlanePoint> Points, bool IsClosed);
