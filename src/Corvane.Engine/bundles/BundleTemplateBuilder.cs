/*
 * Builds the engine objects for models that were read into plain data. Build makes a root object
 * and AddNode recurses through the node tree beneath it, while AddPart turns each primitive into a
 * mesh with its renderer. MaterialFor and TextureFor fill the two caches, which live as long as
 * the builder, so models share materials and textures only when the same builder builds them.
 */
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Bundles;

/// <summary>Turns a read model into an object template (outside the scene) on the main thread: one object per node,
/// with a <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> on the node itself when its mesh has one part, or on
/// one child per part when it has several. Materials and textures are made once per bundle and shared.</summary>
internal sealed class BundleTemplateBuilder
{
    /// <summary>
    /// Keys are compared by identity, not by value: two data objects with equal contents give two
    /// materials, and sharing rests on the reader handing out the same instance again.
    /// </summary>
    private readonly Dictionary<ModelMaterialData, Material> materials = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ModelTextureData, Texture2D> textures = new(ReferenceEqualityComparer.Instance);

    public SceneObject Build(ModelData model)
    {
        SceneObject root = SceneObject.CreateTemplate(model.Name);
        foreach (ModelNodeData node in model.Roots) AddNode(node, root.Transform);
        return root;
    }

    private void AddNode(ModelNodeData node, Transform parent)
    {
        SceneObject made = SceneObject.CreateTemplate(node.Name);
        made.Transform.SetParent(parent, keepWorldPose: false);
        made.Transform.LocalPosition = node.LocalPosition;
        made.Transform.LocalRotation = node.LocalRotation;
        made.Transform.LocalScale = node.LocalScale;
        // A node without primitives takes the else branch, whose loop does nothing, and stays a
        // bare transform for its children. With three primitives it gets three holder children,
        // placed before the child nodes.
        if (node.Primitives.Count == 1)
        {
            AddPart(made, node.Primitives[0]);
        }
        else
        {
            foreach (ModelPrimitiveData part in node.Primitives)
            {
                SceneObject holder = SceneObject.CreateTemplate(part.Name);
                holder.Transform.SetParent(made.Transform, keepWorldPose: false);
                AddPart(holder, part);
            }
        }
        foreach (ModelNodeData child in node.Children) AddNode(child, made.Transform);
    }

    private void AddPart(SceneObject target, ModelPrimitiveData part)
    {
        var mesh = new Mesh { Name = part.Name };
        mesh.Vertices = part.Positions;
        if (part.Uv != null) mesh.Uv = part.Uv;
        if (part.Colors != null) mesh.Colors = part.Colors;
        mesh.SetIndices(part.Indices, part.Topology);
        // Must follow SetIndices, since the calculation needs the triangles as well as the
        // positions. Points and lines that came without normals stay without.
        if (part.Normals != null) mesh.Normals = part.Normals;
        else if (part.Topology == MeshTopology.Triangles) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        target.AddComponent<MeshFilter>().SharedMesh = mesh;
        target.AddComponent<MeshRenderer>().SharedMaterial = MaterialFor(part.Material);
    }

    private Material MaterialFor(ModelMaterialData? data)
    {
        // Primitives without a material share this one key, so a builder makes at most one default
        // material.
        data ??= DefaultMaterial;
        if (materials.TryGetValue(data, out Material? known)) return known;
        var material = new Material(data.ShaderName) { Name = data.Name };
        material.Color = data.BaseColor;
        material.SetColor(Material.EmissionColorProperty, data.EmissionColor);
        material.SetFloat(Material.ModeProperty, data.Mode);
        // Blended materials alone change their queue; opaque (0) and cut-out (1) ones keep the
        // queue the material started with.
        if (data.Mode >= Material.TransparentMode) material.RenderQueue = 3000;
        if (data.BaseColorTexture != null) material.MainTexture = TextureFor(data.BaseColorTexture);
        materials[data] = material;
        return material;
    }

    private Texture2D TextureFor(ModelTextureData data)
    {
        if (textures.TryGetValue(data, out Texture2D? known)) return known;
        var texture = new Texture2D(data.Width, data.Height) { Name = data.Name, WrapMode = data.WrapMode };
        texture.SetPixels(data.Pixels);
        texture.Apply();
        textures[data] = texture;
        return texture;
    }

    /// <summary>
    /// Plain data shared by all builders; the Material made from it belongs to the cache of one
    /// builder.
    /// </summary>
    private static readonly ModelMaterialData DefaultMaterial = new() { Name = "Default" };
}
