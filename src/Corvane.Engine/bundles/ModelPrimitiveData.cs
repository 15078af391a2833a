using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Bundles;

/// <summary>One drawable part of a model's mesh, already in our frame (z mirrored, triangles rewound, texture
/// coordinates measured from the bottom).</summary>
internal sealed class ModelPrimitiveData
{
    public string Name { get; init; } = "";
    public Vector3[] Positions { get; init; } = Array.Empty<Vector3>();
    public Vector3[]? Normals { get; init; }
    public Vector2[]? Uv { get; init; }
    public Color[]? Colors { get; init; }
    public int[] Indices { get; init; } = Array.Empty<int>();
    public MeshTopology Topology { get; init; } = MeshTopology.Triangles;

    /// <summary>The bundle-wide material, or null for the default material.</summary>
    public ModelMaterialData? Material { get; init; }
}
