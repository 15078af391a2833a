/*
 * Pins down the triangulator's exact behaviour on small shapes: face order, the keep switches,
 * boundary faces, repeated calls, error texts and use from two threads. Most tests build a square,
 * pass it through Run with a few switches changed and compare the returned indices. Expected lists
 * are exact, so a change in the order of faces or in the first corner of a face fails here even
 * when the triangulation is still valid.
 */
using System.Numerics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;

namespace Corvane.VecGeom.Tests;

public class TriangulatorTests
{
    /// <summary>
    /// Four corners as x, y pairs, counter-clockwise from the origin. Sides closes them into an
    /// outline; tests that leave it out get a square without constraints.
    /// </summary>
    private static readonly float[] Square = [0, 0, 1, 0, 1, 1, 0, 1];
    private static readonly (int, int)[] Sides = [(0, 1), (1, 2), (2, 3), (3, 0)];

    /// <summary>
    /// The callback runs after the pool is set and before triangulating, so it can override any
    /// switch. The returned array is a copy, which a later run on the same builder does not change.
    /// </summary>
    private static int[] Run(CVMeshBuilder builder, Action<CVTriangulator>? setUp = null)
    {
        var triangulator = new CVTriangulator { pool = new CVObjectPool() };
        setUp?.Invoke(triangulator);
        triangulator.Triangulate(builder);
        return builder.Indices.ToArray();
    }

    [Fact]
    public void UnitSquareWithDefaultSwitches()
    {
        Assert.Equal([0, 1, 3, 1, 2, 3], Run(SweepDecomposerTests.Builder(Square)));
    }

    [Fact]
    public void SweepOnlyKeepsTheSweepsOrder()
    {
        // These are the same two faces as with refinement, split along 1 - 3, but in another order
        // and with another first corner.
        Assert.Equal([3, 0, 1, 3, 1, 2], Run(SweepDecomposerTests.Builder(Square, Sides), t => t.refineDelaunay = false));
    }

    [Theory]
    [InlineData(false, true, 2)]
    [InlineData(true, false, 0)]
    public void KeepSwitchesSelectBySide(bool exterior, bool interior, int faces)
    {
        // The outline encloses the whole square, so both faces are interior: keeping the interior
        // gives 2 faces, keeping the exterior alone gives 0.
        var indices = Run(SweepDecomposerTests.Builder(Square, Sides), t => { t.keepExterior = exterior; t.keepInterior = interior; });
        Assert.Equal(3 * faces, indices.Length);
    }

    [Fact]
    public void BothKeepSwitchesOffLeaveTheListUntouched()
    {
        var builder = SweepDecomposerTests.Builder(Square, Sides);
        // The preset indices point past the four vertices, so they cannot be mistaken for a
        // result. They must survive, neither cleared nor appended to.
        builder.Indices.AddRange([7, 8, 9]);
        Assert.Equal([7, 8, 9], Run(builder, t => { t.keepExterior = false; t.keepInterior = false; }));
    }

    [Fact]
    public void SecondCallOnTheSameBuilderGivesTheSameResult()
    {
        var builder = SweepDecomposerTests.Builder(Square, Sides);
        // One triangulator serves all four runs, so the later ones work with lists already used
        // and returned to its pool. A result appended instead of replaced would show as a doubled
        // length.
        var triangulator = new CVTriangulator { pool = new CVObjectPool(), refineDelaunay = false };
        triangulator.Triangulate(builder);
        int[] first = builder.Indices.ToArray();
        triangulator.Triangulate(builder);
        Assert.Equal(first, builder.Indices.ToArray());
        triangulator.refineDelaunay = true;
        triangulator.keepExterior = false;
        triangulator.Triangulate(builder);
        int[] refined = builder.Indices.ToArray();
        triangulator.Triangulate(builder);
        Assert.Equal(refined, builder.Indices.ToArray());
    }

    [Fact]
    public void AllFacesThenOpenHullFaces()
    {
        var indices = Run(SweepDecomposerTests.Builder(Square), t => t.addBoundaryFaces = true);
        // The two real faces come first. Each hull side then follows reversed with -1 as third
        // corner: side 0 -> 1 becomes 1, 0, -1.
        Assert.Equal([0, 1, 3, 1, 2, 3, 1, 0, -1, 0, 3, -1, 2, 1, -1, 3, 2, -1], indices);
    }

    [Fact]
    public void BoundaryFacesFollowTheKeptFacesOnEverySide()
    {
        // Ring: only the faces between the loops are interior; all four hull sides still get open faces.
        var builder = new CVMeshBuilder();
        TriangulationInputs.Add(builder, [new(0, 0), new(4, 0), new(4, 4), new(0, 4)]);
        TriangulationInputs.Add(builder, [new(1, 1), new(3, 1), new(3, 3), new(1, 3)]);
        var indices = Run(builder, t => { t.keepExterior = false; t.addBoundaryFaces = true; });
        int open = indices.Chunk(3).Count(f => f[2] == -1);
        Assert.Equal(4, open);
        // Open faces have to be dropped before measuring, because their -1 is not a vertex index.
        var faces = indices.Chunk(3).Where(f => f[2] >= 0).ToList();
        // The outer loop covers 16 and the hole 4, leaving 12. Small whole coordinates keep the
        // sums exact, so no tolerance is needed.
        Assert.Equal(12.0, faces.Sum(f => TriangulationValidator.TwiceArea(builder, f[0], f[1], f[2]) / 2));
        // The exterior run selects the hole's area of 4. It leaves addBoundaryFaces unset, so
        // TwiceArea can read all three corners of each face.
        Assert.Equal(4.0, Run(builder, t => t.keepInterior = false).Chunk(3).Sum(f => TriangulationValidator.TwiceArea(builder, f[0], f[1], f[2]) / 2));
    }

