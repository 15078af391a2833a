using System.Globalization;
using System.Numerics;

namespace Corvane.VecGeom.Tests.PathData;

/// <summary>Path strings of a public icon set with the end point of every command as an independent
/// parser computed it (see fixtures/README.md).</summary>
internal sealed record IconFixture(string Name, string PathData, List<(char Kind, Vector2 End)> Ends)
{
    public static IEnumerable<IconFixture> Load()
    {
        string[] lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "fixtures", "simple-icons-paths.txt"));
        for (int i = 0; i < lines.Length;)
        {
            string name = lines[i]["path ".Length..];
            string data = lines[i + 1];
            var ends = new List<(char, Vector2)>();
            for (i += 2; i < lines.Length && !lines[i].StartsWith("path ", StringComparison.Ordinal); i++)
            {
                string[] parts = lines[i].Split(' ');
                ends.Add((parts[0][0], new Vector2(float.Parse(parts[1], CultureInfo.InvariantCulture), float.Parse(parts[2], CultureInfo.InvariantCulture))));
            }
            yield return new IconFixture(name, data, ends);
        }
    }
}
