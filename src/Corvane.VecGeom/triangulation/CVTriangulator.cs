namespace Corvane.VecGeom;

/// <summary>
/// The library's triangulation entry point. The sweep triangulates the convex hull of the
/// builder's vertices with its edges as constraints; the edge-flip refinement optionally makes the
/// result Delaunay away from the constraints; the face classification keeps the faces inside the
/// outlines (odd nesting), outside them, or all. The result replaces the builder's index list, so
/// triangulating the same builder twice gives the same triangles.
/// </summary>
public sealed class CVTriangulator
{
    /// <summary>Run the edge-flip refinement after the sweep.</summary>
    public bool refineDelaunay;
    /// <summary>Keep the faces inside an odd number of outlines (label −1).</summary>
    public bool keepInterior;
    /// <summary>Keep the faces outside every outline or inside an even number (label +1).</summary>
    public bool keepExterior;
    /// <summary>Also write the open hull faces (y, x, −1).</summary>
    public bool addBoundaryFaces;
    /// <summary>Pool of the working lists of all three stages; set by the caller.</summary>
    public CVObjectPool? pool;

    private readonly CVSweepDecomposer sweep;
    private readonly CVDelaunayRefiner refiner;
    private readonly CVFaceClassifier classifier;

    public CVTriangulator()
    {
        refineDelaunay = true;
        keepInterior = true;
        keepExterior = true;
        sweep = new CVSweepDecomposer();
        refiner = new CVDelaunayRefiner();
        classifier = new CVFaceClassifier();
    }

    /// <summary>Fills the builder's index list with the selected triangles, counter-clockwise. With
    /// both keep switches off, or without vertices, the builder is left untouched.</summary>
    /// <exception cref="InvalidOperationException"><see cref="pool"/> is not set.</exception>
    /// <exception cref="ArgumentException">The outlines cross or touch an edge inside, or a vertex
    /// is not finite (see <see cref="CVSweepDecomposer.Triangulate"/>).</exception>
    public void Triangulate(CVMeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!(keepInterior || keepExterior) || builder.Vertices.Count == 0) return;
        builder.Indices.Clear();
        sweep.pool = pool;
        sweep.Triangulate(builder);
        if (!refineDelaunay && !addBoundaryFaces && keepInterior && keepExterior) return;

        var adjacency = new CVVertexAdjacency(builder);
        if (refineDelaunay)
        {
            refiner.pool = pool;
            refiner.Refine(adjacency);
        }
        classifier.pool = pool;
        classifier.addBoundaryFaces = addBoundaryFaces;
        if (!keepExterior)
        {
            classifier.targetSide = -1;
            classifier.Classify(adjacency, builder.Indices);
        }
        else if (!keepInterior)
        {
            classifier.targetSide = 1;
            classifier.Classify(adjacency, builder.Indices);
        }
        else if (addBoundaryFaces)
        {
            classifier.targetSide = 0;
            classifier.Classify(adjacency, builder.Indices);
        }
        else
        {
            adjacency.WriteAllFaces(builder.Indices);
        }
    }
}
