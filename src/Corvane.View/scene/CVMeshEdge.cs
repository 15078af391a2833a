namespace Corvane.View.Scene;

/// <summary>One edge of a triangle mesh: its two vertices in the order the edge was first walked, and
/// the triangles that use it (both the same triangle while only one does).</summary>
public class CVMeshEdge
{
    public int[] vertexPair = new int[2];
    public int[] facePair = new int[2];
}
