/*
 * Drives the interface hub through its public methods and checks the resulting scene objects,
 * stored settings and log. UIControllerScene supplies the world: its constructor points the
 * settings at a file of its own, and Build wires the hub's fields and then activates the canvas,
 * which wakes the hub. Anything the hub reads on waking must therefore be set between those two
 * calls or in the configure callback. Debug rows, asset buttons and asset previews are checked by
 * child position, since their order under the holder is part of the behaviour.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Settings;
using Corvane.Engine.UI;
using Corvane.View.Model;

namespace Corvane.View.Tests.UI;

public sealed class UIControllerTests
{
    /// <summary>
    /// Leaves both picture fields null unless given, so a test names just the part of the reference
    /// picture it needs.
    /// </summary>
    private static CVARAsset Asset(string name, CVARAssetType type, string? targetPath = null, string? target = null) =>
        new() { Name = name, Type = type, TargetImagePath = targetPath, TargetImage = target };

    [Fact]
    public void Debug_rows_off_in_normal_mode_and_trimmed_to_the_newest_in_debug_mode()
    {
        using var quiet = new UIControllerScene().Build(debugMode: false);
        quiet.World.Step();
        // Entries logged while the hub wakes are dropped, so the check below sees only what
        // AddDebugText caused.
        quiet.World.Log.Clear();
        quiet.Hub.AddDebugText("hidden row");
        quiet.World.Step();
        Assert.DoesNotContain(quiet.World.Log.Entries, e => e.Text == "hidden row");
        // The two children are the title and the clear button that Build adds; no row joined them.
        Assert.Equal(2, quiet.DebugContainer.Transform.ChildCount);
        Assert.False(quiet.DebugContainer.ActiveSelf);

        using var scene = new UIControllerScene().Build(debugMode: true);
        Assert.True(scene.DebugContainer.ActiveSelf);
        for (int i = 0; i < 100; i++)
        {
            scene.Hub.AddDebugText("row " + i);
            // A frame runs after each row, so objects whose destruction waits for the end of the
            // frame are gone before the next row is added.
            scene.World.Step();
        }
        Transform container = scene.DebugContainer.Transform;
        // The 39 children are the 2 fixed ones plus the 37 newest rows. New rows go in at index 2,
        // right below the fixed children, so row 99 sits at 2 and row 63 at 38 (99 - 63 + 1 = 37).
        Assert.Equal(39, container.ChildCount);
        Assert.Equal("Debug Title", container.GetChild(0).SceneObject.Name);
        Assert.Equal("row 99", container.GetChild(2).SceneObject.GetComponent<UiText>()!.Text);
        Assert.Equal("row 63", container.GetChild(38).SceneObject.GetComponent<UiText>()!.Text);
        Assert.Contains(scene.World.Log.Entries, e => e.Text == "row 99");
    }

    [Fact]
    public void Debug_picture_row_shows_the_whole_texture_and_clearing_keeps_the_fixed_children()
    {
        using var scene = new UIControllerScene().Build();
        scene.World.Step();
        scene.Hub.AddDebugText("text");
        var texture = new Texture2D(64, 32);
        scene.Hub.AddDebugImg(texture);
        Transform container = scene.DebugContainer.Transform;
        var picture = container.GetChild(2).SceneObject;
        // Build makes the picture template inactive, so an active row shows that the hub switches
        // the copy on.
        Assert.True(picture.ActiveSelf);
        var sprite = picture.GetComponent<UiImage>()!.Sprite!;
        Assert.Same(texture, sprite.Texture);
        // The sprite covers the full 64 by 32 texture, and its pivot is given as a fraction, so
        // 0.5 is the middle.
        Assert.Equal(new Rect(0f, 0f, 64f, 32f), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);

        scene.Hub.ClearDebug();
        // The step lets removals that wait for the end of the frame finish before the children are
        // counted.
        scene.World.Step();
        Assert.Equal(2, container.ChildCount);
        Assert.Equal("Debug Clear", container.GetChild(1).SceneObject.Name);
    }

    [Fact]
    public void Stopped_timer_adds_its_seconds_and_milliseconds_as_a_row()
    {
        using var scene = new UIControllerScene().Build();
        var stopwatch = scene.Hub.StartTimer();
        Assert.True(stopwatch.IsRunning);
        // StopTimer stops the stopwatch it is handed and adds the row at once, so index 2 can be
        // read without a step.
        scene.Hub.StopTimer("load", stopwatch);
        Assert.False(stopwatch.IsRunning);
        string row = scene.DebugContainer.Transform.GetChild(2).SceneObject.GetComponent<UiText>()!.Text;
        // The elapsed time varies from run to run, so only the shape is matched: whole seconds, a
        // point and exactly three digits.
        Assert.Matches(@"^load took: \d+\.\d{3}$", row);
    }

    /// <summary>
    /// Seconds are the total and do not wrap at a minute or an hour, and milliseconds are padded to
    /// three digits: 3,600,007 ms is 3600 s and 7 ms, giving 3600.007. The 59999 case guards
    /// against rounding up to 60.
    /// </summary>
    [Theory]
    [InlineData(2045, "2.045")]
    [InlineData(65500, "65.500")] // whole seconds, minutes included
    [InlineData(3_600_007, "3600.007")]
    [InlineData(59999, "59.999")]
    public void Timer_rows_read_total_seconds_and_milliseconds(int milliseconds, string text) =>
        Assert.Equal(text, Corvane.View.UI.CVUIController.ElapsedText(TimeSpan.FromMilliseconds(milliseconds)));

    [Fact]
    public void Assets_without_a_whole_reference_picture_get_buttons_with_geo_assets_first()
    {
        using var scene = new UIControllerScene().Build();
        // A preview needs both the path and the target. B has a path but an empty target, C a
        // target but no path, and A and D have neither, so all four fall back to buttons.
        var assets = new[]
        {
            Asset("A", CVARAssetType.MapARAsset),
            Asset("B", CVARAssetType.GeoARAsset, targetPath: "pictures/b.png", target: ""),
            Asset("C", CVARAssetType.MapARAsset, target: "c"),
            Asset("D", CVARAssetType.GeoARAsset),
        };
        foreach (var asset in assets) scene.Hub.CreateARAssetImage(asset);

        Assert.All(assets, a => Assert.Null(a.Preview));
        var order = Enumerable.Range(0, scene.Buttons.ChildCount)
            .Select(i => scene.Buttons.GetChild(i).SceneObject.GetComponent<Corvane.View.UI.CVARAssetButton>()!.Asset!.Name);
        // Geo assets go ahead of map assets, and each group keeps its creation order: A, B, C, D
        // becomes B, D, A, C.
        Assert.Equal(["B", "D", "A", "C"], order);
        Assert.Same(assets[1], assets[1].Button!.Asset);
    }

    [Fact]
    public void Assets_with_a_reference_picture_get_previews_with_geo_assets_first()
    {
        using var scene = new UIControllerScene().Build();
        var map = Asset("M", CVARAssetType.MapARAsset, "pictures/m.png", "m");
        var geo = Asset("G", CVARAssetType.GeoARAsset, "pictures/g.png", "g");
        // The map asset is created first, so the geo preview must be placed in front of it and not
        // just appended.
        scene.Hub.CreateARAssetImage(map);
        scene.Hub.CreateARAssetImage(geo);
        Assert.Null(map.Button);
        Assert.Equal(0, scene.Buttons.ChildCount);
        Assert.Same(geo.Preview!.Transform, scene.Previews.GetChild(0));
        Assert.Same(map.Preview!.Transform, scene.Previews.GetChild(1));
    }

    /// <summary>
    /// The columns are the stored flag (null for no entry), whether the hub cleans the settings,
    /// and whether the instructions show. A stored 1 hides them unless cleaning removes it first,
    /// as in the last row.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    public void Instructions_show_until_viewed(int? stored, bool clean, bool shown)
    {
        using var scene = new UIControllerScene();
        // Written after the constructor has redirected the settings file and before Build wakes
        // the hub, which reads it then.
        if (stored is { } value) StoredSettings.SetInt("InstructionsWasViewed", value);
        StoredSettings.SetInt("TipsWasViewed", 1);
        scene.Build(configure: hub => hub.cleanStoredSettings = clean);
        Assert.Equal(shown, scene.Instructions.ActiveSelf);
        // TipsWasViewed stands in for an unrelated setting: cleaning removes it too, and a normal
        // start leaves it alone.
        Assert.Equal(!clean, StoredSettings.HasKey("TipsWasViewed"));
    }

    [Fact]
    public void Prompt_building_colour_and_canvas_follow_the_scene()
    {
        using var scene = new UIControllerScene().Build();
        Assert.Equal(new Color(0f, 0f, 0f, 0f), scene.Hub.BuildingColorScheme);
        // Build puts the Canvas and the hub on the same object, so the hub's canvas is its own
        // scene object.
        Assert.Same(scene.Hub.SceneObject, scene.Hub.CanvasGO);

        var tint = new Color(0.2f, 0.4f, 0.6f, 1f);
        scene.Hub.SetBuildingColorScheme(tint);
        Assert.Equal(tint, scene.Hub.BuildingColorScheme);
        Assert.Equal(tint, scene.Prompt.GetComponent<UiImage>()!.Color);

        var sprite = Sprite.Create(new Texture2D(8, 8), new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));
        // The prompt is hidden first so that SetUiArrowPrompt has to show it again as well as fill
        // in text and pointer.
        scene.Hub.DisableUiArrowPrompt();
        Assert.False(scene.Prompt.ActiveSelf);
        scene.Hub.SetUiArrowPrompt("Turn left", sprite);
        Assert.True(scene.Prompt.ActiveSelf);
        Assert.Equal("Turn left", scene.Hub.uiNearestArrowPrompt!.Text);
        Assert.Same(sprite, scene.Hub.uiNearestArrowPointer!.Sprite);

        scene.Hub.ShowBuildingButton(false);
        Assert.False(scene.Hub.buildingButton!.ActiveSelf);
        scene.Hub.ShowBuildingButton(true);
        Assert.True(scene.Hub.buildingButton!.ActiveSelf);
    }

    [Fact]
    public void Path_progress_goes_through_the_panel_and_hides_until_the_next_distance()
    {
        using var scene = new UIControllerScene().Build();
        scene.World.Step();
        scene.Hub.SetPathProgressDistance(100f);
        scene.Hub.IncreasePathProgress(10f);
        // 100 m less 10 m of progress leaves 90 m.
        Assert.Equal("90m", scene.Panel.distanceLeftLabel!.Text);
        scene.Hub.DisablePathProgressDescription();
        Assert.False(scene.Panel.SceneObject.ActiveSelf);
        scene.Hub.SetPathProgressDistance(50f);
        Assert.True(scene.Panel.SceneObject.ActiveSelf);
        // A new distance shows the panel again and starts afresh: the earlier 10 m is not taken
        // off, so the label reads 50m and not 40m.
        Assert.Equal("50m", scene.Panel.distanceLeftLabel.Text);
    }
}
