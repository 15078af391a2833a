using Corvane.Engine.AR.Ios;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Device;
using Corvane.Simulation.Scenarios;
using Corvane.Simulation.Surroundings;
using Corvane.View.AR;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Tests.Host;

namespace Corvane.View.Tests.AR;

/// <summary>The view's host scene with a platform controller, standing in a one-storey simulated world: a 10 m
/// square room (world x and z from 0 to 10, mscale 100) with a 20 cm picture "poster" at world (2, 1.5, 8) facing -z,
/// and, when asked, a face "visitor" at world (2, 1.5, 6) facing -z. The simulated device moves the controller's
/// camera; frames are 1/60 s.</summary>
internal sealed class ARTrackingScene : IDisposable
{
    public static readonly Vector3 PosterCentre = new(2f, 1.5f, 8f);

    private ARTrackingScene(HostScene host, string folder, SimulatedWorld simulated, SimulatedDevice device)
    {
        Host = host;
        Folder = folder;
        Simulated = simulated;
        Device = device;
    }

    public HostScene Host { get; }
    public string Folder { get; }
    public SimulatedWorld Simulated { get; }
    public SimulatedDevice Device { get; }
    public World World => Host.World;
    public CVMainController Controller => Host.Controller;
    public string PosterPath => Path.Combine(Folder, "poster.png");
    public Texture2D PosterTexture => Simulated.Pictures.Single(p => p.Name == "poster").Texture;

    public static ARTrackingScene Create<T>(bool withFace = false) where T : CVMainController, new()
    {
        var host = HostScene.Create<T>();
        host.World.Clock.FrameDelta = 1f / 60f;
        string folder = Path.Combine(Path.GetTempPath(), "corvane-view-ar-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        WritePicture(Path.Combine(folder, "poster.png"));
        string faces = withFace ? ", \"faces\": [ { \"name\": \"visitor\", \"x\": 600, \"y\": 200, \"floor\": 1, \"height\": 1.5, \"yaw\": 180 } ]" : "";
        string text =
            "{ \"venue\": { \"mscale\": 100, \"floors\": [ { \"id\": 1, \"height\": 3, \"svg_background\": \"M 0 0 H 1000 V 1000 H 0 Z\", " +
            "\"svg_foreground\": \"M 0 0 H 1000 V 1000 H 0 Z M 10 10 V 990 H 990 V 10 Z\" } ] },\n" +
            " \"pictures\": [ { \"name\": \"poster\", \"image\": \"poster.png\", \"width\": 0.2, \"x\": 800, \"y\": 200, \"floor\": 1, \"height\": 1.5, \"yaw\": 180 } ],\n" +
            " \"start\": { \"x\": 500, \"y\": 200, \"floor\": 1, \"height\": 1.5, \"yaw\": 0 }" + faces + " }";
        Scenario scenario = ScenarioReader.Parse(text, folder);
        var simulated = new SceneObject("Simulated World").AddComponent<SimulatedWorld>();
        simulated.Build(scenario);
        var device = host.Camera.SceneObject.AddComponent<SimulatedDevice>();
        device.Load(scenario, simulated);
        return new ARTrackingScene(host, folder, simulated, device);
    }

    /// <summary>Puts the device at <paramref name="position"/>, looking at <paramref name="target"/>.</summary>
    public void LookFrom(Vector3 position, Vector3 target)
    {
        Vector3 euler = Quaternion.LookRotation(target - position).EulerAngles;
        Device.SetPose(position, euler.Y, MathUtil.DeltaAngle(0f, euler.X));
    }

    public void LookAtPoster() => LookFrom(new Vector3(2f, 1.5f, 5f), PosterCentre);

    public void LookAway() => LookFrom(new Vector3(2f, 1.5f, 5f), new Vector3(2f, 1.5f, 0f));

    /// <summary>A loaded asset named <paramref name="uuid"/> with a hidden model (and a video player that never
    /// prepares, when asked), added to the map or geo list.</summary>
    public CVARAsset AddAsset(long id, string uuid, CVARAssetType type, bool withVideo = false)
    {
        var asset = new CVARAsset { Id = id, UUID = uuid, TargetImageWidth = 0.2f, Type = type };
        asset.BundleObject = new SceneObject("Model " + id);
        asset.BundleObject.SetActive(false);
        if (withVideo)
        {
            var video = new SceneObject("Video " + id);
            video.SetActive(false);
            asset.VideoPlayer = video.AddComponent<CVVideoPlayer>();
        }
        (type == CVARAssetType.MapARAsset ? Controller.mapARAssets : Controller.geoARAssets).Add(asset);
        return asset;
    }

    public void Dispose()
    {
        IosTracking.Reset();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }

    // The demo's lobby poster, from the repository's assets.
    private static void WritePicture(string path)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string source = Path.Combine(dir.FullName, "assets", "demo", "pictures", "lobby-poster.png");
            if (!File.Exists(source)) continue;
            File.Copy(source, path);
            return;
        }
        throw new FileNotFoundException("the demo pictures are not found above " + AppContext.BaseDirectory);
    }
}
