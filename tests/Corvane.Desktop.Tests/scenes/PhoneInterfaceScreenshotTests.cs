using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Controls;
using Corvane.Engine.Gui;
using Corvane.Engine.Maths;
using Corvane.Engine.Platform;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Settings;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.Simulation.Device;
using Corvane.View.Host;
using Corvane.View.Localization;
using Corvane.View.Model;
using Corvane.View.Route;
using Corvane.View.UI;

namespace Corvane.Desktop.Tests.Scenes;

/// <summary>The phone's screen with the demo venue and route, seen by a person standing in the ground-floor corridor
/// four metres before the first turn (a left turn): the camera image, the AR route with its turn arrow, and the
/// interface over them. The user has seen the tips and the instructions before, so nothing covers the view.</summary>
public sealed class PhoneInterfaceScreenshotTests : IDisposable
{
    private const string StartOnTheGroundFloor = "{\"id\": 2076, \"floor\": 101, \"x\": 2000, \"y\": 300, \"building\": 7}";
    private const long GroundFloor = 101;
    // Where the person stands and looks: in the corridor (plan x 2000) four metres before the turn at plan y 1300,
    // turned a little towards the way out of the turn, looking down at the floor ahead.
    private static readonly Pose BeforeTheFirstTurn = new(new Vector3(9f, 1.5f, 20f), 70f, 7f);
    // Past the second left turn, five metres before the lift (plan 3800, 660), looking down the corridor towards it.
    private static readonly Pose BeforeTheLift = new(new Vector3(12f, 1.5f, 38f), 270f, 5f);
    private const int Frames = 80; // the prompt is refreshed every 25th frame; by frame 75 the projection has settled

    private static readonly string SettingsFile = Path.Combine(Path.GetTempPath(), "corvane-phone-ui-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly SystemLanguage previousLanguage = SystemInfo.Language;

    public void Dispose()
    {
        File.Delete(SettingsFile);
        SystemInfo.Language = previousLanguage;
        KeyPresses.Frames = [];
        Corvane.Engine.Controls.Input.Reset();
    }

    private sealed record Shown(FrameCapture Shot, CVMainController Controller, Camera Camera);

    private sealed record Pose(Vector3 Position, float Yaw, float Pitch);

    private static string Demo(string file) => File.ReadAllText(Path.Combine(StreamingAssets.Path, "demo", file));

    private static Shown ShowFirstTurn(int width, int height, params string[] args) => ShowRoute(BeforeTheFirstTurn, width, height, args);

    private static Shown ShowRoute(Pose standing, int width, int height, params string[] args)
    {
        DesktopOptions options = DesktopOptions.Parse(args);
        options.Hosted = true; // the host draws, as in the program
        CVMainController? controller = null;
        FrameCapture shot = SceneShot.Run(world =>
        {
            SystemInfo.Language = SystemInfo.ParseLanguage(options.Language ?? "en"); // the device of this world
            StoredSettings.FilePath = SettingsFile; // the settings of this world, not the user's
            StoredSettings.SetInt(ViewInterfaceSetup.InstructionsWasViewedKey, 1);
            StoredSettings.SetInt(CVUITipsSwitcher.TipsWasViewedKey, 1);
            new SceneObject("Keys").AddComponent<KeyPresses>();
            new ViewScene().Build(world, options);
            controller = world.FindComponents<CVMainController>(includeInactive: true).Single();
            controller.UpdateBuilding(Demo("venue.json"));
            controller.UpdateRouteInfoPoints(Demo("route.json"));
            controller.UpdateUserPosition(StartOnTheGroundFloor);
            // As a floor change onto the ground floor would, without moving the camera from where the test puts it.
            controller.routeController!.DrawRoute(GroundFloor, controller.building, controller.routeInfos);
            // The person holds still where the test puts them.
            SimulatedDevice device = world.FindComponents<SimulatedDevice>(includeInactive: true).Single();
            device.FollowPath(null);
            device.SetPose(standing.Position, standing.Yaw, standing.Pitch);
        }, width, height, Frames, afterFrame: (_, _) =>
        {
            // The language file is read in the background on its own time: frames wait a little for it.
            if (CVLocalizationController.localizationController?.IsReady != true) Thread.Sleep(5);
        });
        return new Shown(shot, controller!, controller!.firstPersonCamera!);
    }

    // The capture's pixel (top-left origin) under a point of the world.
    private static (int X, int Y) PixelOf(Shown shown, Vector3 point)
    {
        Vector3 screen = shown.Camera.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0f, $"{point} is behind the camera");
        return ((int)MathF.Round(screen.X), shown.Shot.Height - 1 - (int)MathF.Round(screen.Y));
    }

