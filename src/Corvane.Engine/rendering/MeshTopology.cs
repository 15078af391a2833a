namespace Corvane.Engine.Rendering;

/// <summary>How a mesh's index list is read.</summary>
public enum MeshTopology
{
    Triangles,
    Lines,
    LineStrip,
    Points,
}
