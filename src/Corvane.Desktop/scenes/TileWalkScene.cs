using Corvane.Engine.Collision;
using Corvane.Engine.Layering;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Demo;
using Corvane.View.Scene;

namespace Corvane.Desktop.Scenes;

/// <summary>The tile-walk demo: a 12 x 12 grid of tiles at heights in steps of 0.3 (a low field, two raised
/// platforms with a one-level step on each, a stair up to each, one climbed along z and one along x), a capsule on
/// the field, the manager with its path line, and a camera the keys move. The tinted tiles are those the capsule can
/// reach; hovering one draws the way, clicking it walks there.</summary>
public sealed class TileWalkScene : ISceneSetup
{
    public const int GridWidth = 12;
    public const int GridHeight = 12;
    public const float Reach = 4.5f;
    /// <summary>The capsule's first cell.</summary>
    public static readonly (int X, int Z) CapsuleCell = (3, 4);

    /// <summary>Height levels, one string a row from z = 0 (nearest the camera), one digit a column from x = 0.
    /// Level 1 is kept for stairs: every level-1 tile is one.</summary>
    public static readonly string[] Levels =
    [
        "000000000000",
        "000000022200",
        "000000022300",
        "000000122300",
        "000000022200",
        "000000000000",
        "000000000000",
        "000100000000",
        "222222222222",
        "222222233333",
        "222222333333",
        "222222333333",
    ];

    public static readonly Color TileColor = new(0.82f, 0.86f, 0.9f, 1f);
    public static readonly Color CapsuleColor = new(0.9f, 0.35f, 0.2f, 1f);
    public static readonly Color PathColor = new(0.2f, 0.85f, 1f, 1f);
    public static readonly Color Background = new(0.12f, 0.13f, 0.16f, 1f);

    private const float TileTop = 0.94f;        // a tile's top is narrower than its cell, so the grid reads
    private const float GroundDepth = 0.3f;     // every column reaches this far below level 0
    private const float CapsuleRadius = 0.25f;
    private const float CapsuleHalfHeight = Movement.RideHeight + TileManager.PathLift; // its foot on the tile
    private const float PathWidth = 0.16f;
    private const float PathCornerRadius = 0.3f;

    public string Name => "tilewalk";

    public void Build(World world, DesktopOptions options)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(5.5f, 17f, -7f);
        camera.Transform.LookAt(new Vector3(5.5f, 0f, 5.5f), Vector3.Up);
        camera.FieldOfView = 55f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        var control = camera.SceneObject.AddComponent<CameraControl>();
        control.speedX = 0.1f;
        control.speedY = 0.1f;
        control.speedRotate = 1f;

        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.Euler(55f, -35f, 0f);
        light.Intensity = 0.9f;

        var tileMaterial = new Material("Standard") { Name = "Tile" };
        tileMaterial.Color = TileColor;
        var columns = new Dictionary<int, Mesh>();
        for (int z = 0; z < GridHeight; z++)
            for (int x = 0; x < GridWidth; x++)
            {
                int level = Levels[z][x] - '0';
                float top = level * Tile.LevelHeight;
                if (!columns.TryGetValue(level, out Mesh? column))
                    columns[level] = column = Box(TileTop, top + GroundDepth);
                var tile = new SceneObject(FormattableString.Invariant($"Tile {x} {z}"));
                tile.Transform.Position = new Vector3(x, top, z);
                tile.AddComponent<MeshFilter>().SharedMesh = column;
                tile.AddComponent<MeshRenderer>().SharedMaterial = tileMaterial;
                var collider = tile.AddComponent<BoxCollider>();
                float depth = top + GroundDepth;
                collider.Center = new Vector3(0f, -depth / 2f, 0f);
                collider.Size = new Vector3(1f, depth, 1f);
                tile.AddComponent<Tile>();
            }

        var capsuleObject = new SceneObject("Capsule");
        float capsuleTop = (Levels[CapsuleCell.Z][CapsuleCell.X] - '0') * Tile.LevelHeight;
        capsuleObject.Transform.Position = new Vector3(CapsuleCell.X, capsuleTop + TileManager.PathLift + Movement.RideHeight, CapsuleCell.Z);
        capsuleObject.AddComponent<MeshFilter>().SharedMesh = Capsule(CapsuleRadius, CapsuleHalfHeight);
        var capsuleMaterial = new Material("Standard") { Name = "Capsule" };
        capsuleMaterial.Color = CapsuleColor;
        capsuleObject.AddComponent<MeshRenderer>().SharedMaterial = capsuleMaterial;
        var movement = capsuleObject.AddComponent<Movement>();

