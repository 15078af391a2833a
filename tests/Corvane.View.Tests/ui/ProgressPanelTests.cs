/*
 * Checks the progress panel's distance, time and arrival labels and its bar, all driven through
 * SetDistanceLeft on a panel from UIControllerScene. The expected times fit a pace of 83 metres a
 * minute. The bar shows 1 - distance / maxDistance, where maxDistance only grows and carries over
 * from call to call, so the order of calls within a test matters.
 */
using System.Globalization;

namespace Corvane.View.Tests.UI;

public sealed class ProgressPanelTests
{
    private static string Clock(double minutesFromNow) => DateTime.Now.AddMinutes(minutesFromNow).ToString("HH:mm", CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="metres"/> and checks the arrival label against the clock read on both sides.</summary>
    private static void ShowAndCheckArrival(UIControllerScene scene, float metres, double minutes)
    {
        // The minute may turn while the panel is being updated, so the label may match the clock
        // as read just before or just after the call.
        string before = Clock(minutes);
        scene.Panel.SetDistanceLeft(metres);
        string after = Clock(minutes);
        Assert.Contains(scene.Panel.estimateArrivalTimeLabel!.Text, new[] { before, after });
    }

    /// <summary>
    /// Metres and minutes both round halves to even: 41.5 gives 42 but 0.5 gives 0. Arrival is
    /// expected from the rounded minutes, so 100 m, about 1.2 minutes, adds exactly 1.
    /// </summary>
    [Theory]
    [InlineData(100f, "100m", "1min", 1.0)]
    [InlineData(41.5f, "42m", "<1min", 0.0)] // 41.5 m is exactly half a minute, which rounds to none
    [InlineData(207.5f, "208m", "2min", 2.0)] // 2.5 minutes round to the even 2
    [InlineData(0.5f, "0m", "<1min", 0.0)]
    [InlineData(830f, "830m", "10min", 10.0)]
    public void Distance_time_and_arrival_for_a_first_distance(float metres, string distance, string time, double minutes)
    {
        using var scene = new UIControllerScene().Build();
        scene.World.Step();
        ShowAndCheckArrival(scene, metres, minutes);
        Assert.Equal(distance, scene.Panel.distanceLeftLabel!.Text);
        Assert.Equal(time, scene.Panel.estimateTimeLeftLabel!.Text);
        // The largest distance never falls below 1, which keeps the bar's division away from zero
        // for very short routes.
        Assert.Equal(Math.Max(metres, 1f), scene.Panel.maxDistance);
    }

    [Fact]
    public void Bar_measures_against_the_largest_distance_ever_shown()
    {
        using var scene = new UIControllerScene().Build();
        scene.World.Step();
        scene.Panel.SetDistanceLeft(0.5f);
        Assert.Equal(1f, scene.Panel.maxDistance);
        Assert.Equal(0.5f, scene.Panel.progressBarSlider!.Value, 5);

        scene.Panel.SetDistanceLeft(300f);
        Assert.Equal(0f, scene.Panel.progressBarSlider.Value, 5);
        scene.Panel.SetDistanceLeft(150f);
        Assert.Equal(0.5f, scene.Panel.progressBarSlider.Value, 5);
        ShowAndCheckArrival(scene, 0f, 0.0);
        Assert.Equal(1f, scene.Panel.progressBarSlider.Value, 5);
        Assert.Equal("<1min", scene.Panel.estimateTimeLeftLabel!.Text);

        // A new, shorter route keeps the old largest distance.
        scene.Panel.SetDistanceLeft(60f);
        Assert.Equal(300f, scene.Panel.maxDistance);
        // 1 - 60 / 300 = 0.8, so a new route of 60 m starts with the bar mostly full.
        Assert.Equal(0.8f, scene.Panel.progressBarSlider.Value, 5);
        scene.Panel.IncreasePathProgress(10f);
        Assert.Equal("50m", scene.Panel.distanceLeftLabel!.Text);
        Assert.Equal(50f, scene.Panel.distanceLeft);
    }

    [Fact]
    public void Negative_distance_shows_negative_metres_and_arrival_now()
    {
        using var scene = new UIControllerScene().Build();
        scene.World.Step();
        scene.Panel.SetDistanceLeft(300f);
        // -250 m would be about three minutes ago; the arrival is held at the present time, while
        // the distance label keeps its sign.
        ShowAndCheckArrival(scene, -250f, 0.0);
        Assert.Equal("-250m", scene.Panel.distanceLeftLabel!.Text);
        Assert.Equal("<1min", scene.Panel.estimateTimeLeftLabel!.Text);
        Assert.Equal(1f, scene.Panel.progressBarSlider!.Value); // above the range, clamped by the slider

        // Rounds to zero and must appear without a minus sign.
        scene.Panel.SetDistanceLeft(-0.4f);
        Assert.Equal("0m", scene.Panel.distanceLeftLabel.Text);
    }

    [Fact]
    public void Unit_words_follow_the_language_table_and_a_hidden_panel_shows_them_from_its_first_distance()
    {
        using var scene = new UIControllerScene().Build();
        // Hidden before the first step, the panel has not run yet when its first distance arrives;
        // that call has to show it and already have the unit words.
        scene.Panel.SceneObject.SetActive(false);
        scene.World.Step();
        scene.Panel.SetDistanceLeft(12f);
        Assert.True(scene.Panel.SceneObject.ActiveSelf);
        Assert.Equal("12m", scene.Panel.distanceLeftLabel!.Text);

        // Number and unit are joined without a space, so the table's values bring their own. The
        // two steps after loading give the panel time to pick up the new words.
        scene.Localization.loadLocalizationJson("{\"items\": [{\"key\": \"m\", \"value\": \" metres\"}, {\"key\": \"min\", \"value\": \" minutes\"}]}");
        scene.World.Step(2);
        scene.Panel.SetDistanceLeft(166f);
        Assert.Equal("166 metres", scene.Panel.distanceLeftLabel.Text);
        Assert.Equal("2 minutes", scene.Panel.estimateTimeLeftLabel!.Text);
    }
}
