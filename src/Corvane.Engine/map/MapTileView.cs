using System.Globalization;
using Corvane.Engine.Collision;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Map;

/// <summary>
/// A flat map under the scene: Web-Mercator tiles around a centre, laid on one quad in the object's
/// x-z plane. The quad spans <see cref="TileSetSize"/> from the object's origin towards -x and +z
/// with the picture's top-left (north-west) corner at the origin: east runs along -x and south along
/// +z, the picture seen from above turned half round. An owner that turns the map by half a turn
/// plus its north heading (as the building is placed in the camera's world) so brings the map's
/// north to the world's north.
/// Tiles come from <see cref="TileFolder"/> ("z/x/y.png"), else from the download cache of
/// <see cref="TileAddressTemplate"/> when one is configured (missing tiles are then fetched and
/// drawn in when they arrive), else the view draws them itself (ground colour, metre grid and a
/// north mark), so it always shows something offline.
/// </summary>
public sealed class MapTileView : Behaviour
{
    /// <summary>Zoom used until one is set; about 0.6 m a pixel at the equator, 1024 pixels ≈ 600 m.</summary>
    public const int DefaultZoom = 18;

    /// <summary>Largest picture edge the view composes, in pixels.</summary>
    public const int MaxPixelSize = 8192;

    /// <summary>Configured zoom, 1 to <see cref="WebMercator.MaxZoom"/>.</summary>
    public int Zoom = DefaultZoom;

    /// <summary>Width of the view in map pixels; with the zoom it fixes how much ground the view shows.</summary>
    public int TileSetWidthInPixels = 1024;

    /// <summary>Height of the view in map pixels.</summary>
    public int TileSetHeightInPixels = 1024;

    /// <summary>When set, a zoom of 0 given to <see cref="SetPositionAndZoom"/> asks it for the zoom to show at the
    /// new centre's latitude (the owner knows how much ground it must show); otherwise 0 keeps <see cref="Zoom"/>.
    /// Answers outside 1 to <see cref="WebMercator.MaxZoom"/> are clamped into it.</summary>
    public Func<double, int>? ChooseZoom;

    /// <summary>Folder of tile pictures laid out as "z/x/y.png"; none when null.</summary>
    public string? TileFolder;

    /// <summary>Address of a tile with "{z}", "{x}" and "{y}" in it (http or https); none when null.</summary>
    public string? TileAddressTemplate;

    /// <summary>Folder downloaded tiles are kept in; the user's local data folder when null.</summary>
    public string? TileCacheFolder;

    public Color GroundColor = new(0.87f, 0.89f, 0.84f, 1f);
    public Color GridColor = new(0.78f, 0.81f, 0.75f, 1f);
    public Color MajorGridColor = new(0.62f, 0.67f, 0.60f, 1f);
    public Color NorthMarkColor = new(0.80f, 0.22f, 0.18f, 1f);
    /// <summary>Colour of the parts of the view beyond the world's north and south edges.</summary>
    public Color OutsideWorldColor = new(0.55f, 0.62f, 0.70f, 1f);

    private Vector2 tileSetSize = new(1f, 1f);
    private Mesh? planeMesh;
    private Texture2D? texture;
    private TileMosaic? mosaic;
    private PictureInputs? composedFrom;
    private TileDownloader? downloader;
    private string? downloaderTemplate, downloaderCache;
    private readonly Dictionary<TileKey, TileOrigin> origins = [];
    private readonly HashSet<string> reported = [];
    // Download failures by what went wrong (the message with the tile's own address put back to the template):
    // the first of each kind is written, the rest are counted and summed up once the downloads settle.
    private readonly Dictionary<string, int> repeatedFailures = [];

    /// <summary>Centre longitude in degrees, wrapped into [-180, 180).</summary>
    public double Longitude { get; private set; }

    /// <summary>Centre latitude in degrees, clamped to ±<see cref="WebMercator.MaxLatitude"/>.</summary>
    public double Latitude { get; private set; }

