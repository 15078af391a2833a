using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Layering;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Device;
using Corvane.Simulation.Surroundings;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Scenes;

/// <summary>The view scene with the host's controller attached, as the program shows it: the phone's screen by
/// default (the simulated camera image under the AR camera), the orbit view of the model on the toggle key or with
/// <c>--set camera=orbit</c>.</summary>
public sealed class PhoneScreenScreenshotTests : IDisposable
{
    private const int Width = 270, Height = 480;

    public void Dispose() => Corvane.Engine.Controls.Input.Reset();

    /// <summary>Presses the toggle key in the frames listed; made first, so it writes the key before anything reads it.</summary>
    private sealed class KeyPresser : Behaviour
    {
        public int[] Frames = [];
        private int frame;

        protected override void Update()
        {
            frame++;
            if (Frames.Contains(frame)) Corvane.Engine.Controls.Input.SetKey(ViewCameraSwitch.ToggleKey, true);
        }
    }

    private static FrameCapture Shoot(string[] args, int[] presses, out World shown, int frames = 8)
    {
        DesktopOptions options = DesktopOptions.Parse(args);
        options.Hosted = true; // as in the program
        World? built = null;
        FrameCapture shot = SceneShot.Run(world =>
        {
            built = world;
            new SceneObject("Keys").AddComponent<KeyPresser>().Frames = presses;
            new ViewScene().Build(world, options);
        }, Width, Height, frames);
        shown = built!;
        return shot;
    }

    private static bool Outdoor((byte R, byte G, byte B, byte A) p) => p.Near(SimulatedWorld.Daylight, 12) || p.Near(ViewScene.Sky, 12);

    private static double Brightness(FrameCapture shot, int top, int bottom)
    {
        double sum = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var p = shot.Pixel(x, y);
                sum += (p.R + p.G + p.B) / 3.0;
            }
        return sum / ((bottom - top) * shot.Width);
    }

    [Theory]
    [InlineData(new string[0], new int[0], false)]
    [InlineData(new string[0], new[] { 3 }, true)]
    [InlineData(new string[0], new[] { 3, 5 }, false)]
    [InlineData(new[] { "--set", "camera=orbit" }, new int[0], true)]
    [InlineData(new[] { "--set", "camera=orbit" }, new[] { 3 }, false)]
    public void The_view_opens_on_the_phone_screen_and_the_toggle_key_switches_to_the_orbit_view(string[] args, int[] presses, bool orbit)
    {
        FrameCapture shot = Shoot(args, presses, out World world);

        Camera main = Camera.Main!;
        Assert.Equal(orbit ? "Main Camera" : "First Person Camera", main.SceneObject.Name);
        int total = shot.Width * shot.Height;
        if (orbit)
        {
            // The orbit view: its sky above the model, and none of the camera image.
            Assert.True(shot.Count(p => p.Near(ViewScene.Sky, 12), bottom: Height / 5) > Width * Height / 5 * 0.9, "the orbit view's sky fills the top");
            Assert.Equal(0, shot.Count(p => p.Near(SimulatedWorld.Daylight, 6)));
            return;
        }
        // The phone's screen: inside the building, not out in the sky, with the floor below and the ceiling above
        // in shades of their own.
        int outdoor = shot.Count(Outdoor);
        Assert.True(outdoor < total * 0.4, $"{outdoor} of {total} pixels are sky");
        Assert.Equal(0, shot.Count(Outdoor, top: Height * 9 / 10));
        Assert.Equal(0, shot.Count(Outdoor, bottom: Height / 12));
        double ceiling = Brightness(shot, 0, Height / 12), floor = Brightness(shot, Height * 9 / 10, Height);
        Assert.True(Math.Abs(ceiling - floor) > 15, $"ceiling {ceiling:F0} and floor {floor:F0} look alike");
    }

    [Fact]
    public void A_model_placed_in_the_tracked_world_shows_on_the_phone_screen_and_not_in_the_orbit_view()
    {
        var world = new World();
        world.MakeCurrent();
        DesktopOptions options = DesktopOptions.Parse([]);
        new ViewScene().Build(world, options);
        CVBuildingNode building = world.FindComponents<CVBuildingNode>(includeInactive: true).Single();
        var controller = ViewHostWiring.Attach(world, options, building);
        world.Step();

        // As the asset loading does: a copy of the bundle's model under the tracked world, on the model's layer.
        int modelLayer = world.Layers.NameToLayer(CVGeometryUtils.LayerName);
        var placed = new SceneObject("Bundle Model") { Layer = modelLayer };
        placed.Transform.SetParent(controller.world, false);
        var part = new SceneObject("Part") { Layer = modelLayer };
        part.Transform.SetParent(placed.Transform, false);
        world.Step();

        Camera orbit = world.FindComponents<Camera>(includeInactive: true).Single(c => c.SceneObject.Name == "Main Camera");
        Camera phone = controller.firstPersonCamera!;
        foreach (SceneObject shown in new[] { placed, part })
        {
            Assert.True(LayerMask.Contains(phone.CullingMask, shown.Layer), $"{shown.Name} on the phone's screen");
            Assert.False(LayerMask.Contains(orbit.CullingMask, shown.Layer), $"{shown.Name} in the orbit view");
        }
        Assert.True(LayerMask.Contains(orbit.CullingMask, building.SceneObject.Layer), "the model itself in the orbit view");
        Assert.True(LayerMask.Contains(phone.CullingMask, building.SceneObject.Layer), "the model where it is placed, on the phone's screen");
    }

    [Fact]
    public void The_floor_change_move_of_the_AR_camera_lasts_and_the_walk_goes_on_from_it()
    {
        var world = new World();
        world.MakeCurrent();
        world.Clock.FrameDelta = 1f / 60f;
        DesktopOptions options = DesktopOptions.Parse([]);
        options.Hosted = true; // the host draws, as in the program
        new ViewScene().Build(world, options);
        var controller = world.FindComponents<Corvane.View.Host.CVMainController>(includeInactive: true).Single();
        world.Step();
        controller.UpdateBuilding(Corvane.View.Demo.DemoVenue.VenueJson);
        controller.UpdateUserPosition("""{"id": 2001, "floor": 101, "x": 2000, "y": 1000, "building": 7}""");
        world.StepSeconds(0.5f);

        // The lift: the system puts the AR camera at the new floor's point.
        controller.UpdateUserPosition("""{"id": 2072, "floor": 103, "x": 3800, "y": 660, "building": 7}""");
        Camera camera = controller.firstPersonCamera!;
        Vector3 moved = camera.Transform.Position;
        SimulatedDevice device = camera.GetComponent<SimulatedDevice>()!;
        Vector3 trackedAtMove = device.Position;
        // A walk of its own, so the check does not hang on where the demo's walk is at this moment.
        device.FollowPath(new ScriptedPath([new TimedPose(0f, device.Position, device.Rotation),
            new TimedPose(2f, device.Position + device.Rotation * Vector3.Forward * 2f, device.Rotation)], loop: false));
        world.StepSeconds(1f);

        // The camera has gone on from the moved pose by as much as the phone walked, not back to the phone's own place.
        Vector3 walked = device.Position - trackedAtMove;
        Vector3 expected = moved + device.SessionOrigin.Rotation * walked;
        Assert.True(walked.Magnitude > 0.1f, $"the scenario walk moves the phone ({walked})");
        Assert.True((camera.Transform.Position - expected).Magnitude < 1e-3f, $"camera at {camera.Transform.Position}, expected {expected}");
        Assert.True((camera.Transform.Position - device.Position).Magnitude > 1f, "the camera is not back at the phone's own place");
    }
}