    private static bool NearWhite((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 225 && p.B > 225;

    // Pixels of a rectangle of the interface (bottom-left origin, as the layout gives it) that pass the test.
    private static int CountIn(FrameCapture shot, Rect rect, Func<(byte R, byte G, byte B, byte A), bool> match) =>
        shot.Count(match, (int)rect.XMin, shot.Height - (int)rect.YMax, (int)rect.XMax, shot.Height - (int)rect.YMin);

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void A_turn_arrow_with_its_head_and_the_prompt_with_the_turns_icon_and_distance_are_on_screen(string platform)
    {
        Shown shown = ShowFirstTurn(1280, 720, "--platform", platform);
        shown.Shot.WritePng(Path.Combine(Path.GetTempPath(), $"corvane-phone-first-turn-{platform}.png"));
        CVRouteController route = shown.Controller.routeController!;
        CVRouteArrow arrow = route.Pointers.OfType<CVRouteArrow>().First();
        Assert.Equal("LEFT", arrow.RouteInfo!.Direction);

        // The arrow's legs meet at the turn, and its head (shown this near) points the way out of it: both white.
        var (x, y) = PixelOf(shown, arrow.Position);
        Assert.True(shown.Shot.Count(NearWhite, x - 3, y - 3, x + 4, y + 4) > 10, $"no white arrow at the turn's pixel ({x}, {y})");
        SceneObject head = arrow.PointerObject!;
        Assert.True(head.ActiveInHierarchy, "the head shows within its visible radius");
        var (hx, hy) = PixelOf(shown, head.Transform.TransformPoint(new Vector3(0f, 0f, 0.35f)));
        Assert.True(shown.Shot.Count(NearWhite, hx - 2, hy - 2, hx + 3, hy + 3) > 5, $"no white arrow head at its pixel ({hx}, {hy})");

        // The prompt: the turn's icon and the distance to it, white on the building's colour.
        CVUIController hub = shown.Controller.uiController!;
        UiText prompt = hub.uiNearestArrowPrompt!;
        Assert.True(prompt.Transform.Parent!.SceneObject.ActiveInHierarchy, "the prompt is shown");
        Assert.Same(InterfaceSprites.ForDirection(RouteDirection.LEFT), hub.uiNearestArrowPointer!.Sprite);
        Assert.Matches(@"^<size=30>[34](\.\d)?</size><size=30>m</size>$", prompt.Text);
        Rect panel = prompt.Transform.Parent.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Color building = new(0x2E / 255f, 0x7D / 255f, 1f, 1f); // the demo venue's interface tint
        shown.Shot.AssertPixel((int)(panel.XMin + panel.Width * 0.05f), shown.Shot.Height - 1 - (int)panel.Center.Y, building, "the prompt's ground");
        Assert.True(CountIn(shown.Shot, hub.uiNearestArrowPointer.GetComponent<RectTransform>()!.ScreenRect, NearWhite) > 200, "the prompt's icon is drawn");
        Assert.True(CountIn(shown.Shot, prompt.GetComponent<RectTransform>()!.ScreenRect, NearWhite) > 100, "the prompt's distance is drawn");
    }

    [Fact]
    public void The_lifts_floor_change_bubble_stands_over_its_arrow_with_the_lift_icon_and_the_distance()
    {
        Shown shown = ShowRoute(BeforeTheLift, 540, 960);
        shown.Shot.WritePng(Path.Combine(Path.GetTempPath(), "corvane-phone-lift-bubble.png"));
        CVRouteArrow lift = shown.Controller.routeController!.Pointers.OfType<CVRouteArrow>().Single(a => a.RouteInfo!.Direction == "UP");
        SceneObject bubble = lift.UiRoutePointerBubble!;
        Assert.True(bubble.ActiveInHierarchy, "the bubble shows while its arrow is in view");

        // The tip of its tail is on the point above the arrow's turn, as the camera sees it.
        Vector3 above = shown.Camera.WorldToScreenPoint(lift.Position + shown.Controller.routeController.uiRoutePointerBubbleOffset);
        Rect rect = bubble.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Math.Abs(rect.Center.X - above.X) < 2f && Math.Abs(rect.YMin - above.Y) < 2f,
            $"the bubble's tail is at ({rect.Center.X}, {rect.YMin}), the point above the arrow at ({above.X}, {above.Y})");
        Color building = new(0x2E / 255f, 0x7D / 255f, 1f, 1f);
        shown.Shot.AssertPixel((int)(rect.XMin + 8f), shown.Shot.Height - 1 - (int)(rect.YMin + rect.Height * 0.6f), building, "the bubble's ground");

        UiImage icon = bubble.GetComponentsInChildren<UiImage>()[1];
        Assert.Same(InterfaceSprites.ForDirection(RouteDirection.UP), icon.Sprite);
        Assert.True(CountIn(shown.Shot, icon.GetComponent<RectTransform>()!.ScreenRect, NearWhite) > 60, "the lift icon is drawn");
        ITextLabel label = lift.UiArrowBubbleLabel!;
        Assert.Matches(@"^<size=30>[45](\.\d)?</size><size=30>m</size>$", label.Text);
        Assert.True(CountIn(shown.Shot, ((Component)label).GetComponent<RectTransform>()!.ScreenRect, NearWhite) > 60, "the distance is drawn");
    }

    [Fact]
    public void The_path_progress_panel_speaks_the_language_of_the_device()
    {
        var panels = new Dictionary<string, (string[] Texts, FrameCapture Shot, Rect Rect)>();
        foreach (string language in new[] { "en", "de", "ru" })
        {
            Shown shown = ShowFirstTurn(540, 960, "--lang", language);
            shown.Shot.WritePng(Path.Combine(Path.GetTempPath(), $"corvane-phone-panel-{language}.png"));
            CVUIPathProgressDescription progress = shown.Controller.uiController!.uiRouteProgressDescription!;
            Assert.True(progress.SceneObject.ActiveInHierarchy, "the panel shows while a route is followed");
            string[] texts = progress.GetComponentsInChildren<UiText>().Select(t => t.Text).ToArray();
            panels[language] = (texts, shown.Shot, progress.GetComponent<RectTransform>()!.ScreenRect);
        }

        Assert.Contains("Distance left", panels["en"].Texts);
        Assert.Contains("Verbleibende Strecke", panels["de"].Texts);
        Assert.Contains("Осталось пройти", panels["ru"].Texts);
        foreach (string other in new[] { "de", "ru" })
        {
            Assert.NotEqual(panels["en"].Texts, panels[other].Texts);
            // What a person sees differs too: the captions are drawn in each language's own letters.
            Rect rect = panels["en"].Rect;
            int differing = 0;
            for (int y = panels["en"].Shot.Height - (int)rect.YMax; y < panels["en"].Shot.Height - (int)rect.YMin; y++)
                for (int x = (int)rect.XMin; x < (int)rect.XMax; x++)
                {
                    var a = panels["en"].Shot.Pixel(x, y);
                    var b = panels[other].Shot.Pixel(x, y);
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 120) differing++;
                }
            Assert.True(differing > 300, $"the {other} panel looks like the English one ({differing} pixels differ)");
        }
    }

