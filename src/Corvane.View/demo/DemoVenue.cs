namespace Corvane.View.Demo;

/// <summary>The bundled demo venue "Harbour House": three storeys, a route from the main doors to a meeting room two
/// floors up, map and geo AR points and their AR assets. The texts are the ones shipped in the streaming-assets folder
/// under "demo", embedded in this assembly so that tests and the program's default need no files.</summary>
public static class DemoVenue
{
    /// <summary>The venue, a <c>CVBuilding</c> object.</summary>
    public static string VenueJson => ReadText("venue.json");

    /// <summary>The route, an array of <c>CVRouteInfo</c> segments.</summary>
    public static string RouteJson => ReadText("route.json");

    /// <summary>The user's start position at the main doors, a <c>CVGraphPoint</c>.</summary>
    public static string UserPositionJson => ReadText("user-position.json");

    /// <summary>The map AR points, an array of <c>CVMapARPoint</c>.</summary>
    public static string MapARPointsJson => ReadText("map-ar-points.json");

    /// <summary>The geo AR points, an array of <c>CVGeoARPoint</c>.</summary>
    public static string GeoARPointsJson => ReadText("geo-ar-points.json");

    /// <summary>The AR assets shown at the map AR points (the ones whose pictures relocalise the route), an array of
    /// AR asset records.</summary>
    public static string MapARAssetsJson => ReadText("ar-assets.json");

    /// <summary>The AR assets placed at the geo AR points, an array of AR asset records.</summary>
    public static string GeoARAssetsJson => ReadText("geo-ar-assets.json");

    /// <summary>The text of one demo file, by its file name in the demo folder.</summary>
    /// <exception cref="FileNotFoundException">No demo file has that name.</exception>
    public static string ReadText(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var assembly = typeof(DemoVenue).Assembly;
        using var stream = assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new FileNotFoundException($"the demo has no file \"{fileName}\"", fileName);
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }

    // Matches the LogicalName the project file gives the embedded demo texts.
    private const string ResourcePrefix = "Corvane.View.demo.";
}
