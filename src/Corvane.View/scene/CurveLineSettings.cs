using Corvane.Engine.Maths;

namespace Corvane.View.Scene;

/// <summary>The settings a curve line ribbon is built from: a snapshot of a <see cref="CurveLineRenderer"/>'s
/// scene fields, so the geometry can be built and tested without a scene.</summary>
/// <param name="Type">corner and texture style</param>
/// <param name="MeshBuildMode">how the side vector follows the line</param>
/// <param name="Width">ribbon width in local units</param>
/// <param name="Radius">corner radius of the cut-corner and rounded styles; below half the width counts as half the width</param>
/// <param name="RoundedAngle">angle step in degrees: the arc step of the rounded styles, the skew step of the cut-corner style's slicing</param>
/// <param name="Normal">the direction the ribbon faces; only its direction counts</param>
/// <param name="ReverseSideEnabled">also emit the back-facing triangles</param>
public readonly record struct CurveLineSettings(
    CurveLineType Type,
    CurveMeshBuildMode MeshBuildMode,
    float Width,
    float Radius,
    float RoundedAngle,
    Vector3 Normal,
    bool ReverseSideEnabled)
{
    /// <summary>The settings of a new <see cref="CurveLineRenderer"/>.</summary>
    public static CurveLineSettings Defaults =>
        new(CurveLineType.Default, CurveMeshBuildMode.Standart, 1f, 1f, 15f, Vector3.Up, true);
}
