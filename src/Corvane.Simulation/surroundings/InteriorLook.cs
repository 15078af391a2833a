using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Simulation.Surroundings;

/// <summary>How the simulated world's interior looks in the camera image: tiled floors, painted walls with skirting
/// boards darker at their feet, wooden door frames and lintels over the doorways, ceiling tiles with light panels. The
/// tile pictures are drawn here once; the materials are new for each world.</summary>
internal static class InteriorLook
{
    /// <summary>Metres of floor one repeat of the floor tiles covers (two tiles across).</summary>
    public const float FloorRepeat = 1.2f;

    /// <summary>Metres of ceiling one ceiling tile covers.</summary>
    public const float CeilingRepeat = 0.6f;

    public const float SkirtingHeight = 0.1f;

    /// <summary>How far skirting boards and pictures stand off their wall, metres.</summary>
    public const float WallStandOff = 0.006f;

    /// <summary>Top of a doorway above its floor; a storey lower than this plus a lintel gets none.</summary>
    public const float DoorHeight = 2.1f;

    /// <summary>A wall's end, where a doorway or an opening starts, is at most this thick (metres).</summary>
    public const float MaxWallThickness = 0.35f;

    /// <summary>An opening this wide or narrower between two wall ends that face each other is a doorway.</summary>
    public const float MaxDoorWidth = 4.2f;

    public const float MinDoorWidth = 0.5f;

    /// <summary>Light panels: their size, the grid they hang on, and how far below the ceiling.</summary>
    public const float PanelWidth = 0.6f, PanelLength = 1.2f, PanelSpacing = 3.6f, PanelDrop = 0.01f;

    /// <summary>Shades of a wall at its foot and its head: a little darker where it meets the floor.</summary>
    public static readonly Color WallFoot = new(0.80f, 0.80f, 0.80f, 1f), WallHead = Color.White;

    private static readonly Lazy<Texture2D> FloorTiles = new(() => Tiles(64, 2, 2, new Color(0.80f, 0.78f, 0.75f, 1f), new[] { 1f, 0.94f, 0.97f, 0.91f }));
    private static readonly Lazy<Texture2D> CeilingTiles = new(() => Tiles(32, 1, 1, new Color(0.88f, 0.88f, 0.88f, 1f), new[] { 1f }));

    public static Material Floor() => Lit(new Color(0.74f, 0.70f, 0.64f, 1f), Color.Black, FloorTiles.Value);

    public static Material Wall() => Lit(new Color(0.93f, 0.91f, 0.87f, 1f), new Color(0.10f, 0.10f, 0.10f, 1f), null);

    public static Material Skirting() => Lit(new Color(0.36f, 0.33f, 0.31f, 1f), Color.Black, null);

    public static Material DoorFrame() => Lit(new Color(0.58f, 0.45f, 0.33f, 1f), new Color(0.05f, 0.04f, 0.03f, 1f), null);

    public static Material Ceiling() => Lit(new Color(0.93f, 0.93f, 0.91f, 1f), new Color(0.38f, 0.38f, 0.37f, 1f), CeilingTiles.Value);

    /// <summary>The paved ground around the venue, seen through its doors and windows.</summary>
    public static Material Ground() => Lit(new Color(0.52f, 0.53f, 0.52f, 1f), Color.Black, null);

    /// <summary>Half the width of the ground around the venue, metres.</summary>
    public const float GroundReach = 150f;

    public static Material LightPanel() => new("Unlit/Color") { Color = new Color(1f, 0.99f, 0.94f, 1f) };

    /// <summary>The dark frame a picture hangs in.</summary>
    public static Material PictureFrame() => Lit(new Color(0.16f, 0.16f, 0.17f, 1f), Color.Black, null);

    private static Material Lit(Color color, Color emission, Texture2D? texture)
    {
        var material = new Material("Standard") { Color = color };
        material.SetColor(Material.EmissionColorProperty, emission);
        if (texture is not null) material.MainTexture = texture;
        return material;
    }

    /// <summary>A square picture of <paramref name="across"/> x <paramref name="down"/> tiles, each a shade of white
    /// from <paramref name="shades"/> in turn, parted by joints of <paramref name="joint"/>'s colour.</summary>
    private static Texture2D Tiles(int size, int across, int down, Color joint, float[] shades)
    {
        var texture = new Texture2D(size, size) { Name = "Tiles", WrapMode = TextureWrapMode.Repeat };
        int tileWidth = size / across, tileHeight = size / down;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int tx = x % tileWidth, ty = y % tileHeight;
                bool isJoint = tx == 0 || ty == 0 || tx == tileWidth - 1 || ty == tileHeight - 1;
                float shade = shades[((y / tileHeight) * across + x / tileWidth) % shades.Length];
                texture.SetPixel(x, y, isJoint ? joint : new Color(shade, shade, shade, 1f));
            }
        }
        texture.Apply();
        return texture;
    }
}
