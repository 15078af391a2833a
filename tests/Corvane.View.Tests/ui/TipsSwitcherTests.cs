/*
 * Exercises the tips switcher through its button and ToggleActive, checking the label, visibility,
 * tipIndex and the stored TipsWasViewed flag. A test builds a TipsScene with the tip keys, lets it
 * settle, then presses and steps the world, because a new text is read only after frames have
 * passed. In these checks tipIndex is the index of the next tip, so it reads 1 while the first tip
 * is on the label.
 */
using Corvane.Engine.Logging;
using Corvane.Engine.Platform;
using Corvane.Engine.Settings;

namespace Corvane.View.Tests.UI;

public sealed class TipsSwitcherTests
{
    private static readonly (string, string)[] ThreeTips = [("tip_1", "Point the camera"), ("tip_2", "Walk along the line"), ("tip_3", "Tap an asset")];

    [Fact]
    public void Unviewed_tips_show_from_the_first_and_the_press_after_the_last_closes_them_and_stores_the_flag()
    {
        using var scene = new TipsScene(ThreeTips).Build("tip_1", "tip_2", "tip_3");
        scene.Settle();
        Assert.True(scene.Shown);
        Assert.Equal("Point the camera", scene.Label.Text);

        string[] seen = new string[2];
        // With three tips, two presses reach the last one: press 0 gives the second text and press
        // 1 the third.
        for (int press = 0; press < 2; press++)
        {
            scene.Button.OnClick.Invoke();
            scene.World.Step(2);
            seen[press] = scene.Label.Text;
        }
        Assert.Equal(["Walk along the line", "Tap an asset"], seen);
        // Showing the last tip is not enough to count as viewed; the flag changes on the press
        // after it.
        Assert.Equal(0, StoredSettings.GetInt("TipsWasViewed"));

        scene.Button.OnClick.Invoke();
        Assert.True(scene.Hidden);
        // Reading the file itself, before another frame runs, proves that closing writes the flag
        // to disk and not only to memory.
        Assert.Contains("\"TipsWasViewed\": 1", File.ReadAllText(scene.SettingsFile));
        // Closing also rewinds: the first text returns to the label while the tips stay hidden,
        // ready for the next opening.
        scene.World.Step(2);
        Assert.Equal("Point the camera", scene.Label.Text);
        Assert.Equal(1, scene.Switcher.tipIndex);
        Assert.True(scene.Hidden);
    }

    [Fact]
    public void Viewed_tips_start_hidden_and_toggling_opens_them_at_the_first_tip_then_closes_and_rewinds()
    {
        using var scene = new TipsScene(ThreeTips);
        // The flag must be stored before Build, so that the switcher finds it when it starts.
        StoredSettings.SetInt("TipsWasViewed", 1);
        scene.Build("tip_1", "tip_2", "tip_3");
        scene.Settle();
        Assert.True(scene.Hidden);

        scene.Switcher.ToggleActive();
        Assert.True(scene.Shown);
        Assert.Equal("Point the camera", scene.Label.Text);
        scene.Button.OnClick.Invoke();
        scene.World.Step(2);
        Assert.Equal("Walk along the line", scene.Label.Text);

        // Toggling closes from the middle of the list, at tip two of three, and must rewind just
        // as a finished run does.
        scene.Switcher.ToggleActive();
        Assert.True(scene.Hidden);
        scene.World.Step(2);
        Assert.Equal("Point the camera", scene.Label.Text);
        Assert.Equal(1, scene.Switcher.tipIndex);
        scene.Switcher.ToggleActive();
        Assert.True(scene.Shown);
    }

    [Fact]
    public void Two_presses_in_one_frame_advance_one_tip()
    {
        using var scene = new TipsScene(ThreeTips).Build("tip_1", "tip_2", "tip_3");
        scene.Settle();
        // No frame runs between the presses, so the second arrives while the first switch is
        // pending and is dropped: tipIndex ends at 2, not 3.
        scene.Button.OnClick.Invoke();
        scene.Button.OnClick.Invoke();
        scene.World.Step(3);
        Assert.Equal("Walk along the line", scene.Label.Text);
        Assert.Equal(2, scene.Switcher.tipIndex);
    }

    [Fact]
    public void No_keys_close_the_tips_at_once_and_store_the_flag_without_a_lookup()
    {
        using var scene = new TipsScene(ThreeTips).Build();
        scene.Settle();
        Assert.True(scene.Hidden);
        Assert.Equal(1, StoredSettings.GetInt("TipsWasViewed"));
        // The untouched scene text shows that no lookup replaced it.
        Assert.Equal(TipsScene.SceneText, scene.Label.Text);
        Assert.False(scene.Switcher.isSwitching);
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Level != LogLevel.Info);
    }

    // Without a language file the tips keep their scene text but still advance and close, and the flag is stored.
    [Fact]
    public void Without_a_language_file_the_tips_keep_the_scene_text_advance_and_close()
    {
        using var scene = new TipsScene();
        // The file has to go before Build, so that the lookups find no table.
        File.Delete(Path.Combine(StreamingAssets.Path, "Localization_en.json"));
        scene.Build("tip_1", "tip_2").Settle();
        Assert.Equal(TipsScene.SceneText, scene.Label.Text);
        Assert.Equal(1, scene.Switcher.tipIndex);
        Assert.False(scene.Switcher.isSwitching);

        scene.Button.OnClick.Invoke();
        scene.World.Step(3);
        Assert.Equal(2, scene.Switcher.tipIndex);
        Assert.True(scene.Shown);
        // Both keys are used up, as tipIndex is 2, so this press closes the tips.
        scene.Button.OnClick.Invoke();
        scene.World.Step(3);
        Assert.True(scene.Hidden);
        Assert.Equal(1, StoredSettings.GetInt("TipsWasViewed"));
    }
}
