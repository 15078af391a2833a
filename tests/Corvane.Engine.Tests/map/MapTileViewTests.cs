/*
 * Checks the map view from the outside: the plane and picture it builds, where each tile came
 * from, and what it logs. A test gets a view from View, sets its tile folder, address template or
 * cache, calls Redraw and then reads TileOrigins and the texture. Downloads finish in the
 * background, so those tests also go through StepUntilDownloaded before they look again. The
 * temporary folder serves as tile folder in some tests and as download cache in others, and
 * Dispose removes it.
 */
using Corvane.Engine.Collision;
using Corvane.Engine.Logging;
using Corvane.Engine.Map;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Map;

public class MapTileViewTests : IDisposable
{
    /// <summary>
    /// Its Step drives the view's update, and its log holds the messages the tests count.
    /// </summary>
    private readonly World world = new();
    /// <summary>
    /// The random part of the name keeps tests from seeing each other's tiles. Nothing is created
    /// here; the folder appears once a tile is written to it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvane-map-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Many tests never write a tile, and deleting a folder that does not exist would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Makes a view on a 3 by 3 plane. Zoom 0 means "keep the configured zoom", so the view stays
    /// at DefaultZoom unless a test sets another.
    /// </summary>
    private MapTileView View(double longitude = 13.4050, double latitude = 52.5200)
    {
        var view = new SceneObject("map").AddComponent<MapTileView>();
        view.SetPositionAndZoom(longitude, latitude, 0);
        view.TileSetSize = new Vector2(3f, 3f);
        return view;
    }

    [Fact]
    public void OfflineTheViewDrawsItsOwnTilesOnAPlaneTowardsMinusXAndPlusZ()
    {
        MapTileView view = View();
        view.Redraw();

        Assert.Equal(MapTileView.DefaultZoom, view.Zoom);
        Assert.All(view.TileOrigins.Values, origin => Assert.Equal(TileOrigin.Drawn, origin));
        // The corners follow from the picture's size of 1024 by 1024 pixels, which the pixel loops
        // in the folder test also rely on.
        Assert.Equal(WebMercator.Corners(13.4050, 52.5200, MapTileView.DefaultZoom, 1024, 1024), view.Corners);

        Bounds plane = view.PlaneMesh!.Bounds;
        // The plane grows from the object's origin towards -x and +z, so a size of 3 by 3 spans x
        // from -3 to 0 and z from 0 to 3.
        Assert.Equal(new Vector3(-3f, 0f, 0f), plane.Min);
        Assert.Equal(new Vector3(0f, 0f, 3f), plane.Max);
        Assert.Equal(Vector3.Up, view.PlaneMesh.Normals[0]);
        BoxCollider collider = view.GetComponent<BoxCollider>()!;
        // The collider has to cover the same area as the mesh: its centre is half the size along
        // each axis, with no height.
        Assert.Equal(new Vector3(-1.5f, 0f, 1.5f), collider.Center);
        Assert.Equal(new Vector3(3f, 0f, 3f), collider.Size);
        // The ray falls at x -1, z 2, inside the plane but off its centre, so a collider placed on
        // the wrong side of the origin would be missed.
        Assert.True(Physics.Raycast(new Ray(new Vector3(-1f, 5f, 2f), Vector3.Down), out RaycastHit hit));
        Assert.Same(collider, hit.Collider);

        // The north mark sits in the middle of the north edge (the texture's top rows), nowhere in the south.
        Texture2D picture = view.Texture!;
        // GetPixel32 counts rows from the bottom, so the last 64 rows are the north edge. Only the
        // middle column is searched.
        Color32 mark = view.NorthMarkColor;
        Assert.Contains(mark, Enumerable.Range(picture.Height - 64, 64).Select(row => picture.GetPixel32(picture.Width / 2, row)));
        Assert.DoesNotContain(mark, Enumerable.Range(0, picture.Height / 2).Select(row => picture.GetPixel32(picture.Width / 2, row)));
        // Ground and grid both show.
        Color32 ground = view.GroundColor, grid = view.GridColor;
        Assert.Contains(ground, picture.Pixels);
        Assert.Contains(grid, picture.Pixels);
    }

