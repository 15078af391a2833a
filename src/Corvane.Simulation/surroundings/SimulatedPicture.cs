using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Simulation.Surroundings;

/// <summary>A reference picture hung in the simulated world. Its pose is the tracked-image convention: the picture
/// lies in its local x-z plane, +y out of its face, +x along its width to the viewer's right, +z towards its top.</summary>
public sealed class SimulatedPicture
{
    public SimulatedPicture(string name, Texture2D texture, float width, float height, Vector3 center, Quaternion rotation)
    {
        Name = name;
        Texture = texture;
        Width = width;
        Height = height;
        Center = center;
        Rotation = rotation;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>Physical width and height in metres.</summary>
    public float Width { get; }

    public float Height { get; }

    public Vector3 Center { get; }

    public Quaternion Rotation { get; }

    /// <summary>The direction the picture's face looks.</summary>
    public Vector3 Normal => Rotation * Vector3.Up;
}
