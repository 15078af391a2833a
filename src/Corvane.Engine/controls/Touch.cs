using Corvane.Engine.Maths;

namespace Corvane.Engine.Controls;

/// <summary>One finger on the screen this frame (position in pixels, bottom-left origin).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
