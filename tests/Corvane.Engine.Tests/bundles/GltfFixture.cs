/*
 * Builds one-triangle glTF models in memory, which the bundle tests save as .gltf or turn into GLB
 * bytes. Triangle puts the vertex data, indices, material and node into one ModelRoot, with the
 * private Accessor helper packing each vertex array into a buffer view. The public corners,
 * position and rotation are the very values the model is built from, so tests can compute expected
 * results from them.
 */
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using Num = System.Numerics;

namespace Corvane.Engine.Tests.Bundles;

/// <summary>Small glTF models made with SharpGLTF for the bundle tests: one triangle (corners (0,0,1), (1,0,1),
/// (0,1,1), wound counter-clockwise seen from +z as glTF faces are) on a node placed at (1, 2, 3) and turned 90 degrees
/// about x, with a base colour and optionally a base-colour texture.</summary>
internal static class GltfFixture
{
    public static readonly Num.Vector3[] Corners = { new(0, 0, 1), new(1, 0, 1), new(0, 1, 1) };
    public static readonly Num.Vector3 NodePosition = new(1, 2, 3);
    public static readonly Num.Quaternion NodeRotation = Num.Quaternion.CreateFromAxisAngle(Num.Vector3.UnitX, MathF.PI / 2);

    public static ModelRoot Triangle(string nodeName, Num.Vector4 baseColor, byte[]? png = null)
    {
        ModelRoot model = ModelRoot.CreateModel();
        var mesh = model.CreateMesh("triangle");
        MeshPrimitive primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Accessor(model, Corners, DimensionType.VEC3));
        primitive.SetVertexAccessor("TEXCOORD_0", Accessor(model, new[] { new Num.Vector2(0, 0), new Num.Vector2(1, 0), new Num.Vector2(0, 1) }, DimensionType.VEC2));
        // Three 4-byte indices make 12 bytes, which must agree with the count of 3 and
        // UNSIGNED_INT given below.
        var indexBytes = MemoryMarshal.AsBytes(new uint[] { 0, 1, 2 }.AsSpan()).ToArray();
        Accessor indices = model.CreateAccessor("indices");
        indices.SetIndexData(model.UseBufferView(indexBytes), 0, 3, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indices);

        var material = model.CreateMaterial("paint");
        material.InitializePBRMetallicRoughness();
        // The channel exists once the metallic-roughness set-up above has run; without it there
        // would be no value to unwrap.
        MaterialChannel channel = material.FindChannel("BaseColor")!.Value;
        channel.Color = baseColor;
        if (png != null)
        {
            Image image = model.UseImage(new SharpGLTF.Memory.MemoryImage(png));
            image.Name = "swatch";
            channel.SetTexture(0, image, null, SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE, SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
        }
        primitive.Material = material;

        Node node = model.UseScene(0).CreateNode(nodeName);
        node.Mesh = mesh;
        // System.Numerics multiplies row vectors, so the left factor applies first: turn, then
        // move. Swapped, the turn would also carry the position (1, 2, 3) to (1, -3, 2).
        node.LocalMatrix = Num.Matrix4x4.CreateFromQuaternion(NodeRotation) * Num.Matrix4x4.CreateTranslation(NodePosition);
        return model;
    }

    public static byte[] Glb(ModelRoot model) => model.WriteGLB().ToArray();

    /// <summary>
    /// The component type is fixed to FLOAT, so T must consist of floats and match the dimensions:
    /// three Vector3 values with VEC3 give 36 bytes.
    /// </summary>
    private static Accessor Accessor<T>(ModelRoot model, T[] values, DimensionType dimensions) where T : unmanaged
    {
        byte[] bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        Accessor accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(bytes), 0, values.Length, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT));
        return accessor;
    }
}
