/*
 * Runs the triangulator over the whole set of generated inputs and lets TriangulationValidator
 * judge the result, instead of comparing with fixed index lists. Each theory switches on one more
 * stage: the bare sweep, then the refinement, then the selection of interior faces.
 */
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;

namespace Corvane.VecGeom.Tests;

public class TriangulatorPropertyTests
{
    public static TheoryData<TriangulationInputs> Inputs()
    {
        var data = new TheoryData<TriangulationInputs>();
        foreach (var input in TriangulationInputs.All()) data.Add(input);
        return data;
    }

    /// <summary>
    /// Each call builds its own triangulator and pool, so no state passes between cases except
    /// through the builder. The indices are copied out of the builder.
    /// </summary>
    private static List<int> Run(CVMeshBuilder builder, bool refine = true, bool interior = true, bool exterior = true)
    {
        new CVTriangulator { pool = new CVObjectPool(), refineDelaunay = refine, keepInterior = interior, keepExterior = exterior }.Triangulate(builder);
        return builder.Indices.ToList();
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void SweepCoversTheHullOnceWithEveryConstraint(TriangulationInputs input)
    {
        Assert.Null(TriangulationValidator.CheckHullTriangulation(input.Builder, Run(input.Builder, refine: false), delaunay: false));
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void RefinementIsConstrainedDelaunay(TriangulationInputs input)
    {
        Assert.Null(TriangulationValidator.CheckHullTriangulation(input.Builder, Run(input.Builder), delaunay: true));
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void InteriorSelectionHasThePolygonsArea(TriangulationInputs input)
    {
        // Without edges nothing is enclosed and no face counts as interior, so there is no area to
        // compare.
        if (input.Builder.Edges.Count == 0) return;
        Assert.Null(TriangulationValidator.CheckSelection(input.Builder, Run(input.Builder, exterior: false), input.InteriorArea));
    }
}
