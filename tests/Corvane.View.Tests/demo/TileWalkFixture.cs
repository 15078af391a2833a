using Corvane.Engine.Collision;
using Corvane.Engine.Controls;
using Corvane.Engine.Layering;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Demo;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Demo;

/// <summary>A tile-walk scene built from a level map (one string a row from z = 0, one digit a column from x = 0),
/// with the capsule on a given cell, a camera straight above the grid, and a scripted mouse.</summary>
public sealed class TileWalkFixture
{
    public static readonly Color TileColor = new(0.8f, 0.6f, 0.4f, 1f);

    public World World { get; }
    public TileManager Manager { get; }
    public Movement Capsule { get; }
    public CurveLineRenderer Line { get; }
    public Camera Camera { get; }
    private bool buttonHeld;

    public TileWalkFixture(string[] levels, (int X, int Z) capsule, float maxDistance, Action<TileManager>? setUp = null)
    {
        Input.Reset();
        World = new World();
        World.MakeCurrent();
        int height = levels.Length, width = levels[0].Length;
        var material = new Material("Standard");
        material.Color = TileColor;
        for (int z = 0; z < height; z++)
            for (int x = 0; x < levels[z].Length; x++)
            {
                if (levels[z][x] == ' ') continue; // a hole in the grid
                var tile = new SceneObject($"Tile {x} {z}");
                tile.Transform.Position = new Vector3(x, (levels[z][x] - '0') * 0.3f, z);
                tile.AddComponent<MeshRenderer>().SharedMaterial = material;
                var collider = tile.AddComponent<BoxCollider>();
                collider.Center = new Vector3(0f, -0.5f, 0f);
                tile.AddComponent<Tile>();
            }
        var capsuleObject = new SceneObject("Capsule");
        capsuleObject.Transform.Position = new Vector3(capsule.X, Level(levels, capsule) * 0.3f + 0.6f, capsule.Z);
        Capsule = capsuleObject.AddComponent<Movement>();

        var managerObject = new SceneObject("Manager") { Layer = LayerTable.IgnoreRaycastLayer };
        managerObject.AddComponent<MeshFilter>();
        managerObject.AddComponent<MeshRenderer>();
        managerObject.AddComponent<MeshCollider>();
        Line = managerObject.AddComponent<CurveLineRenderer>();
        Line.width = 0.2f;
        Line.ClearVertices();
        Manager = managerObject.AddComponent<TileManager>();
        Manager.width = width;
        Manager.height = height;
        Manager.maxDistance = maxDistance;
        Manager.capsule = Capsule;
        setUp?.Invoke(Manager);

        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3((width - 1) / 2f, 30f, (height - 1) / 2f);
        cameraObject.Transform.Rotation = Quaternion.LookRotation(Vector3.Down, Vector3.Forward);
        Camera = cameraObject.AddComponent<Camera>();
        Step();
    }

    private static int Level(string[] levels, (int X, int Z) cell) =>
        cell.Z >= 0 && cell.Z < levels.Length && cell.X >= 0 && cell.X < levels[cell.Z].Length ? levels[cell.Z][cell.X] - '0' : 0;

    public SceneObject TileObject(int x, int z) => Manager.tileObjects[x + z * Manager.width];

    public Tile TileAt(int x, int z) => TileObject(x, z).GetComponent<Tile>()!;

    /// <summary>The cells of the tiles in range, sorted by z then x.</summary>
    public List<(int X, int Z)> RangeCells() =>
        (Manager.tilesInRange ?? new List<SceneObject>()).Select(o => o.GetComponent<Tile>()!).OrderBy(t => t.z).ThenBy(t => t.x)
            .Select(t => (t.x, t.z)).ToList();

    /// <summary>Runs one frame with the mouse over the cell (or at <paramref name="screen"/>) and the left button as given.</summary>
    public void Step(Vector3? screen = null, bool button = false)
    {
        Input.BeginFrame();
        if (screen is { } at) Input.SetMousePosition(at);
        Input.SetMouseButton(0, button);
        buttonHeld = button;
        World.Step();
    }

    /// <summary>Where the cell's tile top (at level 0: read from the tile when the grid has one) is on the screen.</summary>
    public Vector3 ScreenOf(int x, int z) => Camera.WorldToScreenPoint(
        Manager.tileObjects.Count > x + z * Manager.width ? TileObject(x, z).Transform.Position : new Vector3(x, 0f, z));

    public void Hover(int x, int z) => Step(ScreenOf(x, z), buttonHeld);

    /// <summary>Presses over the cell in one frame and lets go over it in the next.</summary>
    public void Click(int x, int z)
    {
        Step(ScreenOf(x, z), button: true);
        Step(ScreenOf(x, z), button: false);
    }

    /// <summary>Steps until the capsule stands still (at most <paramref name="maxFrames"/> frames).</summary>
    public int WalkToEnd(int maxFrames = 2000)
    {
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            Step();
            if (Capsule.moveState == 0) return frame;
        }
        throw new Xunit.Sdk.XunitException("the capsule was still walking after " + maxFrames + " frames");
    }

    /// <summary>A flat grid of level 0.</summary>
    public static string[] Flat(int width, int height) => Enumerable.Repeat(new string('0', width), height).ToArray();
}
