using System.Globalization;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.VectorGraphics;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>How tessellating a floor's walls grows with their number: the realistic floor's grid of overlapping
/// wall pieces at 848, 3,036, 11,832 and 46,704 segments (rooms of the same size, the grid doubled each way at
/// each step), filled as the shape node fills them. Each size is warmed alike and timed by its median (wall time, as
/// the user waits for it). Every step's time ratio is printed, with the largest; the figure is the ratio of 46,704
/// to 11,832 segments (3.9 times as many walls), whose target is 4: near-linear.</summary>
public sealed class WallUnionBenchmark : IBenchmark
{
    private const double TargetRatio = 4.0;
    private const int Runs = 9;
    private const int WarmUpMs = 1000;
    private static readonly (int Columns, int Rows)[] Grids = [(12, 8), (24, 15), (48, 30), (96, 60)];

    public string Name => "wall-union";
    public string Description => "wall tessellation at 848 to 46,704 segments (target: 47k within 4x of 12k)";

    public void Run()
    {
        _ = new World();
        var options = new TessellationOptions { StepDistance = 100f, MaxCordDeviation = 0.5f, MaxTanAngleDeviation = 0.1f, SamplingStepSize = 0.01f };
        var times = new double[Grids.Length];
        var segments = new int[Grids.Length];
        for (int i = 0; i < Grids.Length; i++)
        {
            string walls = RealisticFloor.WallsPath(Grids[i].Columns, Grids[i].Rows, out segments[i]);
            string svg = string.Format(CultureInfo.InvariantCulture, CV3DShapeNode.fillTemplate, 200 + Grids[i].Columns * 150 + 200, 200 + Grids[i].Rows * 150 + 200, walls);
            VectorScene scene = VectorGraphicsService.ImportSvg(svg, 0f, 1f, 4000, 3000, false);
            int triangles = 0;
            times[i] = MedianTimer.Milliseconds(() => triangles = VectorGraphicsService.Tessellate(scene, options)[0].Indices.Length / 3, Runs, WarmUpMs);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,6} wall segments: {1,9:F2} ms, {2,7} triangles, {3,6:F2} µs a segment",
                segments[i], times[i], triangles, times[i] * 1000 / segments[i]));
        }
        double worst = 0;
        for (int i = 1; i < Grids.Length; i++)
        {
            double ratio = times[i] / times[i - 1];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} -> {1} segments ({2:F1}x as many): {3:F2}x the time",
                segments[i - 1], segments[i], segments[i] / (double)segments[i - 1], ratio));
            worst = Math.Max(worst, ratio);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "largest step: {0:F2}x the time", worst));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F2} x from 11,832 to 46,704 segments (target {2:F0} x)",
            Name, times[^1] / times[^2], TargetRatio));
    }
}