    /// <summary>Size of the quad in scene units (x along -x, y along +z). Negative or non-finite sizes are refused.</summary>
    public Vector2 TileSetSize
    {
        get => tileSetSize;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), FormattableString.Invariant($"a tile-set size must be finite and not negative, not {value}"));
            tileSetSize = value;
        }
    }

    /// <summary>Corners of the ground the view shows at its centre and zoom.</summary>
    public MapCorners Corners => WebMercator.Corners(Longitude, Latitude, Zoom, TileSetWidthInPixels, TileSetHeightInPixels);

    /// <summary>The picture on the quad, made by <see cref="Redraw"/>.</summary>
    public Texture2D? Texture => texture;

    /// <summary>The quad, made by <see cref="Redraw"/>.</summary>
    public Mesh? PlaneMesh => planeMesh;

    /// <summary>Where each tile of the last redraw came from, by wrapped tile.</summary>
    public IReadOnlyDictionary<TileKey, TileOrigin> TileOrigins => origins;

    /// <summary>Downloads still on their way.</summary>
    public int PendingDownloads => downloader?.Running ?? 0;

    /// <summary>
    /// Moves the centre to (longitude, latitude) and sets the zoom. A zoom of 0 keeps the configured
    /// <see cref="Zoom"/>, or takes what <see cref="ChooseZoom"/> answers: the whole world in one tile would make a
    /// building invisible. Latitudes are
    /// clamped to the Mercator range; a non-finite coordinate or a zoom outside 0 to
    /// <see cref="WebMercator.MaxZoom"/> is refused and changes nothing.
    /// </summary>
    public void SetPositionAndZoom(double longitude, double latitude, int zoom)
    {
        if (zoom < 0 || zoom > WebMercator.MaxZoom)
            throw new ArgumentOutOfRangeException(nameof(zoom), FormattableString.Invariant($"a map zoom must lie between 0 and {WebMercator.MaxZoom}, not {zoom}"));
        double wrappedLongitude = WebMercator.WrapLongitude(longitude);
        double clampedLatitude = WebMercator.ClampLatitude(latitude);
        Longitude = wrappedLongitude;
        Latitude = clampedLatitude;
        if (zoom != 0) Zoom = zoom;
        else if (ChooseZoom is { } choose) Zoom = Math.Clamp(choose(clampedLatitude), 1, WebMercator.MaxZoom);
    }

    /// <summary>Reads the corners of the shown ground: north-west longitude and latitude, south-east longitude and latitude.</summary>
    public void GetCorners(out double topLeftLongitude, out double topLeftLatitude, out double bottomRightLongitude, out double bottomRightLatitude)
    {
        MapCorners corners = Corners;
        topLeftLongitude = corners.TopLeftLongitude;
        topLeftLatitude = corners.TopLeftLatitude;
        bottomRightLongitude = corners.BottomRightLongitude;
        bottomRightLatitude = corners.BottomRightLatitude;
    }

    /// <summary>
    /// Rebuilds the quad at <see cref="TileSetSize"/>, its picture from the tiles around the centre,
    /// and the object's box collider over the quad. Tiles still to be downloaded show the drawn ground
    /// until they arrive.
    /// </summary>
    public void Redraw()
    {
        if (Zoom < 1 || Zoom > WebMercator.MaxZoom)
            throw new InvalidOperationException(FormattableString.Invariant($"the map's zoom must lie between 1 and {WebMercator.MaxZoom}, not {Zoom}"));
        if (TileSetWidthInPixels < 1 || TileSetHeightInPixels < 1 || TileSetWidthInPixels > MaxPixelSize || TileSetHeightInPixels > MaxPixelSize)
            throw new InvalidOperationException(FormattableString.Invariant($"the map's picture must be 1 to {MaxPixelSize} pixels a side, not {TileSetWidthInPixels}x{TileSetHeightInPixels}"));

        BuildPlane();
        ComposePicture();

        BoxCollider collider = SceneObject.GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        collider.Center = new Vector3(-tileSetSize.X * 0.5f, 0f, tileSetSize.Y * 0.5f);
        collider.Size = new Vector3(tileSetSize.X, 0f, tileSetSize.Y);
    }

    protected internal override void Update()
    {
        if (downloader is null || mosaic is null) return;
        bool changed = false;
        while (downloader.TryTakeFinished(out TileKey tile, out byte[]? pixels, out string? error))
        {
            if (pixels is null)
            {
                ReportFailedDownload(tile, error ?? "map: a tile could not be fetched; drawn in its place");
                continue;
            }
            if (tile.Zoom != mosaic.Zoom || !mosaic.Covers(tile)) continue;
            foreach (TileKey covering in mosaic.CoveringTiles())
                if (covering.Wrapped == tile) mosaic.Place(covering, pixels);
            origins[tile] = TileOrigin.Download;
            changed = true;
        }
        if (changed) UploadPicture();
        if (repeatedFailures.Count > 0 && downloader.Running == 0) SummariseFailedDownloads();
    }

    private void ReportFailedDownload(TileKey tile, string message)
    {
        string kind = downloaderTemplate is { } template
            ? message.Replace(TileDownloader.Fill(template, tile), template, StringComparison.Ordinal)
            : message;
        if (repeatedFailures.TryGetValue(kind, out int count)) repeatedFailures[kind] = count + 1;
        else
        {
            repeatedFailures[kind] = 0;
            Report(message);
        }
    }

    private void SummariseFailedDownloads()
    {
        foreach ((string kind, int count) in repeatedFailures)
            if (count > 0)
                EngineLog.Warning(FormattableString.Invariant($"map: {count} more tiles failed the same way: {kind}"));
        repeatedFailures.Clear();
    }

    protected internal override void OnDestroy()
    {
        downloader?.Dispose();
        downloader = null;
    }

    private void BuildPlane()
    {
        MeshFilter filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        MeshRenderer renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        planeMesh ??= new Mesh { Name = "map tiles" };
        float w = tileSetSize.X, h = tileSetSize.Y;
        planeMesh.Clear();
        // North-west (the origin), north-east, south-east, south-west.
        planeMesh.Vertices = [new Vector3(0f, 0f, 0f), new Vector3(-w, 0f, 0f), new Vector3(-w, 0f, h), new Vector3(0f, 0f, h)];
        planeMesh.Uv = [new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f)];
        planeMesh.Normals = [Vector3.Up, Vector3.Up, Vector3.Up, Vector3.Up];
        planeMesh.Triangles = [1, 2, 3, 1, 3, 0]; // clockwise seen from above: the face looks up
        planeMesh.RecalculateBounds();
        filter.SharedMesh = planeMesh;
        if (renderer.SharedMaterial is null) renderer.SharedMaterial = new Material("Unlit");
    }

    /// <summary>What a picture is composed from, besides the tiles read from files.</summary>
    private readonly record struct PictureInputs(int Zoom, double PixelX, double PixelY, int Width, int Height,
        string? Folder, string? Template, string? Cache, Color Ground, Color Grid, Color MajorGrid, Color NorthMark, Color Outside);

    private void ComposePicture()
    {
        int zoom = Zoom;
        var inputs = new PictureInputs(zoom, WebMercator.LongitudeToPixelX(Longitude, zoom), WebMercator.LatitudeToPixelY(Latitude, zoom),
            TileSetWidthInPixels, TileSetHeightInPixels, TileFolder, TileAddressTemplate, TileCacheFolder,
            GroundColor, GridColor, MajorGridColor, NorthMarkColor, OutsideWorldColor);
        // A picture of drawn and downloaded tiles only changes with its inputs (downloads that arrive later are
        // placed as they come), so it is kept as it is; tiles read from files are read again, as the files may
        // have changed since.
        if (mosaic is not null && composedFrom == inputs && !origins.Values.Any(o => o is TileOrigin.Folder or TileOrigin.Cache))
        {
            ShowPicture();
            return;
        }
        // The picture is composed in the texture's own pixels, which tiles downloaded later are placed into as
        // well: no second megapixel array to fill and copy over.
        if (texture is null || texture.Width != TileSetWidthInPixels || texture.Height != TileSetHeightInPixels)
            texture = new Texture2D(TileSetWidthInPixels, TileSetHeightInPixels) { Name = "map tiles", WrapMode = TextureWrapMode.Clamp };
        var next = new TileMosaic(zoom, inputs.PixelX, inputs.PixelY, texture.Pixels, TileSetWidthInPixels, TileSetHeightInPixels);
        // Every pixel of the window lies in one covering tile: only rows outside the world keep the fill.
        foreach (TileKey covering in next.CoveringTiles())
        {
            if (covering.Wrapped.IsInsideWorld) continue;
            next.Fill((Color32)OutsideWorldColor);
            break;
        }
        origins.Clear();
        TileDownloader? fetcher = Downloader();
        if (TileFolder is not null && !Directory.Exists(TileFolder))
            Report($"map: there is no tile folder {Path.GetFullPath(TileFolder)}; the map draws its own tiles");
        double metresPerPixel = WebMercator.MetresPerPixel(Latitude, zoom);
        var drawn = new List<TileKey>();
        foreach (TileKey covering in next.CoveringTiles())
        {
            TileKey tile = covering.Wrapped;
            if (!tile.IsInsideWorld)
            {
                origins[tile] = TileOrigin.OutsideWorld;
                continue;
            }
            byte[]? pixels = null;
            if (TileFolder is not null && (pixels = ReadTile(Path.Combine(TileFolder, tile.RelativePath))) is not null)
            {
                origins[tile] = TileOrigin.Folder;
            }
            else if (fetcher is not null && (pixels = ReadTile(fetcher.CachePath(tile))) is not null)
            {
                origins[tile] = TileOrigin.Cache;
            }
            else
            {
                fetcher?.Request(tile);
                origins[tile] = TileOrigin.Drawn;
                drawn.Add(covering);
                continue;
            }
            next.Place(covering, pixels);
        }
        // A megapixel picture's tiles, each its own part of it: painted side by side.
        Color32 ground = (Color32)GroundColor, grid = (Color32)GridColor, majorGrid = (Color32)MajorGridColor;
        Parallel.For(0, drawn.Count, t => OfflineTilePainter.PaintInto(next, drawn[t], metresPerPixel, ground, grid, majorGrid));
        if (drawn.Count > 0) NorthMarkPainter.Paint(next.Pixels, next.Width, next.Height, (Color32)NorthMarkColor);
        mosaic = next;
        composedFrom = inputs;
        UploadPicture();
    }

    private void UploadPicture()
    {
        if (mosaic is null || texture is null) return;
        texture.Apply();
        ShowPicture();
    }

    private void ShowPicture()
    {
        MeshRenderer? renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer?.SharedMaterial is Material material)
        {
            material.MainTexture = texture;
            material.Color = Color.White;
        }
    }

    /// <summary>The downloader for the configured template, made anew when the template or cache changes.</summary>
    private TileDownloader? Downloader()
    {
        string? template = TileAddressTemplate;
        string cache = TileCacheFolder ?? Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Corvane", "tiles");
        if (template == downloaderTemplate && cache == downloaderCache) return downloader;
        downloader?.Dispose();
        downloader = null;
        downloaderTemplate = template;
        downloaderCache = cache;
        if (template is null) return null;
        if (!TileDownloader.IsValidTemplate(template, out string? error))
        {
            EngineLog.Error("map: " + error + "; the map draws its own tiles");
            return null;
        }
        downloader = new TileDownloader(template, cache);
        return downloader;
    }

    /// <summary>A tile picture from a file, or null when there is none or it does not decode (reported once).</summary>
    private byte[]? ReadTile(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] encoded;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > TileDecoder.MaxEncodedBytes)
            {
                Report($"map: the tile {path} is too large ({info.Length.ToString(CultureInfo.InvariantCulture)} bytes); drawn in its place");
                return null;
            }
            encoded = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"map: the tile {path} cannot be read ({ex.Message}); drawn in its place");
            return null;
        }
        byte[]? pixels = TileDecoder.Decode(encoded, out string? error);
        if (pixels is null) Report($"map: the tile {path} is not a picture ({error}); drawn in its place");
        return pixels;
    }

    private void Report(string message)
    {
        if (reported.Add(message)) EngineLog.Warning(message);
    }
}
