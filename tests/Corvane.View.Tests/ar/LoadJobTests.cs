/*
 * Runs CVARAssetLoadJob against real picture, bundle and log data inside a LoadJobScene. Each test
 * builds an asset, wraps it in a job, starts one loading step and advances frames until that step
 * ends. The outcome is then read from the asset, where the job leaves its textures, interface
 * item, model and video player, while the job itself only carries the flags that say a step is
 * over. Nothing switches the platform: calling loadTextures stands for Android and loadThumbnail
 * for iOS. The last test goes through the controller's JSON entry point instead, so that several
 * jobs run in sequence.
 */
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Platform;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.AR;
using Corvane.View.Model;
using Corvane.View.Scene;
using SharpGLTF.Schema2;
using Num = System.Numerics;

namespace Corvane.View.Tests.AR;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so log entries and
/// asset ids in one scene cannot satisfy a check in another test.
/// </summary>
public sealed class LoadJobTests : IDisposable
{
    private readonly LoadJobScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Part of the loading happens in later frames, so the scene must be stepped before the result
    /// is read; Result does not block here because the task is already complete. The flag is
    /// checked for every outcome, since a step that finds no picture must still report its end.
    /// </summary>
    private bool Finish(Task<bool> step, CVARAssetLoadJob job)
    {
        scene.StepUntil(() => step.IsCompleted, "the texture step ends");
        Assert.True(job.areTexturesLoaded);
        return step.Result;
    }

    /// <summary>
    /// Counts 0 and 5 sit just outside the supported range and must give null rather than a default
    /// format. Grey (1) shares the three-byte format and grey with alpha (2) the four-byte one.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, TextureFormat.RGB24)]
    [InlineData(2, TextureFormat.RGBA32)]
    [InlineData(3, TextureFormat.RGB24)]
    [InlineData(4, TextureFormat.RGBA32)]
    [InlineData(5, null)]
    public void Channel_counts_give_three_bytes_for_one_and_three_and_four_for_two_and_four(int channels, TextureFormat? format) =>
        Assert.Equal(format, CVARAssetLoadJob.textureFormatForChannels(channels));

    [Fact]
    public void Raw_data_fills_the_texture_from_its_bottom_row_opaque_for_three_bytes_a_pixel()
    {
        // Pixel (1, 0) starts at byte 1 * 3 = 3, so it reads 4, 5, 6, and the alpha that the data
        // lacks becomes 255.
        var rgb = CVARAssetLoadJob.makeTexture(2, 1, TextureFormat.RGB24, new byte[] { 1, 2, 3, 4, 5, 6 });
        Assert.Equal(new Color32(4, 5, 6, 255), rgb.GetPixel32(1, 0));
        // With one pixel a row, the first four bytes are row 0, the bottom one, and the next four
        // are row 1. Swapping the row order would exchange the two expected colours.
        var rgba = CVARAssetLoadJob.makeTexture(1, 2, TextureFormat.RGBA32, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        Assert.Equal(new Color32(1, 2, 3, 4), rgba.GetPixel32(0, 0));
        Assert.Equal(new Color32(5, 6, 7, 8), rgba.GetPixel32(0, 1));
        // A 2 x 2 texture at four bytes a pixel needs 16 bytes, so 12 must be refused instead of
        // leaving a row unfilled.
        Assert.Throws<ArgumentException>(() => CVARAssetLoadJob.makeTexture(2, 2, TextureFormat.RGBA32, new byte[12]));
    }

    // Grey, grey with alpha, RGB and RGBA pictures; the texture's pixel as it should read back.
    public static TheoryData<byte[], Color32> OneFileColours => new()
    {
        { new byte[] { 90 }, new Color32(90, 90, 90, 255) },
        { new byte[] { 90, 128 }, new Color32(90, 90, 90, 128) },
        { new byte[] { 10, 200, 30 }, new Color32(10, 200, 30, 255) },
        { new byte[] { 10, 200, 30, 64 }, new Color32(10, 200, 30, 64) },
    };

    [Theory]
    [MemberData(nameof(OneFileColours))]
    public void On_Android_a_reference_picture_alone_gives_both_textures_from_its_file_and_an_interface_item(byte[] colour, Color32 expected)
    {
        // 600 x 300 comes out as 500 x 250, scaled by 5/6 with its proportions kept, whereas the
        // preview is 100 x 100 whatever the source's shape. Pixel (499, 249) is the far corner of
        // the scaled picture, so the colour is checked up to the last row and column.
        var asset = LoadJobScene.Asset(1, picture: scene.Picture("target.png", 600, 300, colour));
        var job = new CVARAssetLoadJob(asset);
        Assert.True(Finish(job.loadTextures(), job));
        Assert.Equal((500, 250), (asset.TargetImageTexture!.Width, asset.TargetImageTexture.Height));
        Assert.Equal((100, 100), (asset.ThumbnailTexture!.Width, asset.ThumbnailTexture.Height));
        Assert.Equal(expected, asset.TargetImageTexture.GetPixel32(499, 249));
        Assert.Equal(expected, asset.ThumbnailTexture.GetPixel32(0, 0));
        Assert.NotNull(asset.Button);
    }

    [Fact]
    public void On_Android_the_preview_comes_from_the_preview_file_when_there_is_one()
    {
        // The two files differ in colour, so a blue preview can only have come from the preview
        // file. The 40 x 20 picture also shows that a small reference picture is not enlarged.
        var asset = LoadJobScene.Asset(1, picture: scene.Picture("target.png", 40, 20, 255, 0, 0), preview: scene.Picture("preview.png", 8, 8, 0, 0, 255, 255));
        var job = new CVARAssetLoadJob(asset);
        Assert.True(Finish(job.loadTextures(), job));
        Assert.Equal((40, 20), (asset.TargetImageTexture!.Width, asset.TargetImageTexture.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), asset.TargetImageTexture.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), asset.ThumbnailTexture!.GetPixel32(50, 50));

        // Reuses the preview file written above without a reference picture: the interface item
        // depends on the preview, not on the target texture.
        var previewOnly = LoadJobScene.Asset(2, preview: scene.File("preview.png"));
        var second = new CVARAssetLoadJob(previewOnly);
        Assert.True(Finish(second.loadTextures(), second));
        Assert.Null(previewOnly.TargetImageTexture);
        Assert.NotNull(previewOnly.ThumbnailTexture);
        Assert.NotNull(previewOnly.Button);
    }

