/*
 * Writes the JSON texts the host tests send, with just the fields those tests need. Numbers are
 * formatted with the invariant culture, since a decimal comma from the machine's locale would
 * break the JSON.
 */
using System.Globalization;

namespace Corvane.View.Tests.Host;

/// <summary>Small host texts for the bridge tests.</summary>
public static class HostJson
{
    /// <summary>
    /// A point's asset id is its own id plus 100, so point 5 names asset 105 and does not match
    /// Assets(5).
    /// </summary>
    public static string MapPoints(params long[] ids) =>
        "[" + string.Join(",", ids.Select(id => $"{{\"id\": {N(id)}, \"asset\": {N(id + 100)}, \"x\": 10, \"y\": 20, \"floor\": 101}}")) + "]";

    public static string GeoPoints(params long[] ids) =>
        "[" + string.Join(",", ids.Select(id => $"{{\"id\": {N(id)}, \"asset\": {N(id + 100)}, \"lat\": 52.379, \"lon\": 4.9}}")) + "]";

    public static string Assets(params long[] ids) =>
        "[" + string.Join(",", ids.Select(id => $"{{\"id\": {N(id)}, \"uuid\": \"asset-{N(id)}\"}}")) + "]";

    /// <summary>A plan point on a floor of the demo venue.</summary>
    public static string Position(long floor, float x, float y) =>
        $"{{\"id\": 1, \"floor\": {N(floor)}, \"x\": {x.ToString(CultureInfo.InvariantCulture)}, \"y\": {y.ToString(CultureInfo.InvariantCulture)}, \"building\": 7}}";

    private static string N(long value) => value.ToString(CultureInfo.InvariantCulture);
}
