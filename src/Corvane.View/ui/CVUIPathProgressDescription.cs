using System.Globalization;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Localization;

namespace Corvane.View.UI;

/// <summary>The panel shown while the user follows a route: distance left in metres, walking time left in
/// minutes, expected arrival time and a progress bar. The bar measures progress against the largest distance
/// left this panel has ever shown.</summary>
public sealed class CVUIPathProgressDescription : Behaviour
{
    public UiText? distanceLeftLabel;
    public UiText? estimateArrivalTimeLabel;
    public UiText? estimateTimeLeftLabel;
    /// <summary>The progress bar; the scene gives it the range 0 to 1.</summary>
    public UiSlider? progressBarSlider;
    /// <summary>Largest distance left shown since the panel was made; never lowered.</summary>
    public float maxDistance = 1f;
    /// <summary>Metres walked per minute.</summary>
    public float walkingSpeed = 83f;
    /// <summary>The distance last shown.</summary>
    public float distanceLeft;
    [NonSerialized] public CVLocalizedString? meterUnit;
    [NonSerialized] public CVLocalizedString? minuteUnit;

    protected override void Start() => MakeUnits();

    /// <summary>Shows the panel and updates its four displays for <paramref name="metres"/> left.</summary>
    public void SetDistanceLeft(float metres)
    {
        // A panel that starts hidden is first shown by this call, before its own start has run.
        MakeUnits();
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (metres > maxDistance) maxDistance = metres;
        distanceLeft = metres;

        // Numbers are written as the interface language writes them.
        CultureInfo culture = CVLocalizationController.InterfaceCulture;
        if (distanceLeftLabel is not null)
            distanceLeftLabel.Text = string.Format(culture, "{0}{1}", WholeNumber(metres), meterUnit);

        double minutes = WholeNumber(metres / walkingSpeed);
        if (estimateTimeLeftLabel is not null)
        {
            estimateTimeLeftLabel.Text = minutes <= 0.5
                ? string.Format(culture, "<1{0}", minuteUnit)
                : string.Format(culture, "{0}{1}", minutes, minuteUnit);
        }

        // Past the end of the route the user has arrived: the arrival time is now, never a time already gone.
        if (estimateArrivalTimeLabel is not null)
            estimateArrivalTimeLabel.Text = DateTime.Now.AddMinutes(Math.Max(0.0, minutes)).ToString("HH:mm", CultureInfo.InvariantCulture);

        if (progressBarSlider is not null) progressBarSlider.Value = (maxDistance - metres) / maxDistance;
    }

    /// <summary>Shows <paramref name="metres"/> less than the distance last shown.</summary>
    public void IncreasePathProgress(float metres) => SetDistanceLeft(distanceLeft - metres);

    private void MakeUnits()
    {
        meterUnit ??= new CVLocalizedString("m", "m");
        minuteUnit ??= new CVLocalizedString("min", "min");
    }

    /// <summary>Nearest whole number, halves to even; a negative zero reads as 0.</summary>
    private static double WholeNumber(double value) => Math.Round(value, MidpointRounding.ToEven) + 0.0;
}