    [Fact]
    public void Without_pictures_or_with_undecodable_ones_no_texture_and_no_interface_item_is_made_but_the_step_ends()
    {
        var none = LoadJobScene.Asset(1);
        var job = new CVARAssetLoadJob(none);
        var step = job.loadTextures();
        Assert.False(job.areTexturesLoaded); // the empty decoding still runs as a task; its end comes in a later frame
        Assert.True(Finish(step, job));
        Assert.Null(none.TargetImageTexture);
        Assert.Null(none.ThumbnailTexture);
        Assert.Null(none.Button);

        // One file exists but holds plain text, the other was never written. Both cases must end
        // the step with a true result and no textures, so a bad picture cannot stall whoever waits
        // for the flag.
        File.WriteAllText(scene.File("broken.png"), "not a picture");
        var broken = LoadJobScene.Asset(2, picture: scene.File("broken.png"), preview: scene.File("missing.png"));
        var second = new CVARAssetLoadJob(broken);
        Assert.True(Finish(second.loadTextures(), second));
        Assert.Null(broken.TargetImageTexture);
        Assert.Null(broken.ThumbnailTexture);
        Assert.Null(broken.Button);
    }

    [Fact]
    public async Task On_iOS_only_the_preview_is_decoded_from_the_preview_file_or_else_the_reference_picture()
    {
        // With no preview file the reference picture is the fallback source, yet only the
        // thumbnail is made from it; the target texture stays null.
        var asset = LoadJobScene.Asset(1, picture: scene.Picture("target.png", 30, 30, 0, 255, 0));
        var job = new CVARAssetLoadJob(asset);
        Assert.True(Finish(job.loadThumbnail(), job));
        Assert.Null(asset.TargetImageTexture);
        Assert.Equal(new Color32(0, 255, 0, 255), asset.ThumbnailTexture!.GetPixel32(99, 99));
        Assert.NotNull(asset.Button);

        // An empty path and a null path both count as no picture. Unlike loadTextures, this step
        // then ends within the call and returns false, so no frame is run before the checks.
        var none = new CVARAssetLoadJob(LoadJobScene.Asset(2, picture: "", preview: null));
        var step = none.loadThumbnail();
        Assert.True(step.IsCompleted && none.areTexturesLoaded);
        Assert.False(await step);
    }

