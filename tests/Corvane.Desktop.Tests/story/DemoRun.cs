using System.Text.Json;
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Window;
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Device;
using Corvane.View.Host;

namespace Corvane.Desktop.Tests.Story;

/// <summary>The bundled demo played headless, as the program plays it but without a window: the view scene with the
/// host's controller, the demo script pumped between frames, 60 frames a second of engine time, and the state
/// (<see cref="HostStateDump"/>) with the simulated phone's pose sampled every few frames until the script has ended.</summary>
public sealed class DemoRun
{
    public const int ScreenWidth = 540, ScreenHeight = 960;
    private const int SampleEvery = 6;
    private const float TailSeconds = 1f;
    // Engine time may run at most this many times faster than real time: the models, pictures and video load and
    // decode on workers in real time, and a run far ahead of them would see a phone that outwalks its own loading.
    private const double MostTimesRealTime = 4.0;

    public sealed record Sample(double Time, JsonElement State, Vector3 DevicePosition, Vector3 CameraPosition,
        Quaternion DeviceRotation, Quaternion CameraRotation);

    public List<Sample> Samples { get; } = new();

    public string Output { get; private set; } = "";

    public string Errors { get; private set; } = "";

    public static DemoRun Play(string platform)
    {
        var run = new DemoRun();
        DesktopOptions options = DesktopOptions.Parse(["--platform", platform, "--size", $"{ScreenWidth}x{ScreenHeight}"]);
        options.Hosted = true;
        Screen.SetSize(ScreenWidth, ScreenHeight);
        ISceneSetup scene = SceneCatalog.Create("view");
        World world = DesktopRun.CreateWorld(window: null, w => scene.Build(w, options), echoLog: false);
        var output = new StringWriter();
        var errors = new StringWriter();
        using (var channel = new HostChannel(HostLineSources.Open(options, TextReader.Null), output, errors))
        {
            double finishedAt = double.PositiveInfinity;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int frame = 1; world.Clock.TimeAsDouble < finishedAt + TailSeconds; frame++)
            {
                if (frame > 1) channel.Pump(world);
                if (channel.Finished && double.IsPositiveInfinity(finishedAt)) finishedAt = world.Clock.TimeAsDouble;
                foreach (Camera camera in world.FindComponents<Camera>(includeInactive: true))
                {
                    camera.PixelWidth = ScreenWidth;
                    camera.PixelHeight = ScreenHeight;
                }
                world.Clock.FrameDelta = 1f / 60f;
                world.Step();
                if (frame % SampleEvery == 0) run.Take(world);
                double ahead = world.Clock.TimeAsDouble / MostTimesRealTime - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
                if (world.Clock.TimeAsDouble > 300) throw new InvalidOperationException("the demo script did not end");
            }
        }
        run.Output = output.ToString();
        run.Errors = errors.ToString();
        return run;
    }

    private void Take(World world)
    {
        SimulatedDevice device = world.FindComponents<SimulatedDevice>(includeInactive: true).Single();
        Camera camera = CVMainController.MainController!.firstPersonCamera!;
        using var state = JsonDocument.Parse(HostStateDump.Describe(world));
        Samples.Add(new Sample(world.Clock.TimeAsDouble, state.RootElement.Clone(), device.Position, camera.Transform.Position,
            device.Rotation, camera.Transform.Rotation));
    }
}
