using System.Globalization;
using Corvane.Desktop.Rendering;
using Corvane.Desktop.Scenes;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>What the renderer does to a large mesh before it can leave out hidden triangles, on one thread: the
/// flat parts cut anew into shorter triangles and the triangles put in groups by place and facing, as the upload's
/// grouping does it (from the mesh's own arrays to the GPU's index order). Input: the three meshes of one realistic
/// storey (the slab and white outline of a 300-vertex outline with curves, and the walls of 3,036 segments), made by
/// the view's own Draw. Each mesh is timed by its median after warming up; the figure is their sum.</summary>
public sealed class FacingGroupsBenchmark : IBenchmark
{
    private const double TargetMs = 3;
    private const int Runs = 21;
    private const int WarmUpMs = 1000;
    private static readonly string[] ShapeNames = ["slab", "outline", "walls"];

    public string Name => "facing-groups";
    public string Description => "grouping one realistic storey's three meshes for the renderer, one thread (target: 3 ms)";

    public void Run()
    {
        List<Mesh> meshes = StoreyMeshes(RealisticFloor.Venue(1));
        double total = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            Mesh mesh = meshes[i];
            int groups = 0;
            double ms = MedianTimer.Milliseconds(() => groups = GpuMesh.ArrangeNow(mesh)?.Groups?.Count ?? 0, Runs, WarmUpMs);
            total += ms;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,6} vertices {2,6} triangles -> {3,5} groups: {4,7:F3} ms",
                i < ShapeNames.Length ? ShapeNames[i] : "mesh", mesh.VertexCount, mesh.GetIndices().Length / 3, groups, ms));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F2} ms (target {2:F0} ms)", Name, total, TargetMs));
    }

    /// <summary>The triangle meshes of at least <paramref name="least"/> triangles that Draw makes of
    /// <paramref name="venue"/>, storey by storey, each storey's slab, outline and walls in turn.</summary>
    internal static List<Mesh> StoreyMeshes(CVBuilding venue, int least = FacingGroups.MinTriangles)
    {
        var world = new World();
        world.MakeCurrent();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        world.RunPendingStarts();
        node.Init(venue);
        node.Draw();
        return node.GetComponentsInChildren<MeshFilter>(true).Select(f => f.SharedMesh).OfType<Mesh>()
            .Where(m => m.Topology == MeshTopology.Triangles && m.GetIndices().Length / 3 >= least).ToList();
    }
}
