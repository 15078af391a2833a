using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Triangulation;

/// <summary>
/// The library's triangulation entry point. Given a builder whose vertices and edges describe
/// outlines, it fills the builder's index list with counter-clockwise triangles covering the convex
/// hull of the vertices with every edge as a side, and keeps the faces inside the outlines (odd
/// nesting), outside them, or all. The result replaces the builder's index list, so triangulating
/// the same builder twice gives the same triangles.
/// <para>With <see cref="refineDelaunay"/> (the default) the result is the constrained Delaunay
/// triangulation: no vertex lies inside the circumcircle of a triangle it can see past the edges.
/// It is built directly, by divide and conquer and by inserting the edges into it, in time near
/// O(n log n) on any input, including lattices, long collinear runs and cocircular sets. Without it
/// the sweep's monotone triangulation is the result, as fast but with long thin triangles.</para>
/// <para>Refused input (crossing edges, a vertex inside an edge, two vertices at one position, a
/// non-finite vertex, an edge naming no vertex) raises an <see cref="ArgumentException"/> whose text
/// names the contours and points involved, and leaves the index list as it was.</para>
/// <para>Working lists come from <see cref="pool"/>; when none is set the triangulator makes its own
/// on first use and keeps it.</para>
/// </summary>
public sealed class CVTriangulator
{
    /// <summary>Make the result constrained Delaunay (default true).</summary>
    public bool refineDelaunay;
    /// <summary>Keep the faces inside an odd number of outlines (label −1; default true).</summary>
    public bool keepInterior;
    /// <summary>Keep the faces outside every outline or inside an even number (label +1; default true).</summary>
    public bool keepExterior;
    /// <summary>Also write the open hull faces (y, x, −1), −1 standing for a vertex at infinity. Such
    /// an index list describes no mesh: <see cref="CVMeshBuilder.ApplyToMesh"/> refuses it.</summary>
    public bool addBoundaryFaces;
    /// <summary>Pool of the working lists; made by the triangulator when not set.</summary>
    public CVObjectPool? pool;

    private readonly CVSweepDecomposer sweep;
    private readonly ConstrainedDelaunay mesh = new();

    public CVTriangulator()
    {
        refineDelaunay = true;
        keepInterior = true;
        keepExterior = true;
        sweep = new CVSweepDecomposer();
    }

    /// <summary>Fills the builder's index list with the selected triangles, counter-clockwise, each
    /// selected face written from its smallest vertex in ascending order (the sweep's own order when
    /// neither refining nor selecting). With both keep switches off, or without vertices, the builder
    /// is left untouched.</summary>
    /// <exception cref="ArgumentNullException">No builder was passed.</exception>
    /// <exception cref="ArgumentException">The outlines cross or a vertex lies inside an edge, two
    /// vertices coincide, a vertex is not finite, or an edge names no vertex; the index list keeps
    /// what it held.</exception>
    public void Triangulate(CVMeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!(keepInterior || keepExterior) || builder.Vertices.Count == 0) return;
        pool ??= new CVObjectPool();
        int targetSide = !keepExterior ? -1 : !keepInterior ? 1 : 0;
        if (refineDelaunay)
        {
            mesh.Build(builder);
            // Vertices on one line give no triangle to check the edges against: the sweep checks them.
            if (mesh.TriangleCount == 0 && builder.Edges.Count > 0) Sweep(builder);
            mesh.WriteFaces(targetSide, addBoundaryFaces, builder.Indices);
            return;
        }
        Sweep(builder);
        if (targetSide == 0 && !addBoundaryFaces) return;
        mesh.Load(builder, builder.Indices);
        mesh.WriteFaces(targetSide, addBoundaryFaces, builder.Indices);
    }

    /// <summary>Replaces the index list with the sweep's triangles, or leaves it when the sweep refuses.</summary>
    private void Sweep(CVMeshBuilder builder)
    {
        int before = builder.Indices.Count;
        sweep.pool = pool;
        sweep.Triangulate(builder);
        builder.Indices.RemoveRange(0, before);
    }
}
