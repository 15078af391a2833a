using Corvane.Desktop.Rendering;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Tests.Rendering;

/// <summary>Which meshes the renderer leaves out: a camera at the origin looking along +z (60 degrees high, square
/// picture, clipping at 0.3 and 1000), and unit boxes, some turned or scaled by their object's matrix.</summary>
public class ViewFrustumTests
{
    // Where the box is, how much it is scaled, whether it may show, whether all of it is in view.
    public static TheoryData<string, float, float, float, float, bool, bool> Boxes => new()
    {
        { "straight ahead", 0f, 0f, 10f, 1f, true, true },
        { "behind the camera", 0f, 0f, -10f, 1f, false, false },
        { "far to the right", 100f, 0f, 10f, 1f, false, false },
        { "above the top edge", 0f, 20f, 10f, 1f, false, false },
        { "across the left edge", -6.2f, 0f, 10f, 1f, true, false },
        { "beyond the far plane", 0f, 0f, 1010f, 1f, false, false },
        { "across the far plane", 0f, 0f, 1000f, 1f, true, false },
        { "around the camera", 0f, 0f, 0f, 50f, true, false },
        { "ahead once scaled up, though its own centre is to the side", 30f, 0f, 10f, 70f, true, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Only_boxes_wholly_beyond_one_side_are_left_out(string where, float x, float y, float z, float scale, bool shown, bool wholly)
    {
        _ = where;
        var world = new World();
        world.MakeCurrent();
        Camera camera = new SceneObject("camera").AddComponent<Camera>();
        var frustum = new ViewFrustum(SceneRenderer.ProjectionMatrix(camera, 1f) * SceneRenderer.ViewMatrix(Vector3.Zero, Quaternion.Identity));
        var unitBox = new Bounds(Vector3.Zero, Vector3.One);
        Matrix4x4 place = Matrix4x4.TRS(new Vector3(x, y, z), Quaternion.Euler(0f, 30f, 0f), Vector3.One * scale);
        Assert.Equal(shown, frustum.MayShow(unitBox, place));
        var corners = new System.Numerics.Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            Vector3 p = place.MultiplyPoint(new Vector3((i & 1) - 0.5f, (i >> 1 & 1) - 0.5f, (i >> 2 & 1) - 0.5f));
            corners[i] = new System.Numerics.Vector3(p.X, p.Y, p.Z);
        }
        Assert.Equal(shown, frustum.MayShow(corners));
        Assert.Equal(wholly, frustum.Holds(corners));
    }
}
