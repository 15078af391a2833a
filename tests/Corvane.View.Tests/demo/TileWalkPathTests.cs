/*
 * Drives the tile walk through simulated mouse input and checks the previewed path, the line that
 * draws it, and the walk a click starts. Hovering a tile fills Manager.path from that tile back to
 * the capsule and copies it to the line. A click, which is a frame with the button down and then
 * one with it up, hands control to the walk: handleCapsule is false until the capsule arrives, and
 * then the range is worked out again from its new tile.
 */
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.View.Tests.Demo;

/// <summary>The path preview under the mouse, the click that starts a walk, and the range after arrival.</summary>
public class TileWalkPathTests : IDisposable
{
    public void Dispose() => Input.Reset();

    /// <summary>
    /// A path point lies 0.1 above its tile, and a level is 0.3 high: level 0 gives 0.1 and level 2
    /// gives 0.7.
    /// </summary>
    private static Vector3 Lifted(float x, float level, float z) => new(x, level * 0.3f + 0.1f, z);

    [Fact]
    public void HoveringATileThreeStepsAwayDrawsTheWayBackToTheCapsule()
    {
        // The hovered tile is exactly maxDistance steps away, so this also pins the limit as
        // inclusive.
        var scene = new TileWalkFixture(TileWalkFixture.Flat(8, 8), capsule: (2, 2), maxDistance: 3f);
        scene.Hover(2, 5);
        Vector3[] expected = [Lifted(2, 0, 5), Lifted(2, 0, 4), Lifted(2, 0, 3), Lifted(2, 0, 2)];
        Assert.Equal(expected, scene.Manager.path!);
        Assert.Equal(expected, scene.Line.vertices);
        Assert.True(scene.Line.Enabled);
        Assert.True(scene.Manager.handleCapsule);
    }

    public static TheoryData<string[], (int, int), (int, int), int, string> Steps => new()
    {
        // Up one step from level 2 to 3: a point half-way across, at the height of the tile nearer the capsule.
        { ["2223"], (0, 0), (3, 0), 5, "one step" },
        // Up a stair (level 0, 1, 2): one half-way point on each side of the stair tile.
        { ["000", "010", "222"], (1, 0), (1, 2), 5, "stair" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void EachOneLevelStepAddsAPointHalfWayAcross(string[] levels, (int X, int Z) capsule, (int X, int Z) hovered, int count, string what)
    {
        var scene = new TileWalkFixture(levels, capsule, maxDistance: 4f);
        scene.Hover(hovered.X, hovered.Z);
        List<Vector3> path = scene.Manager.path!;
        Assert.True(count == path.Count, $"{what}: {string.Join(" ", path)}");
        Assert.True(path[0] == scene.TileObject(hovered.X, hovered.Z).Transform.Position + new Vector3(0f, 0.1f, 0f), what);
        Assert.True(path[^1] == scene.TileObject(capsule.X, capsule.Z).Transform.Position + new Vector3(0f, 0.1f, 0f), what);
        Assert.True(path[1] == new Vector3((path[0].X + path[2].X) / 2f, path[1].Y, (path[0].Z + path[2].Z) / 2f), what);
        // Either neighbour's height is accepted here, so this does not pin which side of the step
        // the extra point takes.
        Assert.Contains(path[1].Y, new[] { path[0].Y, path[2].Y });
        Assert.Equal(path, scene.Line.vertices);
    }

    [Fact]
    public void PointingOffTheGridDisablesTheLineAndAClickThenDoesNothing()
    {
        var scene = new TileWalkFixture(TileWalkFixture.Flat(4, 4), capsule: (1, 1), maxDistance: 2f);
        scene.Hover(2, 2);
        int points = scene.Line.vertices.Count;
        // This screen position hits no tile. The line is switched off but keeps its points, so
        // Enabled, not the vertex count, tells whether a preview is showing.
        scene.Step(new Vector3(2f, 2f, 0f));
        Assert.False(scene.Line.Enabled);
        Assert.Equal(points, scene.Line.vertices.Count); // left as it was
        scene.Step(new Vector3(2f, 2f, 0f), button: true);
        scene.Step(new Vector3(2f, 2f, 0f), button: false);
        Assert.Equal(0, scene.Capsule.moveState);
    }

    [Fact]
    public void AClickOnATintedTileWalksThereAndTheRangeFollowsTheCapsule()
    {
        var scene = new TileWalkFixture(TileWalkFixture.Flat(8, 8), capsule: (2, 2), maxDistance: 1f);
        scene.Hover(2, 3);
        scene.Click(2, 3);
        Assert.Equal(1, scene.Capsule.moveState);
        Assert.False(scene.Manager.handleCapsule);

        scene.WalkToEnd();
        // The height is the path point's 0.1 plus the 0.5 at which the capsule stands above it.
        Assert.True(scene.Capsule.Transform.Position == new Vector3(2f, 0.6f, 3f), scene.Capsule.Transform.Position.ToString());
        Assert.Equal(-1, scene.Capsule.targetIndex);
        Assert.True(scene.Manager.handleCapsule);
        Assert.Empty(scene.Line.vertices);
        // The range leaves out the capsule's own tile (2, 3) and is listed by rising z, then x.
        // Tile (2, 1) belonged to the range around the start, so it must have its plain colour
        // back.
        Assert.Equal(new List<(int, int)> { (2, 2), (1, 3), (3, 3), (2, 4) }, scene.RangeCells());
        Assert.Equal(TileWalkFixture.TileColor, scene.TileObject(2, 1).GetComponent<Renderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void TheCapsuleGoesToTheTileClickedEvenWhenAnotherWasPreviewedLast()
    {
        var scene = new TileWalkFixture(TileWalkFixture.Flat(8, 8), capsule: (2, 2), maxDistance: 2f);
        // Both tiles are two steps from the capsule and so in range; the one under the mouse at
        // release decides the goal.
        scene.Step(scene.ScreenOf(2, 4), button: true);   // previewing (2, 4) with the button down
        scene.Step(scene.ScreenOf(4, 2), button: false);  // let go over (4, 2)
        scene.WalkToEnd();
        Assert.True(scene.Capsule.Transform.Position == new Vector3(4f, 0.6f, 2f), scene.Capsule.Transform.Position.ToString());
    }

    [Fact]
    public void ClicksWhileWalkingAreIgnored()
    {
        var scene = new TileWalkFixture(TileWalkFixture.Flat(8, 8), capsule: (2, 2), maxDistance: 3f);
        scene.Click(2, 5);
        // Copied, because comparing the manager's list with itself could not show a change made in
        // place.
        List<Vector3> walk = scene.Manager.path!.ToList();
        scene.Step();
        scene.Click(3, 2); // a tile of the old range
        Assert.Equal(walk, scene.Manager.path!);
        scene.WalkToEnd();
        Assert.True(scene.Capsule.Transform.Position == new Vector3(2f, 0.6f, 5f), scene.Capsule.Transform.Position.ToString());
    }
}
