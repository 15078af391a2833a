using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;

namespace Corvane.VecGeom.Tests;

public class FaceClassifierTests
{
    private const string EdgesHeldTwice = "outlines-holding-an-edge-twice.txt";

    public static TheoryData<string, int> OutlinesHoldingAnEdgeTwice()
    {
        var data = new TheoryData<string, int>();
        foreach (var (name, _) in TriangulationFixtures.Read(EdgesHeldTwice, "case"))
            foreach (int quarterTurns in new[] { 0, 1, 2, 3 }) data.Add(name, quarterTurns);
        return data;
    }

    /// <summary>An edge that two rings share, or that one ring runs along both ways, is crossed twice
    /// by even-odd counting, so the faces on its two sides have one label; flipping it there once
    /// dropped or added whole faces without any error. The interior is the sum of the rings' signed
    /// areas, in every orientation.</summary>
    [Theory]
    [MemberData(nameof(OutlinesHoldingAnEdgeTwice))]
    public void AnEdgeHeldTwiceKeepsTheLabel(string name, int quarterTurns)
    {
        var rings = TriangulationFixtures.Read(EdgesHeldTwice, "case").Single(c => c.Name == name).Rings;
        var builder = new CVMeshBuilder();
        double area = 0;
        foreach (var ring in rings) area += TriangulationInputs.Add(builder, ring.Select(p => TriangulationFixtures.Turn(p, quarterTurns)).ToList());
        var triangulator = new CVTriangulator { pool = new CVObjectPool(), refineDelaunay = false };
        triangulator.Triangulate(builder);
        Assert.Null(TriangulationValidator.CheckHullTriangulation(builder, builder.Indices, delaunay: false));
        triangulator.keepExterior = false;
        triangulator.Triangulate(builder);
        Assert.Null(TriangulationValidator.CheckSelection(builder, builder.Indices, Math.Abs(area)));
        triangulator.refineDelaunay = true;
        triangulator.Triangulate(builder);
        Assert.Null(TriangulationValidator.CheckSelection(builder, builder.Indices, Math.Abs(area)));
    }
}
