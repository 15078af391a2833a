using Corvane.Engine.VectorGraphics;

namespace Corvane.Engine.Tests.VectorGraphics;

/// <summary>The outline triangulator takes the sweep's triangles only when they cover the rings' area;
/// a check that always passed would let a triangulation with faces missing or doubled reach the mesh.</summary>
public class OutlineAreaCheckTests
{
    public static TheoryData<long, long, bool> Cases => new()
    {
        { 1_000_000, 1_000_000, true },            // exact cover
        { 1_000_000 - 64, 1_000_000, true },       // a rounding sliver of the grid
        { 1_000_000 + 64, 1_000_000, true },
        { 1_000_000 - 65, 1_000_000, false },      // more than rounding can explain
        { 500_000, 1_000_000, false },             // half the faces left out
        { 2_000_000, 1_000_000, false },           // every face doubled
        { 0, 1_000_000, false },                   // nothing kept
        { 4_000_000_000_000_000, 4_000_000_000_000_001, true }, // relative rounding on a huge outline
        { 3_000_000_000_000_000, 4_000_000_000_000_000, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TrianglesAreTakenOnlyWhenTheyCoverTheRings(long covered, long rings, bool taken)
    {
        Assert.Equal(taken, OutlineTriangulator.SameArea(covered, rings));
    }
}
