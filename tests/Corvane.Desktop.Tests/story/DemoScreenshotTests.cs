using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Device;
using Corvane.Simulation.Surroundings;
using Corvane.View.Host;

namespace Corvane.Desktop.Tests.Story;

/// <summary>The bundled demo as the program shows it in its window, shot at chosen moments of the walk: the camera
/// image under the poster with its video playing on it (on each platform), and the conference level's route ahead
/// of the phone after the lift.</summary>
public sealed class DemoScreenshotTests
{
    private const int Width = 540, Height = 960;

    // Frames of the walk (60 a second): the user stands looking at the lobby poster from 5.4 s to 8.4 s, and walks
    // the conference corridor from 47 s on.
    private const int PosterEarly = 340, PosterLate = 495, ConferenceCorridor = 2880;

    /// <summary>Runs the demo script in the program's window and shoots the frames asked for (a shot is one more
    /// frame drawn right after that frame), noting where chosen world points fall on the screen at that moment.</summary>
    private sealed class Shots : IFrameHook, IDisposable
    {
        private readonly HostChannel channel;
        private readonly int[] frames;
        private readonly Func<World, Vector3[]> points;
        private int frame;

        public Shots(DesktopOptions options, int[] frames, Func<World, Vector3[]> points)
        {
            channel = new HostChannel(HostLineSources.Open(options, TextReader.Null), TextWriter.Null, TextWriter.Null);
            this.frames = frames;
            this.points = points;
        }

        public Dictionary<int, (FrameCapture Shot, Vector3[] OnScreen)> Taken { get; } = new();

        public bool Ended => frame > frames.Max();

        public void BeforeFrame(World world) => ((IFrameHook)channel).BeforeFrame(world);

        public void AfterFrame(World world, DesktopWindow window)
        {
            frame++;
            if (!frames.Contains(frame)) return;
            FrameCapture shot = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
            Camera camera = CVMainController.MainController!.firstPersonCamera!;
            Taken[frame] = (shot, points(world).Select(p => camera.WorldToScreenPoint(p)).ToArray());
        }

        public void Dispose() => channel.Dispose();
    }

    private static Shots Play(string platform, int[] frames, Func<World, Vector3[]> points)
    {
        DesktopOptions options = DesktopOptions.Parse(["--platform", platform, "--size", $"{Width}x{Height}"]);
        options.Hosted = true;
        ISceneSetup scene = SceneCatalog.Create("view");
        XvfbDisplay.Ensure();
        Shots? shots = null;
        DesktopRun.Run(Width, Height, world => scene.Build(world, options), frames.Max() + 2, captureLastFrame: false,
            hook: _ => shots = new Shots(options, frames, points));
        Assert.Equal(frames.Length, shots!.Taken.Count);
        return shots;
    }

    private static Vector3 PosterCentre(World world) =>
        world.FindComponents<SimulatedWorld>(includeInactive: true).Single().Pictures.Single(p => p.Name == "harbour-lobby").Center;

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void The_camera_image_shows_the_lobby_and_the_recognised_poster_plays_its_video(string platform)
    {
        Shots shots = Play(platform, [PosterEarly, PosterLate], world => [PosterCentre(world)]);
        var (early, at) = shots.Taken[PosterEarly];
        var (late, _) = shots.Taken[PosterLate];
        int x = (int)at[0].X, y = Height - (int)at[0].Y;
        Assert.InRange(x, 60, Width - 60);
        Assert.InRange(y, 200, Height - 200);

        // The camera image: walls and floor of the lobby fill the screen, not the daylight behind a world not drawn.
        int outdoor = early.Count(p => p.Near(Corvane.Simulation.Surroundings.SimulatedWorld.Daylight, 8));
        Assert.True(outdoor < Width * Height / 10, $"{outdoor} pixels of daylight: the camera image is missing");

        // The poster's video plays over it: its frame changes between the two shots, while the wall beside it stays.
        double poster = Difference(early, late, x - 30, y - 20, x + 30, y + 20);
        double wall = Difference(early, late, x - 30, y + 60, x + 30, y + 80);
        Assert.True(poster > 12, $"the poster's pixels change by {poster:F1} on average between the shots: no video plays");
        Assert.True(wall < poster / 3, $"the wall beside the poster changes by {wall:F1}, the poster by {poster:F1}");
    }

    [Fact]
    public void After_the_lift_the_route_ahead_is_the_conference_levels()
    {
        // A point of the conference corridor's route ten metres ahead of the phone, and the same plan point a floor
        // change would have left the route on (the ground floor, seven metres below).
        static Vector3[] Ahead(World world)
        {
            // The phone walks the corridor's route line, so ten metres straight ahead of it the route runs on.
            var simulated = world.FindComponents<SimulatedWorld>(includeInactive: true).Single();
            SimulatedDevice phone = world.FindComponents<SimulatedDevice>(includeInactive: true).Single();
            Vector3 forward = phone.Rotation * Vector3.Forward;
            Vector3 ahead = phone.Position + new Vector3(forward.X, 0f, forward.Z).Normalized * 10f;
            float conference = simulated.PlanToWorld(0, 0, 103, 0f).Y, ground = simulated.PlanToWorld(0, 0, 101, 0f).Y;
            return [new Vector3(ahead.X, conference, ahead.Z), new Vector3(ahead.X, ground, ahead.Z)];
        }
        Shots shots = Play("android", [ConferenceCorridor], Ahead);
        var (shot, at) = shots.Taken[ConferenceCorridor];
        int x = (int)at[0].X, y = Height - (int)at[0].Y;
        Assert.InRange(x, 200, Width - 200);
        Assert.InRange(y, Height / 2, Height - 320); // below the horizon, above the tips and the progress panel
        int blue = shot.Count(RouteBlue, x - 6, y - 6, x + 7, y + 7);
        Assert.True(blue > 20, $"{blue} route-blue pixels around ({x}, {y}), where the conference level's route runs ahead");
        // The ground floor's route at that plan point would lie below the bottom of the screen.
        Assert.True(Height - at[1].Y > Height, "the ground floor's point is on the screen, so the check tells nothing");
    }

    private static bool RouteBlue((byte R, byte G, byte B, byte A) p) => p.B > 170 && p.B > p.R + 90 && p.G > 80;

    private static double Difference(FrameCapture a, FrameCapture b, int left, int top, int right, int bottom)
    {
        double sum = 0;
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                count++;
            }
        return sum / count;
    }
}
