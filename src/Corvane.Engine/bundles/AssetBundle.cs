using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Bundles;

/// <summary>A file of models: a zip archive holding .glb or .gltf models with the buffers and pictures they use, or a
/// single .glb file. <see cref="LoadFromFileAsync"/> reads and checks the whole file on a worker thread and completes
/// on the main thread; <see cref="LoadAllTemplatesAsync"/> then makes one object template (outside the scene) per
/// model. A file that is missing, damaged, too large, or names anything outside itself (archive entries or model
/// resources with "..", absolute paths, drive letters or addresses like "http:") gives no bundle; nothing of it is kept.</summary>
public sealed class AssetBundle
{
    private readonly World world;
    private readonly List<ModelData> models;
    private List<SceneObject>? templates;

    private AssetBundle(World world, string path, List<ModelData> models)
    {
        this.world = world;
        Path = path;
        this.models = models;
    }

    /// <summary>The file the bundle was loaded from.</summary>
    public string Path { get; }

    /// <summary>The bundle's file name without its extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>The names of the templates the bundle yields (its models' file names without extension), in order.</summary>
    public IReadOnlyList<string> TemplateNames => models.Select(m => m.Name).ToArray();

    public bool IsUnloaded { get; private set; }

    /// <summary>Starts loading the bundle at <paramref name="path"/> (used as given). Call on the main thread of the
    /// current world; the operation completes there in a later frame.</summary>
    public static AssetBundleLoadOperation LoadFromFileAsync(string? path)
    {
        World world = World.Current;
        var operation = new AssetBundleLoadOperation();
        string givenPath = path ?? "";
        if (givenPath.Length == 0)
        {
            // Nothing to read: no worker, so the outcome comes in the next frame however busy the thread pool is.
            world.Post(() => Fail(operation, givenPath, "no path was given"));
            return operation;
        }
        _ = Task.Run(() =>
        {
            AssetBundle? bundle = null;
            string? error = null;
            try
            {
                BundleContents contents = BundleFileReader.Read(givenPath);
                var read = new List<ModelData>();
                foreach (string model in contents.ModelNames) read.Add(GltfModelReader.Read(contents, model));
                bundle = new AssetBundle(world, givenPath, read);
            }
            catch (Exception ex)
            {
                error = ex.Message;
            }
            world.Post(() =>
            {
                if (error != null) Fail(operation, givenPath, error);
                else operation.Finish(bundle, null);
            });
        });
        return operation;
    }

    private static void Fail(AssetBundleLoadOperation operation, string path, string error)
    {
        EngineLog.Warning("The asset bundle \"" + path + "\" was not loaded: " + error);
        operation.Finish(null, error);
    }

    /// <summary>Starts making the bundle's object templates; the operation completes on the main thread in the next
    /// frame. The templates are made once: later calls yield the same ones.</summary>
    public AssetBundleTemplatesOperation LoadAllTemplatesAsync()
    {
        var operation = new AssetBundleTemplatesOperation();
        world.Post(() => operation.Finish(IsUnloaded ? Array.Empty<SceneObject>() : LoadAllTemplates()));
        return operation;
    }

    /// <summary>The bundle's object templates, made now (on the main thread) if they were not yet; empty once unloaded.</summary>
    public IReadOnlyList<SceneObject> LoadAllTemplates()
    {
        if (IsUnloaded) return Array.Empty<SceneObject>();
        if (templates == null)
        {
            var builder = new BundleTemplateBuilder();
            templates = models.Select(builder.Build).ToList();
        }
        return templates.ToArray();
    }

    /// <summary>Lets the bundle go. With <paramref name="unloadLoadedObjects"/> its templates are destroyed too; without,
    /// templates already made (and copies made from them) stay usable.</summary>
    public void Unload(bool unloadLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadLoadedObjects && templates != null)
        {
            foreach (SceneObject template in templates) SceneObject.DestroyImmediate(template);
        }
        templates = null;
        models.Clear();
    }
}
