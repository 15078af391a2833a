using Corvane.Engine.Rendering;

namespace Corvane.Engine.AR.Android;

/// <summary>A picture in a reference-image database: its index there, the name it is reported under, the picture
/// and its physical width in metres.</summary>
public sealed record ReferenceImage(int Index, string Name, Texture2D Picture, float WidthInMetres);