    // A relative picture path names a file in the streaming-assets folder on Android as on iOS and may not leave it;
    // an absolute path is the host's own file (the tests above use them).
    [Fact]
    public void Relative_picture_paths_resolve_under_the_streaming_assets_folder_and_may_not_leave_it()
    {
        // The folder that receives the scene's pictures doubles as the streaming-assets folder, so
        // bare file names resolve to files that really exist.
        string folder = Path.GetDirectoryName(scene.Picture("target.png", 30, 30, 0, 255, 0))!;
        // The subfolder is created before a picture is written into it.
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        scene.Picture(Path.Combine("pictures", "sign.png"), 20, 20, 0, 0, 255);
        // This path is static and outlives the test, which is why the finally block sets it back
        // to null even when an assertion fails.
        StreamingAssets.Path = folder;
        try
        {
            var android = LoadJobScene.Asset(1, picture: "target.png", preview: "pictures/sign.png");
            var job = new CVARAssetLoadJob(android);
            Assert.True(Finish(job.loadTextures(), job));
            Assert.Equal(new Color32(0, 255, 0, 255), android.TargetImageTexture!.GetPixel32(0, 0));
            Assert.Equal(new Color32(0, 0, 255, 255), android.ThumbnailTexture!.GetPixel32(0, 0));

            // Going up with ".." is allowed as long as the resolved path ends inside the folder:
            // this one comes back to target.png.
            var ios = LoadJobScene.Asset(2, picture: "pictures/../target.png");
            var iosJob = new CVARAssetLoadJob(ios);
            Assert.True(Finish(iosJob.loadThumbnail(), iosJob));
            Assert.Equal(new Color32(0, 255, 0, 255), ios.ThumbnailTexture!.GetPixel32(0, 0));

            // Each platform gets its own asset id, 3 or 4. The id is part of the expected message,
            // so the entry logged in the first round cannot satisfy the second.
            foreach (bool onAndroid in new[] { true, false })
            {
                var escaping = LoadJobScene.Asset(onAndroid ? 3 : 4, picture: "../../etc/shadow");
                var escapingJob = new CVARAssetLoadJob(escaping);
                Finish(onAndroid ? escapingJob.loadTextures() : escapingJob.loadThumbnail(), escapingJob);
                Assert.Null(escaping.ThumbnailTexture);
                Assert.Contains(scene.World.Log.Entries, e => e.Level == LogLevel.Error
                    && e.Text == $"AR asset {escaping.Id}: picture path \"../../etc/shadow\" leaves the streaming-assets folder; it is not read.");
            }

            // A path that stays inside the folder but names no file is a warning, not an error,
            // and the message gives both the resolved path and the path as it was written.
            var missing = LoadJobScene.Asset(5, preview: "pictures/gone.png");
            var missingJob = new CVARAssetLoadJob(missing);
            Finish(missingJob.loadTextures(), missingJob);
            Assert.Null(missing.ThumbnailTexture);
            string gone = Path.Combine(folder, "pictures", "gone.png");
            Assert.Contains(scene.World.Log.Entries, e => e.Level == LogLevel.Warning
                && e.Text == $"AR asset 5: picture file \"{gone}\" is missing (path \"pictures/gone.png\").");

            // The iOS tracking service is given the same files: resolved, and none outside the folder.
            var listed = new[] { Named(android, "a"), Named(LoadJobScene.Asset(6, picture: "/host/own.png"), "b"), Named(LoadJobScene.Asset(7, picture: "../x.png"), "c") };
            // Each accepted asset adds an id, a path and 0.2. Asset 6 keeps its absolute path
            // unchanged, and asset 7 adds nothing at all, not even an empty entry, so the groups
            // of three stay aligned.
            Assert.Equal($"uuid-1,{Path.Combine(folder, "target.png")},0.2,uuid-6,/host/own.png,0.2", CVARKitController.buildReferenceImageList(listed));
        }
        finally
        {
            StreamingAssets.Path = null;
        }
    }

    /// <summary>
    /// Changes the given asset and returns that same object, so it can be used inside an array
    /// expression.
    /// </summary>
    private static CVARAsset Named(CVARAsset asset, string pictureName)
    {
        asset.TargetImage = pictureName;
        return asset;
    }

