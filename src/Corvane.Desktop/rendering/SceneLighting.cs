using System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>The light a frame is drawn with, in the scene's own frame: the direction the light
/// travels, its colour times intensity, and the ambient term that keeps unlit sides readable.</summary>
internal readonly record struct SceneLighting(Vector3 Travel, Vector3 Color, Vector3 Ambient);
