/*
 * Times the stages that turn one floor's three SVG documents into extruded meshes and prints the
 * median of each. Run builds the documents, then defines one local function per stage; these share
 * the arrays scenes, geometries and meshes, and each reads what the stage before it left there.
 * Import must therefore have run before Tessellate, and Tessellate before Extrude, which the
 * warm-up loop ensures before a stage is timed alone.
 */
using System.Diagnostics;
using System.Globalization;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.VectorGraphics;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>The three shape nodes of one floor, stage by stage: the slab (its 300-vertex outline with curves,
/// filled), the white outline (the same path stroked) and the walls (3,036 segments: 759 overlapping wall
/// pieces around a grid of rooms, filled). Import reads the three documents, tessellation turns them
/// into triangles, extrusion fills the meshes and extrudes them as the shape node does.</summary>
public sealed class FloorShapesBenchmark : IBenchmark
{
    private const double TargetMs = 20;
    private const int WarmUpMs = 1500;
    private const int Runs = 30;
    private const float Scale = 100f; // plan units per metre

    public string Name => "floor-shapes";
    public string Description => "import, tessellation and extrusion of one floor (300-vertex outline, 3,000 wall segments)";

    public void Run()
    {
        _ = new World();
        string outline = RealisticFloor.OutlinePath(300);
        string walls = RealisticFloor.WallsPath(RealisticFloor.Columns, RealisticFloor.Rows, out int wallSegments);
        // Depths and stroke width are in plan units: 0.1 m becomes 10 for slab and outline, 2.9 m
        // becomes 290 for the walls, and the stroke is 20 wide.
        var nodes = new (string Name, string Svg, float Depth)[]
        {
            ("slab", Fill(outline), Scale * 0.1f),
            ("outline", Stroke(outline, Scale * 0.2f), Scale * 0.1f),
            ("walls", Fill(walls), 2.9f * Scale),
        };
        var options = new TessellationOptions { StepDistance = 100f, MaxCordDeviation = 0.5f, MaxTanAngleDeviation = 0.1f, SamplingStepSize = 0.01f };

        var scenes = new VectorScene[nodes.Length];
        var geometries = new List<VectorGeometry>[nodes.Length];
        void Import() { for (int i = 0; i < nodes.Length; i++) scenes[i] = VectorGraphicsService.ImportSvg(nodes[i].Svg, 0f, 1f, 4000, 3000, false); }
        void Tessellate() { for (int i = 0; i < nodes.Length; i++) geometries[i] = VectorGraphicsService.Tessellate(scenes[i], options); }
        var meshes = new Mesh[nodes.Length];
        void Extrude() { for (int i = 0; i < nodes.Length; i++) meshes[i] = Extruded(geometries[i], nodes[i].Depth); }

        var warmUp = Stopwatch.StartNew();
        // The clock is read only between passes, so at least one full pass runs and fills all
        // three arrays.
        while (warmUp.ElapsedMilliseconds < WarmUpMs)
        {
            Import();
            Tessellate();
            Extrude();
        }
        double import = MedianMs(Import), tessellation = MedianMs(Tessellate), extrusion = MedianMs(Extrude);
        var perNode = new double[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            // A for loop has a single i that its lambdas would share; the copy fixes the index for
            // this one.
            int n = i;
            // Tessellates one node at a time for the per-node lines only; these medians stay out
            // of the total.
            perNode[i] = MedianMs(() => geometries[n] = VectorGraphicsService.Tessellate(scenes[n], options));
        }

        for (int i = 0; i < nodes.Length; i++)
        {
            VectorGeometry g = geometries[i][0];
            Console.WriteLine(F("{0,-8} {1,7} flat vertices {2,7} triangles -> {3,7} extruded vertices; tessellation {4,8:F3} ms",
                nodes[i].Name, g.Vertices.Length, g.Indices.Length / 3, meshes[i].VertexCount, perNode[i]));
        }
        Console.WriteLine(F("wall segments {0}", wallSegments));
        Console.WriteLine(F("import        {0,8:F3} ms", import));
        Console.WriteLine(F("tessellation  {0,8:F3} ms", tessellation));
        Console.WriteLine(F("extrusion     {0,8:F3} ms", extrusion));
        // The headline adds three separately taken medians; it is not the median of whole passes.
        Console.WriteLine(F("floor-shapes: {0:F3} ms (target {1:F0} ms)", import + tessellation + extrusion, TargetMs));
    }

    private static Mesh Extruded(List<VectorGeometry> geometries, float depth)
    {
        var mesh = new Mesh();
        VectorGraphicsService.FillMesh(mesh, geometries, 1f, false);
        // The edges come from the flat mesh, so this must precede the extrusion, which gets that
        // same mesh for both mesh arguments.
        CVMeshEdge[] edges = CVMeshExtruder.findBoundaryEdges(mesh);
        Quaternion rotation = Quaternion.LookRotation(Vector3.Left, Vector3.Left);
        // Two cross-sections with equal rotation, at x = 0 and x = depth, so the walls span 0 to
        // 290.
        Matrix4x4[] sections = [Matrix4x4.TRS(Vector3.Zero, rotation, Vector3.One), Matrix4x4.TRS(new Vector3(depth, 0f, 0f), rotation, Vector3.One)];
        CVMeshExtruder.extrudeMesh(mesh, mesh, sections, edges, true);
        return mesh;
    }

    private static string Fill(string path) => F(CV3DShapeNode.fillTemplate, 4000, 3000, path);
    private static string Stroke(string path, float width) => F(CV3DShapeNode.strokeTemplate, 4000, 3000, path, width);

    /// <summary>
    /// No warm-up here, because Run has already exercised every stage.
    /// </summary>
    private static double MedianMs(Action action) => MedianTimer.Milliseconds(action, Runs, warmUpMs: 0);

    /// <summary>
    /// Also fills the SVG templates, where a culture with decimal commas would turn a width of 12.5
    /// into "12,5".
    /// </summary>
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