    /// <summary>
    /// Writes a small binary glTF file with one triangle. The mesh hangs on the child node "plinth"
    /// and not on the root "statue", so tests that look for it or for layers must reach below the
    /// root.
    /// </summary>
    private string Bundle()
    {
        ModelRoot model = ModelRoot.CreateModel();
        var mesh = model.CreateMesh("triangle");
        var primitive = mesh.CreatePrimitive();
        var corners = new[] { new Num.Vector3(0, 0, 0), new Num.Vector3(1, 0, 0), new Num.Vector3(0, 1, 0) };
        // Three vectors of three floats make 36 bytes, read back below as 3 vertices from offset
        // 0.
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(corners.AsSpan()).ToArray();
        var accessor = model.CreateAccessor("positions");
        accessor.SetVertexData(model.UseBufferView(bytes), 0, 3, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT));
        primitive.SetVertexAccessor("POSITION", accessor);
        var root = model.UseScene(0).CreateNode("statue");
        root.CreateNode("plinth").Mesh = mesh;
        string path = scene.File("statue.glb");
        File.WriteAllBytes(path, model.WriteGLB().ToArray());
        return path;
    }

    [Fact]
    public void A_bundle_gives_a_hidden_copy_of_its_first_model_under_the_AR_world_on_the_view_layer()
    {
        var asset = LoadJobScene.Asset(1, bundle: Bundle());
        var job = new CVARAssetLoadJob(asset);
        job.loadBundle();
        // The call returns before the bundle is loaded, so callers have to wait for the flag over
        // later frames.
        Assert.False(job.isBundleLoaded);
        scene.StepUntil(() => job.isBundleLoaded, "the bundle step ends");
        var model = asset.BundleObject!;
        Assert.Same(scene.Host.Controller.world, model.Transform.Parent);
        Assert.False(model.ActiveSelf);
        int layer = scene.World.Layers.NameToLayer(CVGeometryUtils.LayerName);
        // The model is inactive, so the searches pass true to include inactive objects. The
        // MeshFilter check below also shows that the hierarchy was really built.
        Assert.All(model.GetComponentsInChildren<Transform>(true), t => Assert.Equal(layer, t.SceneObject.Layer));
        Assert.NotNull(model.GetComponentInChildren<MeshFilter>(true));
        // The flag alone does not prove success, because a failed bundle must not hold up the loop
        // either; the absent failure message does.
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Text == CVARAssetLoadJob.BundleFailedMessage);
    }

    [Fact]
    public void The_load_loop_keeps_every_asset_in_order_when_one_bundle_is_missing_and_makes_hidden_video_players()
    {
        string bundle = Bundle();
        var c = scene.Host.Controller;
        // JsonConvert.ToString quotes and escapes the values; a path with backslashes would
        // otherwise give invalid JSON.
        string Item(long id, string path, string video) =>
            "{\"id\":" + id + ",\"asset_bundle_path\":" + Newtonsoft.Json.JsonConvert.ToString(path) + ",\"video_url\":" + Newtonsoft.Json.JsonConvert.ToString(video) + "}";
        // The failing item is placed in the middle, so both the order and the continuation after a
        // failure are tested. Items 1 and 3 name the same bundle file and must each get a model.
        c.UpdateMapARAssets("[" + Item(1, bundle, "") + "," + Item(2, scene.File("nowhere.bundle"), scene.File("nowhere.mp4")) + "," + Item(3, bundle, "") + "]");
        scene.StepUntil(() => c.mapARAssets.Count == 3, "three assets are loaded");
        Assert.Equal([1L, 2L, 3L], c.mapARAssets.Select(a => a.Id));
        Assert.NotNull(c.mapARAssets[0].BundleObject);
        Assert.Null(c.mapARAssets[1].BundleObject);
        Assert.NotNull(c.mapARAssets[2].BundleObject);
        Assert.Single(scene.World.Log.Entries, e => e.Text == CVARAssetLoadJob.BundleFailedMessage);
        // The player is made from the address alone, even though the video file does not exist,
        // and stays inactive. An empty address gives no player.
        var player = c.mapARAssets[1].VideoPlayer!;
        Assert.False(player.SceneObject.ActiveSelf);
        Assert.Null(c.mapARAssets[0].VideoPlayer);
    }
}
