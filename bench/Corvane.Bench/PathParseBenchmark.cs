/*
 * Builds one seeded path text and times two parsers on it, then prints each one's speed and the
 * quotient of the two. GeneratePathText makes the text before any clock starts, so its cost stays
 * out of the figures. Run takes the best of several runs for each parser, and the lambdas store
 * the parsed counts in locals for the report.
 */
using System.Globalization;
using System.Text;
using Corvane.VecGeom.PathData;

namespace Corvane.Bench;

/// <summary>Path-data parse throughput on 10 MB of mixed commands, beside SvgPathProperties reading
/// the same text in the same run.</summary>
public sealed class PathParseBenchmark : IBenchmark
{
    private const double Target = 2.0;
    private const int Runs = 7;

    public string Name => "path-parse";
    public string Description => "SVG path data parse, MB/s, beside SvgPathProperties";

    /// <summary>About <paramref name="bytes"/> characters of path data using every command in both
    /// cases, with integers, decimals and negative numbers; arc flags are written apart so that
    /// every parser reads the same text.</summary>
    public static string GeneratePathText(int bytes, int seed = 1)
    {
        // A fixed seed gives the same text on each call, so figures from separate runs compare
        // like with like.
        var random = new Random(seed);
        var text = new StringBuilder(bytes + 200);
        // Picks one of four number shapes with equal chance; the invariant culture keeps the
        // decimal point a dot, which path data requires.
        string N() => random.Next(4) switch
        {
            0 => random.Next(-500, 500).ToString(CultureInfo.InvariantCulture),
            1 => (random.NextDouble() * 100).ToString("0.###", CultureInfo.InvariantCulture),
            2 => (-random.NextDouble() * 40).ToString("0.##", CultureInfo.InvariantCulture),
            _ => (random.NextDouble() * 1000 - 500).ToString("0.####", CultureInfo.InvariantCulture),
        };
        // The length is checked only between subpaths, so the text ends on a closed one and
        // usually runs somewhat past the requested size; zero gives an empty text.
        while (text.Length < bytes)
        {
            // The absolute move restarts each subpath within about 500 units of the origin, so
            // relative commands can't drift ever further away.
            text.Append("M").Append(N()).Append(' ').Append(N());
            int commands = random.Next(5, 30);
            for (int c = 0; c < commands; c++)
            {
                char letter = "LlHhVvCcSsQqTtAa"[random.Next(16)];
                text.Append(letter);
                // Upper and lower case take the same number of arguments, so one case serves both.
                switch (char.ToLowerInvariant(letter))
                {
                    case 'l': case 't': text.Append(N()).Append(',').Append(N()); break;
                    case 'h': case 'v': text.Append(N()); break;
                    case 'c': text.Append(N()).Append(' ').Append(N()).Append(' ').Append(N()).Append(' ').Append(N()).Append(' ').Append(N()).Append(' ').Append(N()); break;
                    case 's': case 'q': text.Append(N()).Append(' ').Append(N()).Append(' ').Append(N()).Append(' ').Append(N()); break;
                    case 'a':
                        // Radii run from 1 to 59, never zero, since a zero radius turns an arc
                        // into a straight line.
                        text.Append(random.Next(1, 60)).Append(' ').Append(random.Next(1, 60)).Append(' ').Append(random.Next(0, 90))
                            .Append(' ').Append(random.Next(2)).Append(' ').Append(random.Next(2)).Append(' ').Append(N()).Append(' ').Append(N());
                        break;
                }
                text.Append(' ');
            }
            text.Append(random.Next(3) == 0 ? "Z " : "z ");
        }
        return text.ToString();
    }

    public void Run()
    {
        string text = GeneratePathText(10 * 1024 * 1024);
        // The text is plain ASCII, so characters count as bytes.
        double megabytes = text.Length / (1024.0 * 1024.0);
        Console.WriteLine($"path text: {megabytes:F1} MB");

        var parser = new CVPathDataParser();
        int segments = 0;
        double ours = BestTimer.Seconds(() =>
        {
            // The parser is reused, so without clearing it the segments of earlier runs would pile
            // up; the clearing is part of the timed work.
            parser.Clear();
            parser.AppendPathData(text);
            segments = parser.Segments.Count;
        }, Runs);
        int commands = 0;
        double peer = BestTimer.Seconds(() => commands = SvgPathProperties.Parser.Parse(text).Count, Runs);

        // The size cancels out: 10 MB in 0.05 s against 0.2 s is 200 and 50 MB/s, ratio 4.
        double ourSpeed = megabytes / ours, peerSpeed = megabytes / peer, ratio = ourSpeed / peerSpeed;
        Console.WriteLine(F("CVPathDataParser.AppendPathData:   {0,8:F1} MB/s ({1:F1} ms best of {2}, {3} segments, arcs as cubics)", ourSpeed, ours * 1000, Runs, segments));
        Console.WriteLine(F("SvgPathProperties Parser.Parse:    {0,8:F1} MB/s ({1:F1} ms best of {2}, {3} commands)", peerSpeed, peer * 1000, Runs, commands));
        Console.WriteLine(F("{0}: {1:F2} x SvgPathProperties parse speed (target {2:F1} x)", Name, ratio, Target));
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
