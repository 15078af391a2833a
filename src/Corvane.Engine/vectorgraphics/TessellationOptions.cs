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

    /// <summary>Step of the curve parameter (0 to 1 along each curve) at which curves are sampled: the
    /// pieces of a curve start and end on these samples, so one curve gives at most 1 / step pieces.</summary>
    public float SamplingStepSize { get; set; } = 0.01f;
}
