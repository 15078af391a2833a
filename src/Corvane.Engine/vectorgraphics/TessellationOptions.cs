namespace Corvane.Engine.VectorGraphics;

/// <summary>How finely curves are turned into straight pieces.</summary>
public sealed class TessellationOptions
{
    /// <summary>Longest straight piece a curve is replaced by, in document units; 0 or less: no limit.</summary>
    public float StepDistance { get; set; } = float.MaxValue;

    /// <summary>Greatest distance between a curve and the piece that replaces it; 0 or less: no limit.</summary>
    public float MaxCordDeviation { get; set; }

    /// <summary>Greatest angle, in radians, between a curve's direction and the piece that replaces it;
    /// 0 or less: no limit.</summary>
    public float MaxTanAngleDeviation { get; set; }

    /// <summary>Finest step of the curve parameter (0 to 1 along each curve): a curve is halved until its
    /// pieces meet the other options or span no more than this step of the parameter, so one curve gives
    /// at most the power of two at or above 1 / step pieces (128 for 0.01), and never more than 4096.</summary>
    public float SamplingStepSize { get; set; } = 0.01f;
}
