using System.Diagnostics;
using Corvane.Engine.Controls;
using Corvane.Engine.SceneGraph;
using Corvane.View.Model;
using Corvane.View.Tests.Host;
using Corvane.View.UI;

namespace Corvane.View.Tests.AR;

/// <summary>The host scene with an interface button template (so a decoded preview shows as the asset's button) and
/// a folder for the pictures, bundles and videos a test makes.</summary>
public sealed class LoadJobScene : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public LoadJobScene(bool debugMode = false)
    {
        Host = HostScene.Create<TestController>(debugMode);
        Host.World.Clock.FrameDelta = 1 / 30f;
        var ui = Host.Controller.uiController!;
        ui.arAssetButtonTemplate = SceneObject.CreateTemplate("Asset Button").AddComponent<CVARAssetButton>();
        var holder = new SceneObject("Buttons");
        ui.arAssetButtonsHolder = holder.Transform;
    }

    public HostScene Host { get; }
    public World World => Host.World;

    public string File(string name) => folder.File(name);

    /// <summary>A PNG of <paramref name="width"/> x <paramref name="height"/> pixels of one colour, given in
    /// <paramref name="colour"/>'s channel count.</summary>
    public string Picture(string name, int width, int height, params byte[] colour) =>
        PngFile.Write(folder.File(name), width, height, colour.Length, PngFile.Fill(width * height, colour));

    /// <summary>A one-second 32 x 16 test video at 10 frames a second, made with ffmpeg.</summary>
    public string Video()
    {
        string path = folder.File("clip.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=32x16:rate=10", "-t", "1", "-c:v", "mpeg4", path }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0 && System.IO.File.Exists(path), "ffmpeg could not make the test video: " + errors);
        return path;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, giving worker threads time; fails after 20 s.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.ElapsedMilliseconds < 20000, "timed out waiting until " + what);
            World.Step();
            Thread.Sleep(1);
        }
    }

    public static CVARAsset Asset(long id, string? picture = null, string? preview = null, string? bundle = null, string? video = null) => new()
    {
        Id = id, Name = "asset " + id, UUID = "uuid-" + id, TargetImagePath = picture, ImagePath = preview, BundlePath = bundle, VideoURL = video,
        TargetImageWidth = 0.2f,
    };

    public void Dispose()
    {
        Input.Reset();
        folder.Dispose();
    }
}