    [Fact]
    public void UnconstrainedFacesAreExterior()
    {
        // With no edges there is no inside: both faces, 6 indices, pass the exterior switch and
        // none pass the interior one.
        Assert.Equal(6, Run(SweepDecomposerTests.Builder(Square), t => t.keepInterior = false).Length);
        Assert.Empty(Run(SweepDecomposerTests.Builder(Square), t => t.keepExterior = false));
    }

    [Fact]
    public void EmptyBuilderGivesNoTriangles()
    {
        Assert.Empty(Run(new CVMeshBuilder()));
    }

    [Fact]
    public void RefinedFacesComeFromTheirSmallestVertexInAscendingOrder()
    {
        // A fan of 40 faces round vertex 0, and the polygon around it as outline.
        var input = TriangulationInputs.Circle(40, outline: false, centreFirst: true);
        var indices = Run(input.Builder);
        var faces = Enumerable.Range(0, indices.Length / 3).Select(t => (indices[3 * t], indices[3 * t + 1], indices[3 * t + 2])).ToList();
        Assert.Equal(40, faces.Count(f => f.Item1 == 0));
        // The strict comparison requires the smallest vertex to come first in each face. Sorting
        // the triples below then compares first, second and third corner in turn.
        Assert.All(faces, f => Assert.True(f.Item1 < f.Item2 && f.Item1 < f.Item3, f.ToString()));
        Assert.Equal(faces.Order(), faces);
    }

    [Fact]
    public void WithoutAPoolTheTriangulatorMakesItsOwn()
    {
        var triangulator = new CVTriangulator();
        var builder = SweepDecomposerTests.Builder(Square);
        triangulator.Triangulate(builder);
        Assert.Equal([0, 1, 3, 1, 2, 3], builder.Indices);
        // The pool the triangulator makes is kept in its public field after the call.
        Assert.NotNull(triangulator.pool);
    }

    public static TheoryData<bool, string> ContourErrors => new()
    {
        // A triangle poking through the right side of a square.
        // (It crosses twice; which crossing is named depends on the method.)
        { false, "The edge of contour 0 from point 1 (4, 0) to (4, 4) crosses the edge of contour 1 from point " },
        // A corner of the triangle on the square's bottom side.
        { true, "Point 0 (2, 0) of contour 1 lies inside the edge of contour 0 from point 0 (0, 0) to (4, 0)." },
    };

    [Theory]
    [MemberData(nameof(ContourErrors))]
    public void ErrorsNameTheCallersContourAndPoint(bool touching, string message)
    {
        var builder = new CVMeshBuilder();
        builder.AddContour([new(0, 0), new(4, 0), new(4, 4), new(0, 4)]);
        // The first triangle has its corner (2, 0) on the bottom side. The second crosses x = 4 at
        // y = 1.5 and y = 2.5, so the expected text stops before the part that depends on which
        // crossing is found.
        Vector2[] inner = touching ? [new(2, 0), new(3, 2), new(1, 2)] : [new(3, 1), new(5, 2), new(3, 3)];
        builder.AddContour(inner);
        foreach (bool refine in new[] { true, false })
        {
            // The list is reset in each round, so the check after the exception proves for both
            // settings that a failing call writes no indices.
            builder.Indices.Clear();
            builder.Indices.AddRange([0, 1, 2]);
            var error = Assert.Throws<ArgumentException>(() => new CVTriangulator { refineDelaunay = refine }.Triangulate(builder));
            Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
            Assert.Equal([0, 1, 2], builder.Indices); // the previous result stays
        }
    }

    [Fact]
    public void TwoTriangulationsOnTwoThreadsMatchTheSerialResult()
    {
        // ToArray fixes the inputs, so both passes use the same four builders, and the second pass
        // also relies on a repeated run giving the same result.
        var inputs = Enumerable.Range(0, 4).Select(seed => TriangulationInputs.PolygonWithHoles(seed, 300, 4, 30)).ToArray();
        var serial = inputs.Select(i => Run(i.Builder)).ToArray();
        var parallel = new int[inputs.Length][];
        // Each iteration has its own builder, triangulator and pool and writes its own array slot,
        // so no lock is needed. A difference from the serial result would point to state shared
        // between triangulators.
        Parallel.For(0, inputs.Length, i => parallel[i] = Run(inputs[i].Builder));
        Assert.Equal(serial, parallel);
    }
}
