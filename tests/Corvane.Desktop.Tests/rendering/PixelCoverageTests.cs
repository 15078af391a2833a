using Corvane.Desktop.Rendering;
using Corvane.Engine.Maths;
using Num = System.Numerics;

namespace Corvane.Desktop.Tests.Rendering;

/// <summary>Which triangles may cover a pixel centre (k + 0.5) of a 100 x 80 view: a transform that puts a corner
/// (x, y, 0) at pixel (x, y), and one that puts corners with z above 1 behind the camera.</summary>
public class PixelCoverageTests
{
    private const int Width = 100, Height = 80;

    // Clip x = 2x / width - 1, y = 2y / height - 1, w = 1 - z: pixel (x, y) where z is 0, behind the camera past z = 1.
    private static readonly PixelCoverage Coverage = new(new Num.Matrix4x4(
        2f / Width, 0f, 0f, -1f,
        0f, 2f / Height, 0f, -1f,
        0f, 0f, 1f, 0f,
        0f, 0f, -1f, 1f), Width, Height);

    // The corners (x, y, z) of each triangle, and whether it may cover a pixel centre.
    public static TheoryData<string, float[], bool> Triangles => new()
    {
        { "small, between four centres", [10.6f, 5.6f, 0f, 11.4f, 5.6f, 0f, 11f, 6.4f, 0f], false },
        { "small, round one centre", [10.4f, 5.4f, 0f, 10.7f, 5.4f, 0f, 10.5f, 5.7f, 0f], true },
        { "an edge just short of a centre, within the margin", [9.6f, 5f, 0f, 10.495f, 5f, 0f, 10.495f, 6f, 0f], true },
        { "a box holding a centre that the triangle misses", [10.6f, 5.6f, 0f, 11.495f, 5.6f, 0f, 11f, 6.495f, 0f], false },
        { "a sliver across its box, beside its one centre", [10f, 5f, 0f, 11f, 5.8f, 0f, 10.9f, 5.8f, 0f], false },
        { "a sliver through a centre", [10f, 5f, 0f, 11f, 6f, 0f, 10.9f, 6f, 0f], true },
        { "a sliver across many centres in x between two in y", [2f, 5.6f, 0f, 90f, 5.7f, 0f, 50f, 6.4f, 0f], false },
        { "a sliver across centres in x and in y", [2f, 5.2f, 0f, 90f, 5.3f, 0f, 50f, 5.8f, 0f], true },
        { "left of the view", [-9f, 10f, 0f, -2f, 10f, 0f, -5f, 20f, 0f], false },
        { "right of the last centre", [99.6f, 10f, 0f, 140f, 10f, 0f, 120f, 20f, 0f], false },
        { "over the view's top edge, holding its last row", [10f, 79.4f, 0f, 20f, 79.4f, 0f, 15f, 85f, 0f], true },
        { "the whole view and more", [-50f, -50f, 0f, 150f, -50f, 0f, 50f, 150f, 0f], true },
        { "a corner behind the camera", [10.6f, 5.6f, 0f, 11.4f, 5.6f, 0f, 11f, 6.4f, 2f], true },
        { "a corner far outside the view", [10.6f, 5.6f, 0f, 11.4f, 5.6f, 0f, 1e6f, 6.4f, 0f], true },
        { "a corner that is not a number", [10.6f, 5.6f, 0f, 11.4f, 5.6f, 0f, float.NaN, 6.4f, 0f], true },
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void A_triangle_is_kept_unless_no_pixel_centre_of_the_view_can_lie_in_it(string triangle, float[] corners, bool kept)
    {
        Num.Vector2 a = Coverage.Project(new Vector3(corners[0], corners[1], corners[2]));
        Num.Vector2 b = Coverage.Project(new Vector3(corners[3], corners[4], corners[5]));
        Num.Vector2 c = Coverage.Project(new Vector3(corners[6], corners[7], corners[8]));
        Assert.True(Coverage.MayCover(a, b, c) == kept, $"{triangle}: {(kept ? "left out" : "kept")}");
    }

    [Fact]
    public void A_default_coverage_keeps_everything()
    {
        PixelCoverage none = default;
        Assert.False(none.Active);
        Assert.True(none.MayCover(new Num.Vector2(10.6f, 5.6f), new Num.Vector2(10.7f, 5.6f), new Num.Vector2(10.6f, 5.7f)));
    }
}
