using System.Globalization;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>Edge building on grid meshes of 10k, 100k and 1M triangles, beside a plain copy of an index
/// array of the same size and beside allocating the same number of edge records alone (each record
/// is three objects: itself and its two pairs). The figure is how much the time per triangle grows
/// from 10k to 1M triangles: about 1 when the work is linear.</summary>
public sealed class EdgesBenchmark : IBenchmark
{
    private const double TargetGrowth = 2;
    private const int WarmUpMs = 1000;

    public string Name => "edges";
    public string Description => "edge building on 10k, 100k and 1M triangles beside an array copy";

    public void Run()
    {
        var perTriangle = new List<double>();
        foreach (int side in new[] { 71, 224, 707 })
        {
            int[] triangles = Grid(side, out int vertexCount);
            int triangleCount = triangles.Length / 3;
            var copy = new int[triangles.Length];
            int runs = triangleCount >= 1_000_000 ? 5 : triangleCount >= 100_000 ? 15 : 60;
            int edgeCount = 0;
            double edges = MedianMs(() => edgeCount = CVMeshExtruder.buildEdges(vertexCount, triangles).Length, runs);
            double copying = MedianMs(() => Array.Copy(triangles, copy, triangles.Length), runs);
            int records = edgeCount;
            double allocating = MedianMs(() =>
            {
                var list = new CVMeshEdge[records];
                for (int i = 0; i < list.Length; i++) list[i] = new CVMeshEdge();
            }, runs);
            perTriangle.Add(edges * 1e6 / triangleCount);
            Console.WriteLine(F("{0,9} triangles {1,9} edges: build {2,9:F3} ms ({3,6:F1} ns a triangle), records alone {4,9:F3} ms, array copy {5,8:F3} ms (build / copy {6,5:F0})",
                triangleCount, edgeCount, edges, perTriangle[^1], allocating, copying, edges / copying));
        }
        Console.WriteLine("figure: growth of the build time a triangle from 10k to 1M triangles (1 is linear)");
        Console.WriteLine(F("edges: {0:F2} x (target {1:F0} x)", perTriangle[^1] / perTriangle[0], TargetGrowth));
    }

    /// <summary>A side by side grid of quads, two triangles each, all wound the same way.</summary>
    private static int[] Grid(int side, out int vertexCount)
    {
        int row = side + 1;
        vertexCount = row * row;
        var triangles = new int[side * side * 6];
        int at = 0;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int a = y * row + x, b = a + 1, c = a + row + 1, d = a + row;
                triangles[at++] = a; triangles[at++] = c; triangles[at++] = b;
                triangles[at++] = a; triangles[at++] = d; triangles[at++] = c;
            }
        return triangles;
    }

    private static double MedianMs(Action action, int runs) => MedianTimer.Milliseconds(action, runs, WarmUpMs);

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
