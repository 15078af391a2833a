namespace Corvane.VecGeom.Meshing;

/// <summary>A mesh that a finished triangulation can be written onto. The library knows no engine;
/// the engine's mesh implements this so that <c>CVMeshBuilder.ApplyToMesh</c> can fill it.</summary>
public interface IMeshTarget { void SetMeshData(System.Numerics.Vector3[] positions, int[] triangles); }
