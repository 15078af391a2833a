/*
 * Builds one-path SVG texts and takes them through import and tessellation. Fill or Stroke writes
 * the document, Tessellate turns it into geometries, and Single also asserts that there is exactly
 * one and that it is valid.
 */
using Corvane.Engine.VectorGraphics;

namespace Corvane.Engine.Tests.VectorGraphics;

/// <summary>Documents as the shape node writes them, and the tessellation options it passes.</summary>
internal static class ShapeDocuments
{
    /// <summary>
    /// A new object on each read, so a test can change its copy without affecting others.
    /// </summary>
    public static TessellationOptions Options => new()
    {
        StepDistance = 100f,
        MaxCordDeviation = 0.5f,
        MaxTanAngleDeviation = 0.1f,
        SamplingStepSize = 0.01f,
    };

    /// <summary>
    /// The path goes in as it is; text holding quotes or angle brackets must be escaped by the
    /// caller.
    /// </summary>
    public static string Fill(string path) =>
        $"<svg width=\"1000\" height=\"1000\">\r\n            <path fill=\"white\" d=\"{path}\" stroke=\"none\"/>\r\n            </svg>";

    public static string Stroke(string path, string width) =>
        $"<svg width=\"1000\" height=\"1000\">\r\n            <path fill=\"none\" d=\"{path}\" stroke=\"white\" stroke-width=\"{width}\"/>\r\n            </svg>";

    public static List<VectorGeometry> Tessellate(string svg, TessellationOptions? options = null) =>
        VectorGraphicsService.Tessellate(VectorGraphicsService.ImportSvg(svg, 0f, 1f, 1000, 1000, false), options ?? Options);

    /// <summary>The one geometry of a one-path document, checked by the validator.</summary>
    public static VectorGeometry Single(string svg, TessellationOptions? options = null)
    {
        VectorGeometry geometry = Assert.Single(Tessellate(svg, options));
        Assert.Null(GeometryValidator.Check(geometry));
        return geometry;
    }
}
