/*
 * Parses a glTF model held in memory and copies its scene into ModelData, which has no ties to
 * SharpGLTF. The static Read makes a fresh reader for each model, so the node count and the
 * material and texture caches cover one model, while the decoded pixel count sits on
 * BundleContents and adds up over the bundle. Parsing comes first and fetches outside resources
 * through Resolve. ReadNode then walks the tree, calling ReadPrimitive, which leads on to
 * ReadMaterial and ReadTexture.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Native;
using Corvane.Engine.Rendering;
using SharpGLTF.Schema2;
using Material = Corvane.Engine.Rendering.Material;
using Num = System.Numerics;
using TextureWrapMode = Corvane.Engine.Rendering.TextureWrapMode;

namespace Corvane.Engine.Bundles;

/// <summary>Reads one glTF model of a bundle with SharpGLTF into <see cref="ModelData"/>, converting glTF's
/// right-handed frame into ours (left-handed, y up) by mirroring z: positions and normals (x, y, -z), rotations
/// (-x, -y, z, w), triangles rewound so their fronts still face out; texture coordinates are measured from the bottom
/// (v becomes 1 - v) as our textures hold their rows. Resources load only from the bundle itself: a buffer or picture
/// address with a scheme, an absolute path or "..", or one the bundle does not hold, fails the model
/// (<see cref="InvalidDataException"/>). Embedded "data:" resources are read as usual.</summary>
internal sealed class GltfModelReader
{
    private readonly BundleContents contents;
    private readonly string modelName;
    /// <summary>
    /// Keyed by glTF logical index, so primitives with the same material get the same instance,
    /// which BundleTemplateBuilder relies on to share materials.
    /// </summary>
    private readonly Dictionary<int, ModelMaterialData> materials = new();
    /// <summary>
    /// A null value records a texture that gave no picture, so it is not decoded again for the next
    /// material.
    /// </summary>
    private readonly Dictionary<int, ModelTextureData?> textures = new();
    private int nodeCount;

    private GltfModelReader(BundleContents contents, string modelName)
    {
        this.contents = contents;
        this.modelName = modelName;
    }

    public static ModelData Read(BundleContents contents, string modelName) => new GltfModelReader(contents, modelName).Read();

    private ModelData Read()
    {
        // Addresses in a model are relative to its own folder: for "cars/red.gltf" this is
        // "cars/", and for a model at the top it is "", so the lookup uses the address alone.
        string folder = BundleEntryName.FolderOf(modelName);
        var context = SharpGLTF.Schema2.ReadContext.Create(address => Resolve(folder, address));
        context = context.WithSettingsFrom(new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
        ModelRoot root;
        try
        {
            using var stream = new MemoryStream(contents.Files[modelName], writable: false);
            root = context.ReadSchema2(stream);
        }
        catch (InvalidDataException)
        {
            // Passed on as it is, so that a message from Resolve naming the missing or refused
            // resource is not wrapped in the general one below.
            throw;
        }
        catch (Exception ex)
        {
            throw new InvalidDataException("the model \"" + modelName + "\" cannot be read: " + ex.Message, ex);
        }

        var model = new ModelData(Path.GetFileNameWithoutExtension(modelName));
        Scene? scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
        // A model without any scene is not an error: it yields no roots, and the builder makes a
        // lone root object from it.
        if (scene == null) return model;
        foreach (Node node in scene.VisualChildren) model.Roots.Add(ReadNode(node, 1));
        return model;
    }

    /// <summary>
    /// Finds the bytes for an address, first as written and then with its percent escapes decoded.
    /// With folder "cars/", the address "my%20skin.png" is looked up as "cars/my%20skin.png" and
    /// then as "cars/my skin.png". The address is normalised before the folder is put in front, so
    /// ".." is refused even where the result would still lie in the bundle.
    /// </summary>
    private ArraySegment<byte> Resolve(string folder, string address)
    {
        string? name = BundleEntryName.Normalize(address, out string? reason);
        if (name == null) throw new InvalidDataException("the model \"" + modelName + "\" refers to \"" + address + "\" outside the bundle: " + reason);
        if (contents.Files.TryGetValue(folder + name, out byte[]? bytes)) return bytes;
        string unescaped = Uri.UnescapeDataString(address);
        if (unescaped != address)
        {
            // Decoding can bring out separators and dots that the first check did not see:
            // "%2e%2e/x" passes it as a plain name but becomes "../x", so the decoded form is
            // checked again.
            name = BundleEntryName.Normalize(unescaped, out reason);
            if (name == null) throw new InvalidDataException("the model \"" + modelName + "\" refers to \"" + address + "\" outside the bundle: " + reason);
            if (contents.Files.TryGetValue(folder + name, out bytes)) return bytes;
        }
        throw new InvalidDataException("the model \"" + modelName + "\" needs \"" + address + "\", which the bundle does not hold");
    }

    private ModelNodeData ReadNode(Node node, int depth)
    {
        // Roots have depth 1, so 256 levels pass and the 257th throws. The builder recurses over
        // the same tree and relies on this bound too.
        if (depth > BundleLimits.MaxNodeDepth) throw new InvalidDataException(FormattableString.Invariant($"the model \"{modelName}\" nests its nodes more than {BundleLimits.MaxNodeDepth} deep"));
        if (++nodeCount > BundleLimits.MaxNodes) throw new InvalidDataException(FormattableString.Invariant($"the model \"{modelName}\" has more than {BundleLimits.MaxNodes} nodes"));
        Num.Matrix4x4 local = node.LocalMatrix;
        // A matrix that cannot be split into scale, rotation and translation keeps just its
        // translation, with unit scale and no rotation.
        if (!Num.Matrix4x4.Decompose(local, out Num.Vector3 scale, out Num.Quaternion rotation, out Num.Vector3 translation))
        {
            scale = Num.Vector3.One;
            rotation = Num.Quaternion.Identity;
            translation = local.Translation;
        }
        // Mirroring z flips the x and y parts of a rotation: a quarter turn about y, (0, 0.707, 0,
        // 0.707), becomes (0, -0.707, 0, 0.707). Scale is copied unchanged, because a scale along
        // the axes gives the same result before or after the mirror.
        var data = new ModelNodeData
        {
            Name = string.IsNullOrEmpty(node.Name) ? "Node " + node.LogicalIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : node.Name,
            LocalPosition = Mirror(translation),
            LocalRotation = new Quaternion(-rotation.X, -rotation.Y, rotation.Z, rotation.W),
            LocalScale = new Vector3(scale.X, scale.Y, scale.Z),
        };
        if (node.Mesh != null)
        {
            foreach (MeshPrimitive primitive in node.Mesh.Primitives)
            {
                // Primitives are not cached, so a mesh used by two nodes is read twice; its
                // materials are still shared.
                ModelPrimitiveData? part = ReadPrimitive(node.Mesh, primitive);
                if (part != null) data.Primitives.Add(part);
            }
        }
        foreach (Node child in node.VisualChildren) data.Children.Add(ReadNode(child, depth + 1));
        return data;
    }

    private ModelPrimitiveData? ReadPrimitive(SharpGLTF.Schema2.Mesh mesh, MeshPrimitive primitive)
    {
        Accessor? positionAccessor = primitive.GetVertexAccessor("POSITION");
        // A primitive without positions has nothing to draw, and ReadNode leaves it out.
        if (positionAccessor == null) return null;
        var source = positionAccessor.AsVector3Array();
        int count = source.Count;
        var positions = new Vector3[count];
        for (int i = 0; i < count; i++) positions[i] = Mirror(source[i]);

        Vector3[]? normals = null;
        // An optional attribute is taken only when it has one value per vertex; otherwise its
        // array stays null. For normals, the builder then calculates them if the part is made of
        // triangles.
        if (primitive.GetVertexAccessor("NORMAL") is { } normalAccessor && normalAccessor.Count == count)
        {
            var n = normalAccessor.AsVector3Array();
            normals = new Vector3[count];
            for (int i = 0; i < count; i++) normals[i] = Mirror(n[i]);
        }
        Vector2[]? uv = null;
        if (primitive.GetVertexAccessor("TEXCOORD_0") is { } uvAccessor && uvAccessor.Count == count)
        {
            var t = uvAccessor.AsVector2Array();
            uv = new Vector2[count];
            for (int i = 0; i < count; i++) uv[i] = new Vector2(t[i].X, 1f - t[i].Y);
        }
        Color[]? colors = null;
        if (primitive.GetVertexAccessor("COLOR_0") is { } colorAccessor && colorAccessor.Count == count)
        {
            // The argument is the alpha for colours stored without one. Alpha is copied as it is
            // below, since only red, green and blue hold light values.
            var c = colorAccessor.AsColorArray(1f);
            colors = new Color[count];
            for (int i = 0; i < count; i++) colors[i] = new Color(LinearToDisplay(c[i].X), LinearToDisplay(c[i].Y), LinearToDisplay(c[i].Z), c[i].W);
        }

        int[] indices;
        MeshTopology topology;
        switch (primitive.DrawPrimitiveType)
        {
            case PrimitiveType.POINTS:
                indices = primitive.GetPointIndices().ToArray();
                topology = MeshTopology.Points;
                break;
            case PrimitiveType.LINES:
            case PrimitiveType.LINE_LOOP:
            case PrimitiveType.LINE_STRIP:
                // Loops and strips are opened into separate pairs, so a strip over vertices 0, 1,
                // 2 becomes 0, 1, 1, 2 and one topology serves the three kinds.
                indices = primitive.GetLineIndices().SelectMany(l => new[] { l.Item1, l.Item2 }).ToArray();
                topology = MeshTopology.Lines;
                break;
            // Triangle strips and fans also land here and come out as single triangles; (0, 1, 2)
            // is stored as 0, 2, 1.
            default:
                // Mirroring turns fronts inside out; swapping two corners of each triangle turns them back.
                indices = primitive.GetTriangleIndices().SelectMany(t => new[] { t.Item1, t.Item3, t.Item2 }).ToArray();
                topology = MeshTopology.Triangles;
                break;
        }
        // The builder passes indices to the mesh without checking them, so they are checked here:
        // with 4 vertices, 0 to 3 pass and 4 throws.
        foreach (int index in indices)
        {
            if (index < 0 || index >= count) throw new InvalidDataException(FormattableString.Invariant($"the model \"{modelName}\" has an index {index} past its {count} vertices"));
        }
        // The primitive's index is added to the name only when the mesh has several: "Wheel" stays
        // "Wheel" with one, and becomes "Wheel 0" and "Wheel 1" with two.
        return new ModelPrimitiveData
        {
            Name = (string.IsNullOrEmpty(mesh.Name) ? "Mesh" : mesh.Name) + (mesh.Primitives.Count > 1 ? " " + primitive.LogicalIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""),
            Positions = positions,
            Normals = normals,
            Uv = uv,
            Colors = colors,
            Indices = indices,
            Topology = topology,
            Material = primitive.Material == null ? null : ReadMaterial(primitive.Material),
        };
    }

    private ModelMaterialData ReadMaterial(SharpGLTF.Schema2.Material material)
    {
        if (materials.TryGetValue(material.LogicalIndex, out ModelMaterialData? known)) return known;
        // White and black are what remains when the material lacks the channel: the base colour
        // then tints nothing and nothing glows.
        Color baseColor = Color.White;
        ModelTextureData? texture = null;
        if (material.FindChannel("BaseColor") is { } channel)
        {
            Num.Vector4 factor = channel.Color;
            baseColor = new Color(LinearToDisplay(factor.X), LinearToDisplay(factor.Y), LinearToDisplay(factor.Z), factor.W);
            if (channel.Texture != null) texture = ReadTexture(channel.Texture, channel.TextureSampler);
        }
        Color emission = Color.Black;
        if (material.FindChannel("Emissive") is { } emissive)
        {
            Num.Vector4 e = emissive.Color;
            emission = new Color(LinearToDisplay(e.X), LinearToDisplay(e.Y), LinearToDisplay(e.Z), 1f);
        }
        var data = new ModelMaterialData
        {
            Name = material.Name ?? "",
            ShaderName = material.Unlit ? "Unlit" : "Standard",
            BaseColor = baseColor,
            EmissionColor = emission,
            BaseColorTexture = texture,
            Mode = material.Alpha switch
            {
                AlphaMode.BLEND => Material.TransparentMode,
                AlphaMode.MASK => 1f,
                _ => Material.OpaqueMode,
            },
        };
        materials[material.LogicalIndex] = data;
        return data;
    }

    private ModelTextureData? ReadTexture(Texture texture, TextureSampler? sampler)
    {
        if (textures.TryGetValue(texture.LogicalIndex, out ModelTextureData? known)) return known;
        ModelTextureData? data = null;
        Image? image = texture.PrimaryImage;
        if (image != null && !image.Content.IsEmpty)
        {
            DecodedPicture? picture = PictureFileDecoder.Decode(image.Content.Content.ToArray());
            if (picture != null)
            {
                // Widened to long before multiplying, since a 65536 by 65536 picture would wrap to
                // 0 as an int. The sum is tested before the pixel array is allocated, and passing
                // the test also keeps the int product below within range.
                contents.DecodedTexturePixels += (long)picture.Width * picture.Height;
                if (contents.DecodedTexturePixels > BundleLimits.MaxTexturePixels) throw new InvalidDataException(FormattableString.Invariant($"the bundle's textures hold more than {BundleLimits.MaxTexturePixels} pixels"));
                var pixels = new Color32[picture.Width * picture.Height];
                PictureRows.CopyTopDownRgba(picture.Rgba, picture.Width, picture.Height, pixels);
                // Only the horizontal wrap is looked at and applied to the whole texture; mirrored
                // repeat and a missing sampler both become Repeat.
                TextureWrapMode wrap = sampler != null && sampler.WrapS == SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE ? TextureWrapMode.Clamp : TextureWrapMode.Repeat;
                data = new ModelTextureData(image.Name ?? "", picture.Width, picture.Height, pixels, wrap);
            }
        }
        textures[texture.LogicalIndex] = data;
        return data;
    }

    /// <summary>
    /// Turns (1, 2, 3) into (1, 2, -3); applying it twice gives the vector back.
    /// </summary>
    private static Vector3 Mirror(Num.Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>glTF colour factors are linear light; our colours are display (sRGB) values.</summary>
    private static float LinearToDisplay(float linear)
    {
        // Values outside 0 to 1 are clamped, so a factor of 2 gives 1. Between them the sRGB curve
        // applies: 0.5 becomes about 0.735, and 0.002 lies on the straight part and becomes about
        // 0.026.
        if (linear <= 0f) return 0f;
        if (linear >= 1f) return 1f;
        return linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
    }
}
