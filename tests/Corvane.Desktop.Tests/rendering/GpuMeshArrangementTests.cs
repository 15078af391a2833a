using Corvane.Desktop.Rendering;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Tests.Rendering;

/// <summary>When a large mesh's triangle groups are worked out: stopped part way when the mesh's buffers are released,
/// and ahead of its first frame when the mesh was prepared as it was made, unless it changed since.</summary>
public class GpuMeshArrangementTests
{
    [Fact]
    public void An_arrangement_stopped_part_way_gives_up_its_groups_and_the_mesh_is_drawn_whole()
    {
        // A fan of slivers across an ellipse: cutting it anew takes many thousands of swaps.
        Mesh fan = Fan(4_000);
        Assert.NotNull(GpuMesh.ArrangeNow(fan)!.Groups);

        using var stopped = new CancellationTokenSource();
        stopped.Cancel();
        GpuMesh.Outcome before = GpuMesh.ArrangeNow(fan, stopped.Token)!;
        Assert.True(before.Groups is null && before.Elements.Length == 0, "released before it began, it still grouped");

        // Released while it runs: without a look at the flag inside the work, it would finish with its groups.
        using var released = new CancellationTokenSource();
        released.CancelAfter(TimeSpan.FromMilliseconds(1));
        GpuMesh.Outcome during = GpuMesh.ArrangeNow(fan, released.Token)!;
        Assert.True(during.Groups is null && during.Elements.Length == 0, "released while running, it went on to group");
    }

    [Fact]
    public void A_mesh_prepared_as_it_was_made_is_drawn_in_groups_from_its_first_frame_unless_it_changed_since()
    {
        XvfbDisplay.Ensure();
        using var window = new DesktopWindow(160, 120, DesktopRun.Title);
        window.Renderer.OcclusionCulling = false;
        // Every triangle of a mesh drawn whole is counted, also those too small to cover a pixel.
        window.Renderer.PixelCulling = false;
        var world = new World();
        window.Show(world);
        TestScene.Camera(new Vector3(0f, 0f, -10f), Vector3.Forward);
        // A flat grid of 40 x 40 cells facing the camera behind it.
        Mesh kept = TestScene.GridMesh(8f, 6f, 40), changed = TestScene.GridMesh(8f, 6f, 40);
        int triangles = kept.GetIndices().Length / 3;
        MeshPreparation.Prepare(kept);
        MeshPreparation.Prepare(changed);
        changed.Vertices = (Vector3[])changed.Vertices.Clone();
        for (int i = 0; i < 500 && !GpuMesh.PreparedReady(kept); i++) Thread.Sleep(10);
        Assert.True(GpuMesh.PreparedReady(kept), "the prepared groups were never worked out");

        // Turned away from the camera: drawn in groups, all of them are left out; drawn whole, none is.
        MeshRenderer shown = TestScene.Show("grid", kept, Vector3.Zero, new Color(1f, 0f, 0f, 1f));
        shown.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        Assert.Equal(0, window.Renderer.SubmittedLastFrame);

        shown.GetComponent<MeshFilter>()!.SharedMesh = changed;
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        Assert.Equal(triangles, window.Renderer.SubmittedLastFrame);
        for (int i = 0; i < 500 && window.Renderer.SubmittedLastFrame > 0; i++)
        {
            Thread.Sleep(10);
            window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        }
        Assert.Equal(0, window.Renderer.SubmittedLastFrame);
    }

    private static Mesh Fan(int corners)
    {
        var vertices = new Vector3[corners];
        for (int i = 0; i < corners; i++)
        {
            double angle = 2 * Math.PI * i / corners;
            vertices[i] = new Vector3(0f, (float)(1900 * Math.Cos(angle)), (float)(1200 * Math.Sin(angle)));
        }
        var indices = new List<int>();
        for (int i = 1; i + 1 < corners; i++) indices.AddRange([0, i, i + 1]);
        var mesh = new Mesh { Name = "fan", Vertices = vertices, Triangles = indices.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