    [Fact]
    public void ARedrawWithNothingChangedKeepsThePictureAndAMovedCentrePaintsItAgain()
    {
        MapTileView view = View();
        view.Redraw();
        Texture2D picture = view.Texture!;
        // The version tells a repaint from a kept picture, which comparing the texture reference
        // alone cannot do, as a repaint may reuse the same object.
        int version = picture.Version;
        view.Redraw();
        Assert.Same(picture, view.Texture);
        Assert.Equal(version, picture.Version);

        Color32 before = picture.GetPixel32(10, 10);
        view.SetPositionAndZoom(13.4060, 52.5200, 0);
        view.Redraw();
        Assert.NotEqual(version, picture.Version);
        // Taken again after the move, so that the next comparison shows the effect of the colour
        // change alone.
        version = picture.Version;
        view.GroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        view.Redraw();
        Assert.NotEqual(version, picture.Version);
        // Compared with the first painting, to show that the new colour reached the pixels and not
        // just the version.
        Assert.NotEqual(before, picture.GetPixel32(10, 10));
    }

    [Fact]
    public void ThePictureLiesWithItsNorthWestCornerAtTheOriginSoAHalfTurnBringsItsNorthMarkNorth()
    {
        MapTileView view = View();
        view.Redraw();
        Mesh plane = view.PlaneMesh!;
        // Where a point of the picture lies on the plane: the quad is a parallelogram in its texture coordinates.
        Vector3 Corner(float u, float v) => plane.Vertices[Array.FindIndex(plane.Uv, uv => uv == new Vector2(u, v))];
        // Starts at the south-west corner and adds shares of the east and north edges, so (0.5,
        // 0.5) is the middle of the map.
        Vector3 OnPlane(float u, float v) => Corner(0f, 0f) + (Corner(1f, 0f) - Corner(0f, 0f)) * u + (Corner(0f, 1f) - Corner(0f, 0f)) * v;
        Assert.Equal(Vector3.Zero, Corner(0f, 1f)); // north-west
        // Uses the vector's own ==, which accepts tiny rounding differences.
        Assert.True(new Vector3(-3f, 0f, 3f) == Corner(1f, 0f), $"south-east corner at {Corner(1f, 0f)}");

        // The venue is placed turned by half a turn plus the north heading: with a heading of 0 the world's north is +z.
        view.Transform.LocalPosition = new Vector3(1.5f, 0f, -1.5f);
        // The half turn maps (x, z) to (-x, -z) before the position is added. The plane's centre
        // (-1.5, 1.5) lands at (3, -3), its north edge at z -1.5 and its east edge at x 4.5, each
        // 1.5 from the centre.
        view.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        Texture2D picture = view.Texture!;
        // Takes the topmost row that shows the mark in the middle column; Last throws if there is
        // none.
        int markRow = Enumerable.Range(0, picture.Height).Last(row => picture.GetPixel32(picture.Width / 2, row).Equals((Color32)view.NorthMarkColor));
        // Adding half a pixel aims at the middle of the row rather than its lower edge.
        Vector3 mark = view.Transform.TransformPoint(OnPlane(0.5f, (markRow + 0.5f) / picture.Height));
        Vector3 centre = view.Transform.TransformPoint(OnPlane(0.5f, 0.5f));
        // The comparison is relative to the map's centre, so it tests the direction of north and
        // not the chosen position.
        Assert.True(mark.Z - centre.Z > 1f && MathF.Abs(mark.X - centre.X) < 1e-3f, $"north mark at {mark}, map centre at {centre}");
        Vector3 east = view.Transform.TransformPoint(OnPlane(1f, 0.5f));
        Assert.True(east.X - centre.X > 1f, $"east edge at {east}");
    }

