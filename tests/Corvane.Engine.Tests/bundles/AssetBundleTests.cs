/*
 * Loads bundles from real files in a temporary folder: a lone .glb, zips of glTF models, and
 * inputs that must be turned down. A load is started through AssetBundle and then pumped by
 * stepping the World until the operation is done, so the constructor has to make the world before
 * Load or Templates is called. Model data comes from GltfFixture, whose corners, position and
 * rotation also give the expected mirrored values. A failed load does not throw: it completes with
 * a null Bundle, and the tests read the reason from the operation's error or the world's log.
 */
using System.IO.Compression;
using Corvane.Engine.Bundles;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Tasks;
using Num = System.Numerics;

namespace Corvane.Engine.Tests.Bundles;

public class AssetBundleTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly World world;

    public AssetBundleTests()
    {
        // xUnit makes a new instance of this class for each test case, so worlds and folders are
        // not shared between cases.
        world = new World();
        world.Clock.FrameDelta = 1 / 60f;
    }

    public void Dispose() => folder.Dispose();

    private void StepUntil(AsyncOperation operation)
    {
        // The bound turns a load that hangs into a failed assertion: 1000 steps with a 5 ms sleep
        // after each unfinished one give it at least about five seconds. The sleep leaves time for
        // work on other threads, which stepping alone would not.
        for (int i = 0; i < 1000 && !operation.IsDone; i++)
        {
            world.Step();
            if (!operation.IsDone) Thread.Sleep(5);
        }
        Assert.True(operation.IsDone, "the operation did not complete");
    }

    /// <summary>
    /// Returns null when the load failed, so tests that expect success use "!" and break at the
    /// first use of the bundle.
    /// </summary>
    private AssetBundle? Load(string path)
    {
        AssetBundleLoadOperation operation = AssetBundle.LoadFromFileAsync(path);
        Assert.False(operation.IsDone); // completes in a frame, on the main thread
        StepUntil(operation);
        return operation.Bundle;
    }

    /// <summary>
    /// Waits in the same way as Load. After the bundle is unloaded the operation still completes,
    /// with an empty list.
    /// </summary>
    private IReadOnlyList<SceneObject> Templates(AssetBundle bundle)
    {
        AssetBundleTemplatesOperation operation = bundle.LoadAllTemplatesAsync();
        StepUntil(operation);
        return operation.Templates;
    }

    /// <summary>
    /// Entry names go into the archive exactly as given and in the order given, which lets tests
    /// store names that climb out of the bundle and check the template order.
    /// </summary>
    private string Zip(string name, params (string Entry, byte[] Bytes)[] entries)
    {
        string path = folder.File(name);
        // Disposal on return writes the zip's central directory, so the file is complete only once
        // the caller has the path.
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        // A zip opened in Create mode allows one open entry at a time, so each stream is closed at
        // the end of its pass, before the next entry is made.
        foreach (var (entry, bytes) in entries)
        {
            using Stream s = archive.CreateEntry(entry).Open();
            s.Write(bytes);
        }
        return path;
    }

    [Fact]
    public void A_single_glb_loads_to_a_template_mirrored_into_our_frame_with_its_winding_flipped()
    {
        string path = folder.File("chair.glb");
        File.WriteAllBytes(path, GltfFixture.Glb(GltfFixture.Triangle("seat", new Num.Vector4(0.5f, 0f, 1f, 1f))));

        AssetBundle bundle = Load(path)!;
        Assert.Equal(new[] { "chair" }, bundle.TemplateNames);
        SceneObject template = Assert.Single(Templates(bundle));

        Assert.Equal("chair", template.Name);
        Assert.True(template.IsTemplate);
        Assert.DoesNotContain(template, world.RootObjects);
        Transform seat = template.Transform.Find("seat")!;
        // The mirror negates z, so the node at (1, 2, 3) lands at (1, 2, -3).
        Assert.True(seat.LocalPosition == new Vector3(1, 2, -3));
        var q = GltfFixture.NodeRotation;
        // Mirroring z keeps a rotation's z and w and negates x and y: 90 degrees about +x becomes
        // 90 degrees about -x.
        Assert.True(seat.LocalRotation == new Quaternion(-q.X, -q.Y, q.Z, q.W));

        Mesh mesh = seat.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(new[] { new Vector3(0, 0, -1), new Vector3(1, 0, -1), new Vector3(0, 1, -1) }, mesh.Vertices);
        // The source indices are 0, 1, 2. Swapping the last two makes up for the mirror, which
        // would otherwise turn the face inside out.
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
        // glTF's front faced +z; mirrored it faces -z, and our front is cross(b - a, c - a).
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        // With a = (0, 0, -1), b = (0, 1, -1) and c = (1, 0, -1) this is (0, 1, 0) x (1, 0, 0) =
        // (0, 0, -1).
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Normalized == new Vector3(0, 0, -1));
        // The fixture gives this corner (0, 0), and glTF counts v from the top; counted from the
        // bottom it is 1 - 0 = 1.
        Assert.True(mesh.Uv[0] == new Vector2(0, 1));

        Material material = seat.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Color colour = material.Color; // linear 0.5 shown as its display value
        // The sRGB curve gives 1.055 * 0.5^(1/2.4) - 0.055, about 0.7354. The values 0 and 1 map
        // to themselves, so the other channels are unchanged.
        Assert.Equal(0.7354f, colour.R, 3);
        Assert.Equal((0f, 1f, 1f), (colour.G, colour.B, colour.A));

        // A copy placed in the scene turns the model's point (0, 0, 1) into the mirrored world point.
        SceneObject copy = SceneObject.Instantiate(template);
        Assert.Contains(copy, world.RootObjects);
        Vector3 corner = copy.Transform.Find("seat")!.TransformPoint(mesh.Vertices[0]);
        // The corner (0, 0, 1) turned 90 degrees about x is (0, -1, 0), and adding the position
        // gives (1, 1, 3). The copy must therefore show it at (1, 1, -3).
        Num.Vector3 expected = Num.Vector3.Transform(GltfFixture.Corners[0], GltfFixture.NodeRotation) + GltfFixture.NodePosition;
        Assert.True(corner == new Vector3(expected.X, expected.Y, -expected.Z));
    }

    [Fact]
    public void A_zip_of_gltf_models_with_their_resources_in_folders_yields_one_template_per_model_in_order()
    {
        // Top row red, bottom row blue: our textures hold rows from the bottom.
        byte[] png = PngFile.Encode(1, 2, 3, new byte[] { 255, 0, 0, 0, 0, 255 });
        string modelFolder = Path.Combine(folder.Path, "source");
        Directory.CreateDirectory(modelFolder);
        GltfFixture.Triangle("lamp", new Num.Vector4(1, 1, 1, 1), png).SaveGLTF(Path.Combine(modelFolder, "lamp.gltf"));
        // Zipping the whole folder under one prefix keeps the model's relative addresses to its
        // buffer and picture valid.
        var entries = Directory.GetFiles(modelFolder).Select(f => ("models/lamp/" + Path.GetFileName(f), File.ReadAllBytes(f))).ToList();
        Assert.True(entries.Count >= 3, "the model, its buffer and its picture"); // gltf + bin + png
        entries.Insert(0, ("b-first.glb", GltfFixture.Glb(GltfFixture.Triangle("first", new Num.Vector4(1, 0, 0, 1)))));
        entries.Add(("readme.txt", "not a model"u8.ToArray()));
        entries.Add(("embedded.gltf", EmbeddedGltf(png)));
        string path = Zip("room.zip", entries.ToArray());

        AssetBundle bundle = Load(path)!;
        IReadOnlyList<SceneObject> templates = Templates(bundle);
        // This is the order of the archive, not of the names, as sorting would put "embedded"
        // before "lamp". The text file between those two yields no template.
        Assert.Equal(new[] { "b-first", "lamp", "embedded" }, templates.Select(t => t.Name));
        Assert.NotNull(templates[2].GetComponentInChildren<MeshRenderer>(true)!.SharedMaterial!.MainTexture);
        Texture2D texture = templates[1].GetComponentInChildren<MeshRenderer>(true)!.SharedMaterial!.MainTexture!;
        Assert.Equal((1, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 1));
        // Comes from the CLAMP_TO_EDGE sampler that GltfFixture sets along with the picture.
        Assert.Equal(TextureWrapMode.Clamp, texture.WrapMode);

        // Unloading while keeping loaded objects leaves the templates usable.
        bundle.Unload(false);
        Assert.False(templates[0].IsDestroyed);
        Assert.Empty(Templates(bundle));
        // Passes as long as it does not throw: the kept template can still be copied after the
        // unload.
        SceneObject.Instantiate(templates[0]);
    }

    /// <summary>A .gltf whose buffer and picture are "data:" addresses inside the text.</summary>
    private byte[] EmbeddedGltf(byte[] png)
    {
        string modelFolder = Path.Combine(folder.Path, "embedded");
        Directory.CreateDirectory(modelFolder);
        string gltf = Path.Combine(modelFolder, "embedded.gltf");
        // This setting embeds the picture only. The buffer still lands in a .bin file, so its
        // address is replaced by hand below.
        GltfFixture.Triangle("inline", Num.Vector4.One, png).SaveGLTF(gltf, new SharpGLTF.Schema2.WriteSettings { ImageWriting = SharpGLTF.Schema2.ResourceWriteMode.EmbeddedAsBase64 });
        string bin = Directory.GetFiles(modelFolder, "*.bin").Single();
        // The quotes are part of the search text, so only a whole string equal to the file name is
        // replaced.
        string text = File.ReadAllText(gltf).Replace("\"" + Path.GetFileName(bin) + "\"", "\"data:application/octet-stream;base64," + Convert.ToBase64String(File.ReadAllBytes(bin)) + "\"");
        Assert.Contains("data:image/png;base64,", text);
        return System.Text.Encoding.UTF8.GetBytes(text);
    }

    /// <summary>
    /// Parent steps, a rooted path, a drive letter, a backslash and a web address, each tried in a
    /// zip of its own.
    /// </summary>
    public static TheoryData<string> RefusedEntryNames => new() { "../evil.glb", "models/../../evil.glb", "/etc/evil.glb", "C:/evil.glb", "..\\evil.glb", "http://host/evil.glb" };

    [Theory]
    [MemberData(nameof(RefusedEntryNames))]
    public void A_zip_with_an_entry_leaving_the_bundle_gives_no_bundle(string entryName)
    {
        byte[] glb = GltfFixture.Glb(GltfFixture.Triangle("x", Num.Vector4.One));
        // The sound model comes first, so a null bundle shows that one refused entry turns down
        // the whole zip instead of being skipped.
        string path = Zip("evil.zip", ("good.glb", glb), (entryName, glb));

        Assert.Null(Load(path));
        Assert.True(world.Log.Contains(LogLevel.Warning, "is refused"), string.Join("\n", world.Log.Entries.Select(e => e.Text)));
    }

    [Theory]
    [InlineData("http://example.invalid/data.bin")]
    [InlineData("file:///etc/passwd")]
    [InlineData("../outside.bin")]
    [InlineData("%2E%2E/outside.bin")]
    [InlineData("/tmp/outside.bin")]
    [InlineData("missing.bin")]
    public void A_model_whose_resources_lie_outside_the_bundle_gives_no_bundle(string address)
    {
        string modelFolder = Path.Combine(folder.Path, "source");
        Directory.CreateDirectory(modelFolder);
        string gltf = Path.Combine(modelFolder, "thing.gltf");
        GltfFixture.Triangle("thing", Num.Vector4.One).SaveGLTF(gltf);
        string bin = Directory.GetFiles(modelFolder, "*.bin").Single();
        // Puts a usable buffer in the folder that will hold the zip, so a loader that looked there
        // on disk would find one and the test would notice.
        File.Copy(bin, Path.Combine(folder.Path, "outside.bin"));
        string text = File.ReadAllText(gltf).Replace("\"" + Path.GetFileName(bin) + "\"", "\"" + address + "\"");
        // Guards against a replacement that matched nothing, which would leave a valid model under
        // test.
        Assert.Contains(address, text);
        // The real buffer is still packed beside the model, so the changed address is the only
        // thing wrong.
        string path = Zip("thing.zip", ("models/thing.gltf", System.Text.Encoding.UTF8.GetBytes(text)), ("models/" + Path.GetFileName(bin), File.ReadAllBytes(bin)));

        AssetBundleLoadOperation operation = AssetBundle.LoadFromFileAsync(path);
        StepUntil(operation);
        Assert.Null(operation.Bundle);
        // The error quotes the address as the model wrote it, so "%2E%2E/outside.bin" appears
        // undecoded.
        Assert.Contains("\"" + address + "\"", operation.Error);
    }

    [Fact]
    public void A_missing_empty_or_foreign_file_completes_with_no_bundle()
    {
        string foreign = folder.File("notes.bundle");
        File.WriteAllText(foreign, "hello");
        string empty = folder.File("empty.bundle");
        File.WriteAllBytes(empty, Array.Empty<byte>());
        string broken = folder.File("broken.glb");
        // The four GLB signature bytes followed by zeros, so the file starts like a model but its
        // version and lengths are all zero.
        File.WriteAllBytes(broken, "glTF"u8.ToArray().Concat(new byte[20]).ToArray());

        // An empty or null path is also reported through the operation, not by an exception from
        // the call.
        foreach (string? path in new[] { folder.File("absent.bundle"), foreign, empty, broken, "", null })
        {
            AssetBundleLoadOperation operation = AssetBundle.LoadFromFileAsync(path);
            StepUntil(operation);
            Assert.Null(operation.Bundle);
            Assert.False(string.IsNullOrEmpty(operation.Error));
        }
        Assert.Empty(world.RootObjects);
    }
}
