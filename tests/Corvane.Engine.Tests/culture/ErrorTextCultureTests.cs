/*
 * Provokes argument errors under German and Swedish culture and checks that the numbers in their
 * messages keep the invariant form. The failing calls are gathered as delegates first and run only
 * after the culture has changed, so their messages are built under the tested culture. The old
 * culture is put back in a finally block, since a failed assertion would otherwise leave the
 * changed one on the thread.
 */
using System.Globalization;
using Corvane.Engine.Controls;
using Corvane.Engine.Map;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;

namespace Corvane.Engine.Tests.Culture;

/// <summary>Error texts end up in logs and bug reports: their numbers read the same under any user culture
/// (an ASCII minus, never U+2212 as sv-SE writes it; a decimal point, never de-DE's comma).</summary>
public class ErrorTextCultureTests
{
    private readonly World world = new();

    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    public void ErrorTextsWriteNumbersInTheInvariantCulture(string culture)
    {
        var mesh = new Mesh { Vertices = new Vector3[3] };
        var map = new SceneObject("map").AddComponent<MapTileView>();
        var label = new SceneObject("label").AddComponent<MeshTextLabel>();
        // The "0..-1" in the child case is the empty range of a parent without children, its upper
        // end being the count minus one.
        var cases = new (Action act, string text)[]
        {
            (() => _ = new Texture2D(-3, 4), "got -3x4."),
            (() => new Texture2D(2, 2).GetPixel(-1, 0), "Pixel (-1, 0) is outside 2x2."),
            (() => mesh.SetIndices(new[] { 0, 1, -2 }, MeshTopology.Triangles), "Index -2 at 2 names no vertex (the mesh has 3)."),
            (() => new SceneObject("parent").Transform.GetChild(-1), "Child index -1 is outside 0..-1."),
            (() => Input.GetTouch(-1), "Touch -1 is not down (0 touches)."),
            (() => Screen.SetSize(-5, 10), "got -5x10."),
            (() => map.SetPositionAndZoom(0, 0, -1), "not -1"),
            (() => map.TileSetSize = new Vector2(-0.5f, 2f), "not (-0.5, 2.0)"),
            (() => label.Size = -1.5f, "not -1.5"),
        };

        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // ThrowsAny also accepts subclasses of ArgumentException, and only the listed fragment
            // of each message is fixed.
            foreach (var (act, text) in cases)
                Assert.Contains(text, Assert.ThrowsAny<ArgumentException>(act).Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
