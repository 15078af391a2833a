/*
 * Checks how map tiles are put together into one picture. A TileMosaic is a window given by zoom,
 * centre in world pixels and size; it lists the tiles it touches and copies their RGBA pixels into
 * place. The offline painter's grid must run on across tile borders, and the decoder must deliver
 * tiles of the size the mosaic expects. World rows run south while texture rows run upwards, so
 * several tests pin that flip.
 */
using Corvane.Engine.Map;
using Corvane.Engine.Maths;

namespace Corvane.Engine.Tests.Map;

public class TileMosaicTests
{
    [Fact]
    public void TilesLandNorthUpAndWestLeftInTextureRows()
    {
        // A 512-pixel window centred on the corner shared by four tiles at zoom 1: the world itself.
        var mosaic = new TileMosaic(1, 256, 256, 512, 512);
        // The order is part of the check: row by row from the north, west to east within a row.
        Assert.Equal([new TileKey(1, 0, 0), new TileKey(1, 1, 0), new TileKey(1, 0, 1), new TileKey(1, 1, 1)], mosaic.CoveringTiles());
        byte[] north = Tile(200, 0, 0), south = Tile(0, 0, 200);
        mosaic.Place(new TileKey(1, 0, 0), north);
        mosaic.Place(new TileKey(1, 1, 1), south);
        // Row 0 of a texture is its bottom: the south-east tile is bottom right, the north-west one top left.
        Assert.Equal(200, mosaic.Pixels[0 * 512 + 511].B);
        Assert.Equal(200, mosaic.Pixels[511 * 512 + 0].R);
        // The north-east tile was not placed, so its corner still holds zero.
        Assert.Equal(0, mosaic.Pixels[511 * 512 + 511].R);
    }

    [Fact]
    public void ColumnsWrapAcrossTheDateLineAndRowsStopAtThePoles()
    {
        // The window spans x from -128 to 128 and y from -28 to 228, so it touches columns -1 and
        // 0 and rows -1 and 0.
        var mosaic = new TileMosaic(2, 0, 100, 256, 256);
        var keys = mosaic.CoveringTiles().ToList();
        Assert.Contains(new TileKey(2, -1, -1), keys);
        // At zoom 2 the world is 4 tiles wide, so column -1 wraps to 3. The row stays at -1, which
        // lies outside the world.
        Assert.Equal(new TileKey(2, 3, -1), new TileKey(2, -1, -1).Wrapped);
        Assert.False(new TileKey(2, 3, -1).IsInsideWorld);
        Assert.True(mosaic.Covers(new TileKey(2, 3, 0)));
        Assert.False(mosaic.Covers(new TileKey(2, 2, 0)));
    }

    /// <summary>
    /// For 0.3 m per pixel, 24 pixels are 7.2 m, and the next step in the series is 10. For 0.01
    /// they are 0.24 m, yet the step is 1, so it does not go below one metre.
    /// </summary>
    [Theory]
    // metres per pixel -> grid step: lines at least 24 pixels apart, from the 1-2-5 series
    [InlineData(0.01, 1.0)]
    [InlineData(0.05, 2.0)]
    [InlineData(0.3, 10.0)]
    [InlineData(0.6, 20.0)]
    [InlineData(1.2, 50.0)]
    [InlineData(150.0, 5000.0)]
    public void GridStepIsTheSmallestRoundStepThatStaysReadable(double metresPerPixel, double step) =>
        Assert.Equal(step, OfflineTilePainter.GridStepInMetres(metresPerPixel));

