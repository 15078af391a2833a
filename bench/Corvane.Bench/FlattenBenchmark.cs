using System.Globalization;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Flattening;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.PathData;

namespace Corvane.Bench;

/// <summary>Curve flattening throughput: output points per second for the parsed benchmark path text,
/// with the default tolerances, on a warm pool.</summary>
public sealed class FlattenBenchmark : IBenchmark
{
    private const int Runs = 7;

    public string Name => "flatten";
    public string Description => "curve flattening into outlines, points per second";

    public void Run()
    {
        var parser = new CVPathDataParser();
        parser.AppendPathData(PathParseBenchmark.GeneratePathText(2 * 1024 * 1024));
        var builder = new CVMeshBuilder();
        var flattener = new CVCurveFlattener { pool = new CVObjectPool() };
        int vertices = 0, edges = 0;
        double seconds = BestTimer.Seconds(() =>
        {
            builder.Clear();
            flattener.AddPath(parser, builder);
            vertices = builder.Vertices.Count;
            edges = builder.Edges.Count;
        }, Runs);
        double perSecond = edges / seconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "CVCurveFlattener.AddPath: {0} segments -> {1} vertices, {2} outline edges in {3:F1} ms (best of {4}), merged into the builder",
            parser.Segments.Count, vertices, edges, seconds * 1000, Runs));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F1} M points/s (target none set)", Name, perSecond / 1e6));
    }
}
