using System.Globalization;
using System.Numerics;

namespace Corvane.VecGeom.Tests;

/// <summary>Reads the ring fixtures: a header line per input (<c>HEADER NAME …</c>), then one
/// <c>ring x y x y …</c> line per ring.</summary>
public static class TriangulationFixtures
{
    public static List<(string Name, List<List<Vector2>> Rings)> Read(string fileName, string header)
    {
        var result = new List<(string, List<List<Vector2>>)>();
        string prefix = header + " ";
        foreach (string line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "fixtures", fileName)))
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal)) result.Add((line[prefix.Length..], new List<List<Vector2>>()));
            else if (line.StartsWith("ring ", StringComparison.Ordinal))
            {
                var numbers = line[5..].Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                var ring = new List<Vector2>();
                for (int i = 0; i < numbers.Length; i += 2) ring.Add(new Vector2(numbers[i], numbers[i + 1]));
                if (ring[0] == ring[^1]) ring.RemoveAt(ring.Count - 1);
                result[^1].Item2.Add(ring);
            }
        }
        return result;
    }

    /// <summary>The point turned by quarter turns about the origin, exactly: (x, y) becomes (−y, x).</summary>
    public static Vector2 Turn(Vector2 p, int quarterTurns)
    {
        for (int i = 0; i < quarterTurns; i++) p = new Vector2(-p.Y, p.X);
        return p;
    }
}