    [Fact]
    public void DrawnTilesJoinWithoutASeam()
    {
        // Two neighbouring tiles drawn separately put their lines where one drawing across both would.
        const double metresPerPixel = 0.6; // 20 m step, 33.3 pixels
        var left = new byte[256 * 256 * 4];
        var right = new byte[256 * 256 * 4];
        Color32 ground = new(10, 10, 10, 255), minor = new(100, 100, 100, 255), major = new(200, 200, 200, 255);
        OfflineTilePainter.Paint(left, new TileKey(18, 1000, 5), metresPerPixel, ground, minor, major);
        OfflineTilePainter.Paint(right, new TileKey(18, 1001, 5), metresPerPixel, ground, minor, major);
        var columns = new List<int>();
        for (int x = 0; x < 512; x++)
        {
            byte[] tile = x < 256 ? left : right;
            int pixel = (3 * 256 + x % 256) * 4; // row 3 lies between the horizontal lines
            // Any colour but the ground is a line. The column is kept as a world pixel, so both
            // tiles share one scale.
            if (tile[pixel] != ground.R) columns.Add(1000 * 256 + x);
        }
        double step = 20.0 / metresPerPixel;
        // 512 pixels at 33.3 pixels a step hold at least 15 lines; an empty list would pass the
        // next check unnoticed.
        Assert.True(columns.Count >= 15);
        // A column is on a line when a multiple of the step falls between its left and right edge.
        Assert.All(columns, c => Assert.True(Math.Floor(c / step) != Math.Floor((c + 1) / step), $"column {c} is not on a grid line"));
    }

    [Theory]
    [InlineData(18, 67_000_000.5, 43_000_000.25, 1024, 1024)] // a venue's picture: whole and cut tiles
    [InlineData(2, 10, 100, 300, 700)]                          // across the date line and past the poles
    [InlineData(3, 1000, 1000, 17, 3)]                          // a sliver inside one tile
    public void TilesPaintedIntoThePictureMatchTilesPaintedWholeAndPlaced(int zoom, double x, double y, int width, int height)
    {
        const double metresPerPixel = 0.6;
        Color32 ground = new(10, 20, 30, 255), minor = new(100, 110, 120, 255), major = new(200, 210, 220, 255), outside = new(1, 2, 3, 4);
        TileMosaic placed = new(zoom, x, y, width, height), painted = new(zoom, x, y, width, height);
        placed.Fill(outside);
        painted.Fill(outside);
        // Reused for each tile, so a pixel that Paint left unwritten would carry over from the
        // tile before.
        var tile = new byte[256 * 256 * 4];
        foreach (TileKey covering in placed.CoveringTiles())
        {
            // Tiles beyond the poles are skipped in both mosaics, leaving the outside colour
            // there.
            if (!covering.Wrapped.IsInsideWorld) continue;
            OfflineTilePainter.Paint(tile, covering.Wrapped, metresPerPixel, ground, minor, major);
            // Placed at the unwrapped key, which says where in the window the tile lies, though it
            // was painted from the wrapped one.
            placed.Place(covering, tile);
            OfflineTilePainter.PaintInto(painted, covering, metresPerPixel, ground, minor, major);
        }
        Assert.Equal(placed.Pixels, painted.Pixels);
    }

    [Fact]
    public void DecoderReadsPicturesAndRefusesTheRest()
    {
        byte[]? pixels = TileDecoder.Decode(TestPng.Solid(256, 256, 1, 2, 3), out string? error);
        Assert.Null(error);
        Assert.Equal([1, 2, 3, 255], pixels![..4]);
        byte[]? large = TileDecoder.Decode(TestPng.Solid(512, 512, 9, 9, 9), out _);
        // A 512-pixel picture comes back at the tile size of 256 by 256, four bytes a pixel.
        Assert.Equal(256 * 256 * 4, large!.Length);
        Assert.Null(TileDecoder.Decode("not a picture"u8.ToArray(), out error));
        Assert.NotNull(error);
        // Empty input is refused with null and does not throw.
        Assert.Null(TileDecoder.Decode([], out _));
    }

    /// <summary>
    /// Makes one opaque 256 by 256 tile in a single colour.
    /// </summary>
    private static byte[] Tile(byte r, byte g, byte b)
    {
        var pixels = new byte[256 * 256 * 4];
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = 255; }
        return pixels;
    }
}
