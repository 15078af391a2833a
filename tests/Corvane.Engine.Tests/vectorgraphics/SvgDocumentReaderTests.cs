/*
 * Feeds hand-written SVG texts to the import and checks which are refused, which elements become
 * shapes and what viewport clipping leaves.
 */
using Corvane.Engine.SceneGraph;
using Corvane.Engine.VectorGraphics;

namespace Corvane.Engine.Tests.VectorGraphics;

public class SvgDocumentReaderTests
{
    public SvgDocumentReaderTests() => _ = new World();

    /// <summary>
    /// Assert.Throws wants exactly FormatException, so an XML parser's own exception type escaping
    /// from the import would fail these cases.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE svg [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><svg><path d=\"&e;\"/></svg>")]
    [InlineData("<!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;\">]><svg><path d=\"&b;\"/></svg>")]
    [InlineData("<svg><path d=\"M0 0h1v1z\"></svg>")]
    [InlineData("<html><path d=\"M0 0h1v1z\"/></html>")]
    [InlineData("not a document")]
    public void Documents_with_a_DTD_malformed_XML_or_no_svg_root_are_refused(string text)
    {
        Assert.Throws<FormatException>(() => VectorGraphicsService.ImportSvg(text, 0f, 1f, 100, 100, false));
    }

    [Fact]
    public void Only_paths_directly_inside_the_svg_element_are_read()
    {
        const string text = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">" +
                            "<g><path d=\"M0 0h5v5z\"/></g><rect width=\"5\" height=\"5\"/>" +
                            "<path d=\"M0 0h10v10H0z\" fill=\"#000\"/><path d=\"M0 0h10\" fill=\"none\"/></svg>";
        VectorScene scene = VectorGraphicsService.ImportSvg(text, 0f, 1f, 100, 100, false);
        // The path inside the group, the rect and the last path, which has neither fill nor
        // stroke, must give no shape.
        VectorShape shape = Assert.Single(scene.Shapes);
        Assert.True(shape.IsFilled);
        Assert.Equal(0f, shape.StrokeWidth);
        Assert.Equal(10f, scene.Width);
    }

    [Fact]
    public void Path_data_that_was_escaped_cannot_add_an_element()
    {
        // The quote and angle brackets become entities, which the parser turns back into attribute
        // text. Unescaped, they would close the attribute and start a second path.
        string escaped = System.Security.SecurityElement.Escape("M0 0h10v10z\"/><path d=\"M0 0h500v500z")!;
        VectorScene scene = VectorGraphicsService.ImportSvg(ShapeDocuments.Fill(escaped), 0f, 1f, 100, 100, false);
        Assert.Single(scene.Shapes); // the text stayed inside the one d attribute
    }

    [Fact]
    public void Clipping_to_the_viewport_keeps_only_what_lies_inside_it()
    {
        const string text = "<svg width=\"50\" height=\"50\"><path d=\"M0 0h100v100H0z\"/></svg>";
        VectorScene scene = VectorGraphicsService.ImportSvg(text, 0f, 1f, 100, 100, true);
        VectorGeometry geometry = Assert.Single(VectorGraphicsService.Tessellate(scene, ShapeDocuments.Options));
        // The 100 by 100 square is cut to the document's own 50 by 50, not to the 100 by 100
        // passed to the import.
        Assert.Equal(2500, GeometryValidator.Area(geometry), 6);
    }
}