    [Theory]
    [InlineData(new[] { "--set", "debug=true" }, false)]
    [InlineData(new string[0], true)]
    public void Debug_mode_shows_its_overlay_buttons_rows_and_markers(string[] args, bool pressKey)
    {
        KeyPresses.Frames = pressKey ? [3] : [];
        KeyPresses.Key = DebugModeSwitch.ToggleKey;
        Shown shown = ShowFirstTurn(540, 960, args);
        shown.Shot.WritePng(Path.Combine(Path.GetTempPath(), $"corvane-phone-debug-{(pressKey ? "key" : "option")}.png"));

        string[] buttons = ImmediateGui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Text).ToArray();
        Assert.Equal([" Toggle Calibration ", CVMainController.ShowPositionCaption], buttons);
        GuiCommand toggle = ImmediateGui.Commands.First(c => c.Kind == GuiCommandKind.Button);
        var p = shown.Shot.Pixel((int)toggle.Rect.X + 20, (int)toggle.Rect.Y + 20);
        Assert.True(p.R < 110 && p.G < 110 && p.B < 110, $"the calibration button's panel is not drawn: ({p.R}, {p.G}, {p.B})");

        CVUIController hub = shown.Controller.uiController!;
        Assert.True(hub.DebugMode);
        Assert.True(hub.DebugTextContainer!.ActiveInHierarchy, "the debug rows show");
        Assert.True(shown.Controller.northPosTest!.SceneObject.ActiveInHierarchy, "the north marker shows");
        Assert.NotNull(shown.Controller.routeController!.DebugMarker); // the projection marker
    }

    /// <summary>Presses <see cref="Key"/> in the frames listed; made first, so it writes the key before anything reads it.</summary>
    private sealed class KeyPresses : Behaviour
    {
        public static int[] Frames = [];
        public static KeyCode Key = KeyCode.None;
        private int frame;

        protected override void Update()
        {
            frame++;
            if (Frames.Contains(frame)) Corvane.Engine.Controls.Input.SetKey(Key, true);
        }
    }
}
