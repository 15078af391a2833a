using Corvane.Engine.Controls;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Demo;

namespace Corvane.View.Tests.Demo;

/// <summary>The grid's links (height and stair rules) and the reachable range.</summary>
public class TileWalkGridTests : IDisposable
{
    public void Dispose() => Input.Reset();

    /// <summary>The cells an entry row links to, in entry order; null for no link.</summary>
    private static (int X, int Z)?[] LinkedCells(TileWalkFixture scene, int x, int z) =>
        scene.Manager.edgeMatrix![scene.TileAt(x, z).id]
            .Select(n => n < 0 ? ((int X, int Z)?)null : (scene.Manager.tileList![n].x, scene.Manager.tileList[n].z)).ToArray();

    [Fact]
    public void TilesAreSortedRowByRowAndLinkedToNeighboursAtMostOneLevelAway()
    {
        var scene = new TileWalkFixture(["0000", "0230", "0000"], capsule: (0, 0), maxDistance: 1f);
        Assert.Equal(Enumerable.Range(0, 12), scene.Manager.tileList!.Select(t => t.id));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (i % 4, i / 4)), scene.Manager.tileList!.Select(t => (t.x, t.z)));
        Assert.Equal(new[] { 0, 2, 3, 0 }, Enumerable.Range(0, 4).Select(x => scene.TileAt(x, 1).y));

        // Entries: (z-1, x-1), (z-1, x), (z-1, x+1), (z, x-1), (z, x+1), (z+1, x-1), (z+1, x), (z+1, x+1).
        Assert.Equal(new (int, int)?[] { null, null, null, null, (1, 0), null, (0, 1), null }, LinkedCells(scene, 0, 0));
        // Level 2 next to level 0 (two levels) is never linked; next to level 3 (one level) it is.
        Assert.Equal(new (int, int)?[] { null, null, null, null, (2, 1), null, null, null }, LinkedCells(scene, 1, 1));
        Assert.Equal(new (int, int)?[] { null, null, null, (1, 1), null, null, null, null }, LinkedCells(scene, 2, 1));
        Assert.Equal(new (int, int)?[] { (2, 0), (3, 0), null, null, null, (2, 2), (3, 2), null }, LinkedCells(scene, 3, 1));
    }

    private static readonly (int X, int Z)[] NeighbourCells = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    public static TheoryData<string[], (int, int)?[], string> Stairs => new()
    {
        // Level 0 before, level 2 after in z: climbed along z; the x neighbours lose their links both ways.
        { ["000", "010", "222"], [(0, 0), (1, 0), (2, 0), null, null, (0, 2), (1, 2), (2, 2)], "climbed along z" },
        // The same level before and after in z: climbed along x; the z links are cut.
        { ["000", "012", "000"], [(0, 0), null, (2, 0), (0, 1), (2, 1), (0, 2), null, (2, 2)], "climbed along x" },
    };

    [Theory]
    [MemberData(nameof(Stairs))]
    public void AStairTileIsLinkedOnlyAlongItsRunAndDiagonally(string[] levels, (int, int)?[] expected, string what)
    {
        var scene = new TileWalkFixture(levels, capsule: (1, 0), maxDistance: 1f);
        Assert.True(expected.SequenceEqual(LinkedCells(scene, 1, 1)), what);
        // Cut both ways: no neighbour links back to the stair across its run.
        for (int entry = 0; entry < 8; entry++)
        {
            if (expected[entry] is not null) continue;
            (int X, int Z) = NeighbourCells[entry];
            Assert.DoesNotContain((1, 1), LinkedCells(scene, 1 + X, 1 + Z).Where(c => c is not null).Select(c => c!.Value));
        }
    }

    [Fact]
    public void AStairOnTheGridsEdgeIsTakenAsClimbedAlongZ()
    {
        var scene = new TileWalkFixture(["010", "000"], capsule: (1, 1), maxDistance: 1f);
        Assert.Equal(new (int, int)?[] { null, null, null, null, null, (0, 1), (1, 1), (2, 1) }, LinkedCells(scene, 1, 0));
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(1f, new[] { 5, 4, 4, 5, 6, 5, 5, 6 })]
    [InlineData(1.5f, new[] { 4, 4, 5, 4, 6, 4, 4, 5, 6, 5, 4, 6, 5, 6, 6, 6 })]
    [InlineData(2f, new[] { 5, 3, 4, 4, 5, 4, 6, 4, 3, 5, 4, 5, 6, 5, 7, 5, 4, 6, 5, 6, 6, 6, 5, 7 })]
    public void OnAFlatGridTheRangeIsTheCellsWithinTheBudgetAndIsTinted(float maxDistance, int[] cells)
    {
        var scene = new TileWalkFixture(TileWalkFixture.Flat(32, 32), capsule: (5, 5), maxDistance);
        var expected = Enumerable.Range(0, cells.Length / 2).Select(i => (cells[2 * i], cells[2 * i + 1]))
            .OrderBy(c => c.Item2).ThenBy(c => c.Item1).ToList();
        Assert.Equal(expected, scene.RangeCells());

        Color32 tile = TileWalkFixture.TileColor;
        Assert.Equal(tile, (Color32)scene.Manager.colors![0]);
        var tint = new Color32((byte)(tile.R / 2), (byte)(tile.G / 2), 0, 0);
        Assert.All(scene.Manager.tilesInRange!, o => Assert.Equal(tint, (Color32)o.GetComponent<Renderer>()!.SharedMaterial!.Color));
        Assert.Equal(tile, (Color32)scene.TileObject(5, 5).GetComponent<Renderer>()!.SharedMaterial!.Color);
        Assert.Equal(tile, (Color32)scene.TileObject(8, 5).GetComponent<Renderer>()!.SharedMaterial!.Color);
    }

    /// <summary>Walls (level 2) make the cheapest way to some tiles one with more steps than the way found first: the
    /// cheaper way must reach everything found through them too. Taking the first ways as they stand leaves (2, 1) out
    /// and the way back from (1, 1) short of the capsule. Found by comparing with a plain shortest-path search over
    /// random walled grids.</summary>
    private static readonly string[] WalledGrid =
    [
        "00020", // z = 0
        "20022",
        "00222",
        "00000",
        "00000",
        "00220",
        "00000",
    ];

    [Fact]
    public void BehindWallsEveryTileWithinTheBudgetIsFoundAtItsCheapestCostWithAWayBackToTheCapsule()
    {
        var scene = new TileWalkFixture(WalledGrid, capsule: (3, 6), maxDistance: 7f);
        TileManager manager = scene.Manager;
        Dictionary<int, float> cheapest = CheapestCosts(manager, scene.TileAt(3, 6).id);

        var expected = cheapest.Where(p => p.Value <= 7f + 1e-4f && p.Key != scene.TileAt(3, 6).id).Select(p => p.Key).Order();
        Assert.Equal(expected, manager.tilesInRange!.Select(o => o.GetComponent<Tile>()!.id).Order());
        Assert.Contains((2, 1), scene.RangeCells()); // 6.24 away; missed when the cheaper way is not passed on
        foreach (Tile tile in manager.tilesInRange!.Select(o => o.GetComponent<Tile>()!))
        {
            Assert.Equal(cheapest[tile.id], tile.tmpDistance, 3);
            Tile step = tile;
            for (int i = 0; i < tile.prevCount; i++) step = manager.tileList![step.prevId];
            Assert.True(step.x == 3 && step.z == 6 && step.prevId == -1, $"the way back from ({tile.x}, {tile.z}) ends at ({step.x}, {step.z})");
        }
    }

    /// <summary>Plain shortest-path costs over the manager's links.</summary>
    private static Dictionary<int, float> CheapestCosts(TileManager manager, int start)
    {
        var cost = new Dictionary<int, float> { [start] = 0f };
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int id, out float at))
        {
            if (at > cost[id]) continue;
            Tile from = manager.tileList![id];
            foreach (int next in manager.edgeMatrix![id].Where(n => n >= 0))
            {
                Tile to = manager.tileList[next];
                float c = at + MathF.Sqrt((from.x - to.x) * (from.x - to.x) + (from.z - to.z) * (from.z - to.z));
                if (!cost.TryGetValue(next, out float known) || c < known - 1e-5f)
                {
                    cost[next] = c;
                    queue.Enqueue(next, c);
                }
            }
        }
        return cost;
    }

    [Fact]
    public void NoStartGivesNoRange()
    {
        var scene = new TileWalkFixture(TileWalkFixture.Flat(4, 4), capsule: (1, 1), maxDistance: 1f);
        Assert.Empty(scene.Manager.CalculateRange(null));
        SceneObject gone = scene.TileObject(2, 2);
        SceneObject.DestroyImmediate(gone);
        Assert.Empty(scene.Manager.CalculateRange(gone));

        // A capsule off the grid stands on no tile: the old range is restored and none is tinted.
        scene.Capsule.Transform.Position = new Vector3(-3f, 0.6f, 1f);
        scene.Manager.UpdateTilesInRange();
        Assert.Null(scene.Manager.CalculateTile());
        Assert.Empty(scene.Manager.tilesInRange!);
        Assert.Equal(TileWalkFixture.TileColor, scene.TileObject(1, 2).GetComponent<Renderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void TheCapsulesTileIsTheNearestCellEvenJustPastAWholeNumber()
    {
        var scene = new TileWalkFixture(TileWalkFixture.Flat(4, 4), capsule: (1, 1), maxDistance: 1f);
        scene.Capsule.Transform.Position = new Vector3(2.0000005f, 0.6f, 0.9999995f);
        Assert.Same(scene.TileObject(2, 1), scene.Manager.CalculateTile());
    }

    [Theory]
    [InlineData(0.3f * 3, 3)]   // 0.90000004: a rounding error above level 3 is still level 3
    [InlineData(0.6f, 2)]
    [InlineData(0f, 0)]
    [InlineData(0.4f, 2)]       // between levels: the next one up
    [InlineData(-0.3f, -1)]
    public void AHeightGivesTheNextWholeLevelUpwardsToleratingRounding(float height, int level) =>
        Assert.Equal(level, Tile.LevelOf(height));

    public static TheoryData<string[], int, int, string> BrokenGrids => new()
    {
        { ["000", "0 0"], 3, 2, "3 x 2 cells need 6 tiles, the scene has 5" },
        { ["000", "000"], 2, 3, "no tile on cell (0, 1)" },
        { ["000", "000"], -1, 2, "width and height must be at least 1, not -1 x 2" },
    };

    [Theory]
    [MemberData(nameof(BrokenGrids))]
    public void AGridThatDoesNotFillItsCellsIsReportedAndLeftIdle(string[] levels, int width, int height, string message)
    {
        var scene = new TileWalkFixture(levels, capsule: (0, 0), maxDistance: 2f, setUp: m => (m.width, m.height) = (width, height));
        Assert.True(scene.World.Log.Contains(LogLevel.Error, message), string.Join("\n", scene.World.Log.Entries.Select(e => e.Text)));
        Assert.Null(scene.Manager.tilesInRange);
        Assert.Null(scene.Manager.CalculateTile());
        scene.Click(1, 0);
        Assert.Equal(0, scene.Capsule.moveState);
    }
}
