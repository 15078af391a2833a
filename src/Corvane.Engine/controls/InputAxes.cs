namespace Corvane.Engine.Controls;

/// <summary>The keyboard axes: "Horizontal" (D or the right arrow +1, A or the left arrow -1) and "Vertical"
/// (W or the up arrow +1, S or the down arrow -1). A value is -1, 0 or 1: opposite keys held together cancel.</summary>
public static class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>The axis' value this frame; an axis of another name is an <see cref="ArgumentException"/>.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        Horizontal => Direction(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        Vertical => Direction(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        _ => throw new ArgumentException(
            "unknown input axis \"" + axisName + "\"; the axes are \"" + Horizontal + "\" and \"" + Vertical + "\"", nameof(axisName)),
    };

    private static float Direction(KeyCode positive, KeyCode positiveArrow, KeyCode negative, KeyCode negativeArrow)
    {
        float value = 0f;
        if (Input.GetKey(positive) || Input.GetKey(positiveArrow)) value += 1f;
        if (Input.GetKey(negative) || Input.GetKey(negativeArrow)) value -= 1f;
        return value;
    }
}
