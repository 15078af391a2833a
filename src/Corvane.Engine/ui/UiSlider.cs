using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always held inside that range
/// (a value set outside it is clamped; changing the range clamps the value again). A change of the value
/// runs <see cref="OnValueChanged"/>. When <see cref="FillRect"/> is set, that element's right anchor follows
/// the value's share of the range, so a filled bar shows it.</summary>
public sealed class UiSlider : Behaviour
{
    [SceneField] private float minValue;
    [SceneField] private float maxValue = 1f;
    [SceneField] private float value;

    public RectTransform? FillRect;

    /// <summary>Listeners run with the new value on each change. Not copied when the slider is instantiated.</summary>
    public UiValueEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set
        {
            float low = MathF.Min(minValue, maxValue), high = MathF.Max(minValue, maxValue);
            float clamped = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
            bool changed = clamped != this.value;
            this.value = clamped;
            UpdateFill();
            if (changed) OnValueChanged.Invoke(clamped);
        }
    }

    /// <summary>The value's share of the range, 0 at <see cref="MinValue"/> and 1 at <see cref="MaxValue"/>
    /// (0 for an empty range).</summary>
    public float NormalizedValue => maxValue == minValue ? 0f : MathUtil.Clamp01((value - minValue) / (maxValue - minValue));

    protected internal override void Start() => UpdateFill();

    private void UpdateFill()
    {
        if (FillRect is not { IsDestroyed: false } fill) return;
        fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
        fill.AnchorMax = new Vector2(NormalizedValue, fill.AnchorMax.Y);
    }
}
