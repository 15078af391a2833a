/*
 * Checks the two components that animate a quad's texture, CVGradientPulsar and CVTextureShifter.
 * Quad builds an inactive holder, a test adds the component and then activates it, and the results
 * are compared with the shared mesh and material, which must stay untouched.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.AR;
using Corvane.View.UI;

namespace Corvane.View.Tests.UI;

public sealed class GradientPulsarTests
{
    private readonly World world = new();

    public GradientPulsarTests()
    {
        world.MakeCurrent();
        // With half a second to a frame, the five steps below make exactly 2.5 seconds, which
        // floats hold without rounding.
        world.Clock.FrameDelta = 0.5f;
    }

    private static (SceneObject Holder, Mesh Shared, Material SharedMaterial) Quad()
    {
        var holder = new SceneObject("Quad");
        holder.SetActive(false);
        // Even vertices lie at x 0 and odd ones at x 1, so coordinates that alternate by index
        // make the gradient run across the quad.
        var shared = new Mesh { Vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f)] };
        shared.SetIndices([0, 2, 1, 1, 2, 3], MeshTopology.Triangles);
        holder.AddComponent<MeshFilter>().SharedMesh = shared;
        var material = new Material("Unlit");
        holder.AddComponent<MeshRenderer>().SharedMaterial = material;
        return (holder, shared, material);
    }

    [Fact]
    public void A_quad_gets_alternating_gradient_coordinates_on_its_own_mesh()
    {
        var (holder, shared, _) = Quad();
        var pulsar = holder.AddComponent<CVGradientPulsar>();
        holder.SetActive(true);

        Assert.Equal([new(1f, 0f), new(0.5f, 1f), new(1f, 0f), new(0.5f, 1f)], pulsar.mesh!.Uv);
        Assert.NotSame(shared, pulsar.mesh);
        Assert.Empty(shared.Uv);
        Assert.Same(holder.GetComponent<MeshRenderer>(), pulsar.meshRenderer);
    }

    /// <summary>
    /// The offset is speed times time, as in -0.5 * 2.5 = -1.25, and is not wrapped into 0 to 1.
    /// The shifter row ignores its speed value and expects -2 a second.
    /// </summary>
    [Theory]
    [InlineData("pulsar", 1f, 2.5f)]
    [InlineData("pulsar", -0.5f, -1.25f)]
    [InlineData("shifter", 0f, -5f)]
    public void Scrollers_move_the_main_texture_along_v_with_engine_time_on_their_own_material(string kind, float speed, float offsetAfterTwoAndAHalfSeconds)
    {
        var (holder, _, shared) = Quad();
        if (kind == "pulsar") holder.AddComponent<CVGradientPulsar>().speed = speed;
        else holder.AddComponent<CVTextureShifter>();
        holder.SetActive(true);

        world.Step(5);
        Assert.Equal(2.5f, world.Clock.Time);
        var renderer = holder.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Vector2(0f, offsetAfterTwoAndAHalfSeconds), renderer.Material.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));
    }
}
