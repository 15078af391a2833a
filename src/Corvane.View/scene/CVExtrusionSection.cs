using Corvane.Engine.Maths;

namespace Corvane.View.Scene;

/// <summary>One section of an extrusion: where the object stood in the world when the section was
/// taken, and its local-to-world matrix at that moment.</summary>
public class CVExtrusionSection
{
    public CVExtrusionSection(Vector3 position, Matrix4x4 localToWorld)
    {
        Position = position;
        LocalToWorld = localToWorld;
    }

    public Vector3 Position { get; }

    public Matrix4x4 LocalToWorld { get; }
}
