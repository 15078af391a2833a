/*
 * Drives the built view scene through simulated pointer input and checks what the interface
 * controls change in the scene and in the stored settings. The constructor makes a world current,
 * points the settings at a file of its own, builds the scene and steps frames until localization
 * is ready. Tests then find a control by name or through the controller and tap it; each tap is a
 * run of frames passing pointer state to the world. Input, screen size and the settings path are
 * static, so setup must precede the build and input is reset afterwards.
 */
using Corvane.Desktop.Scenes;
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Settings;
using Corvane.Engine.UI;
using Corvane.View.Host;
using Corvane.View.Localization;
using Corvane.View.Scene;
using Corvane.View.UI;

namespace Corvane.Desktop.Tests.Scenes;

/// <summary>The controls of the view's interface, tapped as a person would (press and release over them), without a
/// window: the instructions' button, the tips card and the building button do what their labels promise.</summary>
public sealed class InterfaceControlsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a path where no file exists yet, which is what makes every test
    /// a first start.
    /// </summary>
    private readonly string settingsFile = Path.Combine(Path.GetTempPath(), "corvane-controls-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly World world = new();
    private readonly CVMainController controller;

    public InterfaceControlsTests()
    {
        world.MakeCurrent();
        // Set before the build, so that settings read while the scene is built come from this
        // path.
        StoredSettings.FilePath = settingsFile; // this world's settings: a first start
        Screen.SetSize(540, 960);
        DesktopOptions options = DesktopOptions.Parse(["--lang", "en"]);
        options.Hosted = true; // the host draws, as in the program
        new ViewScene().Build(world, options);
        controller = world.FindComponents<CVMainController>(includeInactive: true).Single();
        // The language file is read in the background; the first tip is looked up once it is.
        FramesUntil(() => CVLocalizationController.localizationController?.IsReady == true);
        Frame(Vector2.Zero, down: false);
    }

    // Steps frames until the condition holds; the file request runs on the platform's own time, so a few seconds
    // of it are allowed.
    private void FramesUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before any frame runs, so one that already holds costs no step.
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the view never got there");
            Frame(Vector2.Zero, down: false);
            // Gives the background read real time between frames, which would otherwise spin.
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Corvane.Engine.Controls.Input.Reset();
        // File.Delete does not throw when the file was never written.
        File.Delete(settingsFile);
    }

    private void Frame(Vector2 pointer, bool down)
    {
        // The order matters: the input frame is opened, then pointer and button are set, and only
        // then does the step let components read them.
        world.MakeCurrent();
        Corvane.Engine.Controls.Input.BeginFrame();
        Corvane.Engine.Controls.Input.SetMousePosition(new Vector3(pointer.X, pointer.Y, 0f));
        Corvane.Engine.Controls.Input.SetMouseButton(0, down);
        world.Step();
    }

    private void Tap(SceneObject control)
    {
        // Read once before the press, so press and release hit the same point even if the control
        // moves or hides in between.
        Vector2 centre = control.GetComponent<RectTransform>()!.ScreenRect.Center;
        Frame(centre, down: true);
        Frame(centre, down: false);
        Frame(Vector2.Zero, down: false);
        Frame(Vector2.Zero, down: false); // a tip looked up shows in the next frames
    }

    /// <summary>
    /// Searches inactive objects too; Single throws if the name is missing or occurs twice under
    /// the interface.
    /// </summary>
    private SceneObject Named(string name) =>
        controller.uiController!.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.SceneObject.Name == name).SceneObject;

    [Fact]
    public void The_instructions_button_hides_them_for_good()
    {
        SceneObject instructions = controller.uiController!.userInstructions!;
        Assert.True(instructions.ActiveSelf, "a first start shows the instructions");
        Tap(Named("OK"));
        Assert.False(instructions.ActiveSelf);
        Assert.Equal(1, StoredSettings.GetInt(ViewInterfaceSetup.InstructionsWasViewedKey));
        // Reads the file itself, since the stored value alone would not show that it reached the
        // disk.
        Assert.Contains(ViewInterfaceSetup.InstructionsWasViewedKey, File.ReadAllText(settingsFile));
    }

    [Fact]
    public void Each_tap_on_the_tips_brings_the_next_and_the_last_closes_them()
    {
        SceneObject card = Named("Tips");
        UiText tip = card.GetComponent<CVUITipsSwitcher>()!.tipLabel as UiText ?? throw new InvalidOperationException("the tips show on an interface text");
        FramesUntil(() => tip.Text.Length > 0);
        var seen = new List<string> { tip.Text };
        // One tap fewer than there are tips: with three keys, two taps reach the third tip and
        // leave it open.
        for (int i = 0; i < ViewInterfaceSetup.TipKeys.Length - 1; i++)
        {
            Tap(card);
            // seen[^1] is still the previous tip here, because the new text is added only after
            // the wait.
            FramesUntil(() => tip.Text != seen[^1]);
            seen.Add(tip.Text);
        }
        Assert.StartsWith("Point the camera at one of the pictures", seen[0]);
        Assert.StartsWith("Follow the line on the floor", seen[1]);
        Assert.StartsWith("Tap the building button", seen[2]);
        Assert.True(tip.SceneObject.ActiveInHierarchy);

        Tap(card);
        Assert.False(tip.SceneObject.ActiveInHierarchy, "after the last tip the tips close");
        Assert.Equal(1, StoredSettings.GetInt(CVUITipsSwitcher.TipsWasViewedKey));
    }

    [Fact]
    public void The_building_button_shows_the_building_at_the_placer_and_hides_it_again()
    {
        controller.UpdateBuilding(File.ReadAllText(Path.Combine(StreamingAssets.Path, "demo", "venue.json")));
        SceneObject button = controller.uiController!.buildingButton!;
        Assert.True(button.ActiveSelf, "a building brings its button");
        CVBuildingNode building = controller.buildingNode!;

        // Loading the venue only brings the button; the building stays unplaced until the first
        // tap.
        Assert.False(building.IsBuildingPlaced);
        Tap(button);
        Assert.True(building.IsBuildingPlaced && building.SceneObject.ActiveSelf, "the first tap draws the building");
        Tap(button);
        Assert.False(building.SceneObject.ActiveSelf, "the second tap hides it");
    }
}