    [Fact]
    public void AZoomOfZeroKeepsTheConfiguredZoomAndBadInputChangesNothing()
    {
        MapTileView view = View(10, 20);
        // Sets a zoom other than the default, so the zoom of 0 in the next call shows that the
        // latest zoom is kept and not reset.
        view.SetPositionAndZoom(11, 21, 16);
        Assert.Equal(16, view.Zoom);
        // Latitude 95 is out of range but finite, so it is clamped to MaxLatitude instead of being
        // refused.
        view.SetPositionAndZoom(12, 95, 0);
        Assert.Equal((12.0, WebMercator.MaxLatitude, 16), (view.Longitude, view.Latitude, view.Zoom));

        Assert.Throws<ArgumentOutOfRangeException>(() => view.SetPositionAndZoom(1, 1, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => view.SetPositionAndZoom(1, 1, WebMercator.MaxZoom + 1));
        Assert.Throws<ArgumentException>(() => view.SetPositionAndZoom(double.NaN, 1, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => view.TileSetSize = new Vector2(-1f, 3f));
        // The refused calls carried a longitude of 1 or NaN; none of it may stick, so arguments
        // have to be checked before any is stored.
        Assert.Equal((12.0, WebMercator.MaxLatitude, 16), (view.Longitude, view.Latitude, view.Zoom));
        Assert.Equal(new Vector2(3f, 3f), view.TileSetSize);
    }

    [Fact]
    public void TilesFromTheTileFolderAreShownWhereTheyLieAndBrokenOnesAreDrawnInstead()
    {
        MapTileView view = View();
        int zoom = view.Zoom;
        // The cast drops the fraction of the tile coordinate, leaving the tile that contains the
        // view's centre.
        var centre = new TileKey(zoom, (int)WebMercator.LongitudeToTileX(view.Longitude, zoom), (int)WebMercator.LatitudeToTileY(view.Latitude, zoom));
        // The picture reaches 512 pixels east of its centre and a tile is 256 wide, so this
        // neighbour is always partly in view.
        var east = centre with { X = centre.X + 1 };
        WriteTile(folder, centre, TestPng.Solid(256, 256, 250, 0, 0));
        // The file exists but cannot be decoded, which has to end in a drawn tile and a single log
        // entry.
        WriteTile(folder, east, "broken"u8.ToArray());
        view.TileFolder = folder;
        view.Redraw();

        Assert.Equal(TileOrigin.Folder, view.TileOrigins[centre]);
        Assert.Equal(TileOrigin.Drawn, view.TileOrigins[east]);
        Assert.Single(world.Log.Entries, e => e.Text.Contains("is not a picture"));

        // Every red pixel is the centre tile's, in the place its world pixels give.
        double left = Math.Round(WebMercator.LongitudeToPixelX(view.Longitude, zoom) - 512);
        double top = Math.Round(WebMercator.LatitudeToPixelY(view.Latitude, zoom) - 512);
        Texture2D picture = view.Texture!;
        int expected = 0;
        for (int row = 0; row < 1024; row++)
        {
            for (int column = 0; column < 1024; column++)
            {
                // Texture rows run upwards while world rows run south, hence 1023 - row.
                long worldX = (long)left + column, worldY = (long)top + (1023 - row);
                bool inCentre = worldX / 256 == centre.X && worldY / 256 == centre.Y;
                if (inCentre) expected++;
                // Checked in both directions: red inside the centre tile and no red outside it.
                Assert.True(inCentre == (picture.GetPixel32(column, row).R == 250), $"pixel {column},{row}");
            }
        }
        // Without this the loop would also pass if the centre tile lay wholly outside the picture.
        Assert.True(expected > 0);
    }

    [Fact]
    public void MissingTilesAreDownloadedCachedAndShownThenReadFromTheCache()
    {
        using var server = new LoopbackTileServer(200, TestPng.Solid(256, 256, 0, 0, 240));
        MapTileView view = View();
        view.TileAddressTemplate = server.Template;
        view.TileCacheFolder = folder;
        view.Redraw();
        // The first redraw does not wait for the server, so drawn tiles fill the picture
        // meanwhile.
        Assert.All(view.TileOrigins.Values, origin => Assert.Equal(TileOrigin.Drawn, origin));
        int tiles = view.TileOrigins.Count;
        StepUntilDownloaded(view);
        Assert.All(view.TileOrigins.Values, origin => Assert.Equal(TileOrigin.Download, origin));
        Assert.Equal(240, view.Texture!.GetPixel32(512, 512).B);
        // One request for each tile, none repeated and none left out.
        Assert.Equal(tiles, server.RequestCount);
        Assert.Equal(tiles, Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories).Length);
        // No partial download may remain beside the finished tiles.
        Assert.Empty(Directory.GetFiles(folder, "*.part", SearchOption.AllDirectories));

        // A second view with the same template and cache folder must find each tile on disk, which
        // the unchanged request count confirms.
        MapTileView again = View();
        again.TileAddressTemplate = view.TileAddressTemplate;
        again.TileCacheFolder = folder;
        again.Redraw();
        Assert.All(again.TileOrigins.Values, origin => Assert.Equal(TileOrigin.Cache, origin));
        Assert.Equal(tiles, server.RequestCount);
    }

    /// <summary>
    /// Covers a refused request and a successful answer whose body is not a picture; both must end
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(404, "not found")]
    [InlineData(200, "no picture in here")]
    public void TilesTheServerDoesNotGiveStayDrawnAreReportedAndAreNotCached(int status, string body)
    {
        using var server = new LoopbackTileServer(status, System.Text.Encoding.ASCII.GetBytes(body));
        MapTileView view = View();
        view.TileAddressTemplate = server.Template;
        view.TileCacheFolder = folder;
        view.Redraw();
        int tiles = view.TileOrigins.Count;
        StepUntilDownloaded(view);
        Assert.All(view.TileOrigins.Values, origin => Assert.Equal(TileOrigin.Drawn, origin));
        // The first failure of each kind is written with its tile's address; the same failure of the other tiles
        // is summed up, so every tile is accounted for in far fewer lines.
        var warnings = world.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        var summary = new System.Text.RegularExpressions.Regex(@"^map: (\d+) more tiles failed the same way: ");
        // Adds up the counts in the summary lines. With 25 tiles, one named failure and a summary
        // of 24 account for them all in two lines.
        int summed = warnings.Select(w => summary.Match(w)).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        int named = warnings.Count(w => !summary.IsMatch(w) && w.Contains("127.0.0.1"));
        Assert.True(tiles > 2 && named + summed == tiles && warnings.Count < tiles / 2, $"{tiles} tiles:\n" + string.Join("\n", warnings));
        Assert.Equal(tiles, server.RequestCount); // failed tiles are not asked for again
        // The cache folder may be missing or empty, but no file may be in it.
        Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Length > 0);
    }

    [Fact]
    public void AMissingTileFolderIsReportedOnceAndTheViewDrawsItsOwn()
    {
        MapTileView view = View();
        view.TileFolder = Path.Combine(folder, "no such tiles");
        view.Redraw();
        // The second redraw would repeat the warning if the view did not remember having given it.
        view.Redraw();
        Assert.All(view.TileOrigins.Values, origin => Assert.Equal(TileOrigin.Drawn, origin));
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("there is no tile folder") && e.Text.Contains("no such tiles"));
    }

    /// <summary>
    /// Waits for the background downloads, then lets the view take them in. The wait ends after
    /// 2000 rounds of 5 ms or more, so a stuck download fails an assertion instead of hanging the
    /// run.
    /// </summary>
    private void StepUntilDownloaded(MapTileView view)
    {
        for (int i = 0; i < 2000 && view.PendingDownloads > 0; i++) Thread.Sleep(5);
        world.Step(); // the view takes the finished tiles in its update
    }

    /// <summary>
    /// The cases are a scheme other than http or https, a template without {y}, and text that is no
    /// address at all.
    /// </summary>
    [Theory]
    [InlineData("file:///tmp/{z}/{x}/{y}.png")]
    [InlineData("https://tiles.invalid/{z}/{x}.png")]
    [InlineData("not an address {z}/{x}/{y}")]
    public void ATemplateThatIsNoWebAddressIsRefusedWithAClearErrorAndTheViewDrawsItsOwn(string template)
    {
        MapTileView view = View();
        view.TileAddressTemplate = template;
        view.TileCacheFolder = folder;
        view.Redraw();
        Assert.All(view.TileOrigins.Values, origin => Assert.Equal(TileOrigin.Drawn, origin));
        // A refused template must not start a single download.
        Assert.Equal(0, view.PendingDownloads);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(template));
    }

    /// <summary>
    /// Stores the bytes where the view looks for this tile under a root folder, creating the
    /// folders in between. The bytes are not checked, so a broken tile can be written too.
    /// </summary>
    private static void WriteTile(string root, TileKey tile, byte[] bytes)
    {
        string path = Path.Combine(root, tile.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