        // The path's points are world positions, so the line's object stays at the origin unturned. It is left out
        // of raycasts: the pointer must find the tile under the line, not the line.
        var managerObject = new SceneObject("Tile Manager") { Layer = LayerTable.IgnoreRaycastLayer };
        managerObject.AddComponent<MeshFilter>();
        var pathMaterial = new Material("Unlit/Color") { Name = "CurveLineMaterial" };
        pathMaterial.Color = PathColor;
        managerObject.AddComponent<MeshRenderer>().SharedMaterial = pathMaterial;
        managerObject.AddComponent<MeshCollider>();
        var line = managerObject.AddComponent<CurveLineRenderer>();
        line.type = CurveLineType.Rounded;
        line.width = PathWidth;
        line.radius = PathCornerRadius;
        line.normal = Vector3.Up;
        line.vertices.Clear();
        var manager = managerObject.AddComponent<TileManager>();
        manager.width = GridWidth;
        manager.height = GridHeight;
        manager.maxDistance = Reach;
        manager.capsule = movement;
    }

    /// <summary>A column <paramref name="side"/> wide whose top face lies at the origin and which reaches
    /// <paramref name="depth"/> down; faces wound clockwise seen from outside.</summary>
    private static Mesh Box(float side, float depth)
    {
        float h = side / 2f;
        Vector3 Corner(int i) => new((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -depth : 0f, (i & 4) == 0 ? -h : h);
        // Each face as four corner numbers (bit 0: +x, bit 1: top, bit 2: +z), clockwise seen from outside.
        int[][] faces =
        [
            [2, 6, 7, 3], // top
            [0, 1, 5, 4], // bottom
            [0, 2, 3, 1], // -z
            [4, 5, 7, 6], // +z
            [0, 4, 6, 2], // -x
            [1, 3, 7, 5], // +x
        ];
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        foreach (int[] f in faces)
        {
            triangles.Add((Corner(f[0]), Corner(f[1]), Corner(f[2])));
            triangles.Add((Corner(f[0]), Corner(f[2]), Corner(f[3])));
        }
        return MarkerMeshes.FlatMesh("tile column", triangles);
    }

    /// <summary>An upright capsule centred on the origin: a cylinder of <paramref name="radius"/> with half-balls on
    /// its ends, <paramref name="halfHeight"/> from the centre to either tip.</summary>
    private static Mesh Capsule(float radius, float halfHeight, int segments = 16, int capRings = 4)
    {
        float shaft = Math.Max(0f, halfHeight - radius);
        // Rings from the top tip to the bottom tip; the two around the middle bound the shaft.
        var rings = new List<(float Y, float Radius)>();
        for (int i = 0; i <= capRings; i++)
        {
            float polar = MathF.PI / 2f * i / capRings;
            rings.Add((shaft + radius * MathF.Cos(polar), radius * MathF.Sin(polar)));
        }
        for (int i = capRings; i >= 0; i--)
        {
            float polar = MathF.PI / 2f * i / capRings;
            rings.Add((-shaft - radius * MathF.Cos(polar), radius * MathF.Sin(polar)));
        }
        Vector3 Point(int ring, int segment)
        {
            float azimuth = 2f * MathF.PI * segment / segments;
            return new Vector3(MathF.Cos(azimuth) * rings[ring].Radius, rings[ring].Y, MathF.Sin(azimuth) * rings[ring].Radius);
        }
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        for (int ring = 0; ring < rings.Count - 1; ring++)
            for (int segment = 0; segment < segments; segment++)
            {
                Vector3 a = Point(ring, segment), b = Point(ring, segment + 1);
                Vector3 c = Point(ring + 1, segment + 1), d = Point(ring + 1, segment);
                // Round towards +azimuth (+x to +z), then down the rings, is clockwise seen from outside.
                if (rings[ring].Radius > 0f) triangles.Add((a, b, d));
                if (rings[ring + 1].Radius > 0f) triangles.Add((b, c, d));
            }
        return MarkerMeshes.FlatMesh("capsule", triangles);
    }
}
