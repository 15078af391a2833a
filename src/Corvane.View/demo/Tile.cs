using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.View.Demo;

/// <summary>One cell of the walking grid. Its cell and height level are read from its object's position when it
/// wakes; the manager numbers it and the range search writes the way back to the capsule's tile into it.</summary>
public sealed class Tile : Behaviour
{
    /// <summary>Height of one level in scene units.</summary>
    public const float LevelHeight = 0.3f;

    // A height a rounding error above a whole level still counts as that level (0.3 is not exact in floats).
    private const float LevelTolerance = 1e-3f;

    /// <summary>Grid column: the object's x, truncated towards zero.</summary>
    public int x;
    /// <summary>Height level: the object's y in steps of <see cref="LevelHeight"/>, taken to the next whole level upwards.</summary>
    public int y;
    /// <summary>Grid row: the object's z, truncated towards zero.</summary>
    public int z;
    /// <summary>Index in the manager's sorted tile list.</summary>
    public int id;
    /// <summary>Cost from the capsule's tile in the last range search.</summary>
    public float tmpDistance;
    /// <summary>Entry of the manager's colour table the tile gets back when it leaves the range.</summary>
    public int idx;
    /// <summary><see cref="id"/> of the tile before this one on the cheapest known way from the capsule's tile; -1 for none.</summary>
    public int prevId = -1;
    /// <summary>Steps from the capsule's tile along that way.</summary>
    public int prevCount;

    protected override void Awake()
    {
        Vector3 position = Transform.Position;
        x = (int)position.X;
        z = (int)position.Z;
        y = LevelOf(position.Y);
    }

    /// <summary>The height level of a height: the next whole level upwards, where a height within a rounding error
    /// of a whole level is that level.</summary>
    public static int LevelOf(float height) => (int)MathF.Ceiling(height * 10f / 3f - LevelTolerance);
}
