/*
 * Tests FacingGroups, which sorts a mesh's triangles into groups so that those facing away from
 * the camera can be left out of a draw. Block builds the shared mesh with known outward sides, and
 * Arrange rewrites its index array before anything is queried. One test checks for each camera
 * that what is skipped does face away, another checks groups, places and the box tree against each
 * other, and the last covers a mesh too small to be grouped.
 */
using Corvane.Desktop.Rendering;
using Corvane.Engine.Maths;
using Num = System.Numerics;

namespace Corvane.Desktop.Tests.Rendering;

/// <summary>Leaving out the triangles of a large mesh that face away from the camera: a block of 12 x 12 closed
/// boxes (faces along the axes, like walls and slabs) and a ring of slanted quads around it (faces in many
/// directions), seen from outside, above, below, from inside a box and along parallel rays.</summary>
public class FacingGroupsTests
{
    /// <summary>
    /// For the perspective cameras x, y, z is the eye's position; for the orthographic ones it is
    /// the direction towards the camera.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Cameras => new()
    {
        { "above and to the side", 40f, 30f, -25f, false },
        { "below", 5f, -20f, 6f, false },
        { "level with the boxes' tops", -30f, 2f, 5f, false },
        { "inside one box", 0.5f, 1f, 0.5f, false },
        { "far away", 900f, 400f, 700f, false },
        { "orthographic, from above and the side", 1f, 2f, -1f, true },
        { "orthographic, straight down the x axis", 1f, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void What_is_left_out_faces_away_and_every_triangle_is_kept(string where, float x, float y, float z, bool orthographic)
    {
        _ = where;
        (Vector3[] vertices, uint[] original) = Block();
        // Arrange reorders in place, so it gets a copy and the untouched array stays for
        // comparison. Sorting both lists ignores the order of the triangles, but each triple must
        // keep its corners in sequence, which also keeps its winding.
        uint[] indices = (uint[])original.Clone();
        FacingGroups groups = FacingGroups.Arrange(indices, indices.Length, Flat(vertices))!;
        Assert.NotNull(groups);
        Assert.Equal(Triangles(original).Order(), Triangles(indices).Order());

        var eye = new Num.Vector3(x, y, z);
        var ranges = new List<(int First, int Count)>();
        groups.Ranges(eye, orthographic, ranges);
        var drawn = new bool[indices.Length / 3];
        // Where the previous range stopped; a range starting before it would draw triangles twice.
        // Ranges count indices, not triangles, hence the checks for multiples of 3.
        int end = 0;
        foreach (var (first, count) in ranges)
        {
            Assert.True(first >= end && count > 0 && first % 3 == 0 && count % 3 == 0, "ranges in order, whole triangles");
            for (int i = first; i < first + count; i += 3) drawn[i / 3] = true;
            end = first + count;
        }
        // One face direction of the boxes is 144 boxes with 2 triangles each, 288 in all, which
        // clears the required 1856 / 8 = 232.
        int skipped = 0;
        for (int t = 0; t < drawn.Length; t++)
        {
            if (drawn[t]) continue;
            skipped++;
            Vector3 a = vertices[indices[3 * t]], b = vertices[indices[3 * t + 1]], c = vertices[indices[3 * t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a).Normalized;
            // One corner is enough, since every point of the triangle's plane gives the same sign.
            // Edge-on triangles give 0 and may not be skipped; looking down the x axis, the boxes'
            // tops are such a case.
            Vector3 toCamera = orthographic ? new Vector3(x, y, z).Normalized : (new Vector3(x, y, z) - a).Normalized;
            Assert.True(Vector3.Dot(n, toCamera) < 0f, $"triangle {t} is left out but faces the camera");
        }
        // Every camera here is behind all the boxes' faces of at least one direction, so that direction goes.
        Assert.True(skipped >= drawn.Length / 8, $"only {skipped} of {drawn.Length} triangles left out");
    }

    /// <summary>What a draw leaves out for being hidden is judged by boxes: every group's box must hold its
    /// triangles, every place's groups must be the groups in turn, and the tree's boxes must hold their places.</summary>
    [Fact]
    public void Boxes_hold_what_they_stand_for_from_group_to_place_to_tree()
    {
        (Vector3[] vertices, uint[] indices) = Block();
        FacingGroups groups = FacingGroups.Arrange(indices, indices.Length, Flat(vertices))!;
        Assert.True(groups.PlaceCount > 8, $"only {groups.PlaceCount} places");
        // ranged counts groups and index counts positions in the index array, both running on from
        // place to place. Comparing them with the totals at the end shows that nothing was passed
        // over or visited twice.
        int ranged = 0, index = 0;
        var placeBoxes = new (Num.Vector3 Low, Num.Vector3 High)[groups.PlaceCount];
        for (int p = 0; p < groups.PlaceCount; p++)
        {
            var (first, end) = groups.PlaceGroups(p);
            Assert.Equal(ranged, first);
            Assert.True(end > first, $"place {p} is empty");
            ranged = end;
            placeBoxes[p] = groups.Box(first, end);
            for (int g = first; g < end; g++)
            {
                var (low, high) = groups.Box(g, g + 1);
                for (int t = 0; t < groups.Triangles(g); t++, index += 3)
                    for (int k = 0; k < 3; k++)
                    {
                        Vector3 v = vertices[indices[index + k]];
                        var corner = new Num.Vector3(v.X, v.Y, v.Z);
                        // A corner lies in the box if the minimum with low and the maximum with
                        // high change neither. There is no tolerance, so a box may be too large
                        // but not too small.
                        Assert.True(Num.Vector3.Min(corner, low) == low && Num.Vector3.Max(corner, high) == high, $"group {g} box misses a corner");
                    }
            }
        }
        Assert.Equal(groups.Count, ranged);
        Assert.Equal(indices.Length, index);

        var leaves = new List<int>();
        // Descends the tree with the parent's box in hand. A place of 0 or more marks a leaf,
        // whose box must equal that place's box exactly; otherwise left and right are the child
        // nodes.
        void Walk(int node, Num.Vector3 outerLow, Num.Vector3 outerHigh)
        {
            var (low, high) = groups.NodeBox(node);
            Assert.True(Num.Vector3.Min(low, outerLow) == outerLow && Num.Vector3.Max(high, outerHigh) == outerHigh, $"node {node} sticks out of its parent");
            var (place, left, right) = groups.NodeLinks(node);
            if (place >= 0)
            {
                leaves.Add(place);
                Assert.Equal(placeBoxes[place], (low, high));
                return;
            }
            Walk(left, low, high);
            Walk(right, low, high);
        }
        // Node 0 is the root. It has no parent, so its own box is passed as the outer one.
        var (rootLow, rootHigh) = groups.NodeBox(0);
        Walk(0, rootLow, rootHigh);
        // The sorted leaves must read 0, 1, 2 and so on, so each place hangs in the tree exactly
        // once.
        Assert.Equal(Enumerable.Range(0, groups.PlaceCount), leaves.Order());
    }

    [Fact]
    public void Small_meshes_are_drawn_whole_in_their_own_order()
    {
        uint[] indices = [0, 1, 2, 2, 1, 3];
        // Null means there are no groups, and the indices must then be left as they were.
        Assert.Null(FacingGroups.Arrange(indices, indices.Length, [Num.Vector3.Zero, Num.Vector3.UnitX, Num.Vector3.UnitY, new(1, 1, 1)]));
        Assert.Equal([0u, 1, 2, 2, 1, 3], indices);
    }

    private static Num.Vector3[] Flat(Vector3[] vertices) => vertices.Select(v => new Num.Vector3(v.X, v.Y, v.Z)).ToArray();

    private static IEnumerable<(uint, uint, uint)> Triangles(uint[] indices) =>
        Enumerable.Range(0, indices.Length / 3).Select(t => (indices[3 * t], indices[3 * t + 1], indices[3 * t + 2]));

    /// <summary>
    /// Builds 144 boxes of 6 quads and a ring of 64 quads, (864 + 64) * 2 = 1856 triangles. Quads
    /// share no vertices.
    /// </summary>
    private static (Vector3[] Vertices, uint[] Indices) Block()
    {
        var vertices = new List<Vector3>();
        var indices = new List<uint>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            uint at = (uint)vertices.Count;
            vertices.AddRange([a, b, c, d]);
            // Picks the winding whose cross product points along outward, so callers need only
            // give the corners in order around the edge. For a box's top, b - a runs along x and c
            // - a along x and z; their cross product points down, against Up, so the second index
            // order is used.
            bool along = Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f;
            indices.AddRange(along ? [at, at + 1, at + 2, at, at + 2, at + 3] : [at, at + 2, at + 1, at, at + 3, at + 2]);
        }
        for (int i = 0; i < 12; i++)
            for (int j = 0; j < 12; j++)
            {
                // Boxes start every 2 units and are 1.5 wide, leaving gaps of 0.5, so the block
                // reaches from 0 to 23.5 in x and z.
                Vector3 low = new(i * 2f, 0f, j * 2f), high = low + new Vector3(1.5f, 3f, 1.5f);
                // Picks a corner of the box: 0 takes the low side of an axis, 1 the high side.
                Vector3 P(int x, int y, int z) => new(x == 0 ? low.X : high.X, y == 0 ? low.Y : high.Y, z == 0 ? low.Z : high.Z);
                Quad(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), Vector3.Down);
                Quad(P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1), Vector3.Up);
                Quad(P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1), Vector3.Left);
                Quad(P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1), Vector3.Right);
                Quad(P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0), Vector3.Back);
                Quad(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), Vector3.Forward);
            }
        var centre = new Vector3(11.5f, 0f, 11.5f);
        for (int k = 0; k < 64; k++)
        {
            // 64 steps of pi / 32 make one full turn.
            float a0 = k * MathF.PI / 32f, a1 = (k + 1) * MathF.PI / 32f;
            Vector3 r0 = new(MathF.Cos(a0), 0f, MathF.Sin(a0)), r1 = new(MathF.Cos(a1), 0f, MathF.Sin(a1));
            // The foot circle has radius 20 and the head circle, 4 higher, radius 18. The block's
            // farthest corner is about 17 from the centre, so the ring clears it.
            Vector3 foot0 = centre + r0 * 20f, foot1 = centre + r1 * 20f, head0 = centre + r0 * 18f + Vector3.Up * 4f, head1 = centre + r1 * 18f + Vector3.Up * 4f;
            // Leaning 2 inwards over a height of 4 gives a normal with half as much up as out,
            // which is the direction passed here.
            Quad(foot0, foot1, head1, head0, (r0 + r1) * 0.5f + Vector3.Up * 0.5f);
        }
        return (vertices.ToArray(), indices.ToArray());
    }
}
