/*
 * Reads an SVG text in one forward pass of an XmlReader and returns a VectorScene with its size
 * and its drawable paths in document order. Read checks the root, turns its width and height into
 * document units, then walks the root's direct children and hands each path element to ReadPath.
 * ReadPath only looks at attributes and leaves the reader where it stands, because the loop in
 * Read does all the advancing. Malformed XML ends the whole read with a FormatException, while a
 * bad stroke width or coordinate costs only that outline or shape and is logged.
 */
using System.Globalization;
using System.Xml;
using Corvane.Engine.Logging;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Reads an SVG document: the root <c>svg</c> element and the <c>path</c> elements directly
/// inside it (d, fill, stroke, stroke-width); every other element is skipped with its content. The XML
/// reader refuses DTDs and resolves nothing outside the text, so a document can neither expand
/// entities nor make the reader open a file or an address.</summary>
internal static class SvgDocumentReader
{
    private const string SvgNamespace = "http://www.w3.org/2000/svg";
    private const float DefaultDotsPerInch = 90f;
    private const long MaxDocumentCharacters = 64L * 1024 * 1024;

    /// <exception cref="FormatException">The text is not well-formed XML, holds a DTD, or its root is
    /// not an <c>svg</c> element.</exception>
    public static VectorScene Read(string text, float dotsPerInch, float pixelsPerUnit, int windowWidth, int windowHeight,
        bool clipViewport)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Written as a negated comparison so that NaN, which fails every comparison, is refused
        // along with zero and negatives.
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be a finite number above 0");
        float dpi = dotsPerInch > 0 && float.IsFinite(dotsPerInch) ? dotsPerInch : DefaultDotsPerInch;

        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
            MaxCharactersInDocument = MaxDocumentCharacters,
            MaxCharactersFromEntities = 0,
        };
        // The reader parses lazily, so an XmlException can surface at any step of the walk, not
        // just at creation; the whole walk therefore sits inside the try.
        try
        {
            using var stringReader = new StringReader(text);
            using XmlReader reader = XmlReader.Create(stringReader, settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || !IsSvgElement(reader, "svg"))
                throw new FormatException($"the SVG document's root element is <{reader.Name}>, not <svg>");

            // The window size and percentages are pixels too, so they are divided like any other
            // length: "50%" of an 800 pixel window at 2 pixels per unit gives 200.
            float width = Length(reader.GetAttribute("width"), dpi, windowWidth) / pixelsPerUnit;
            float height = Length(reader.GetAttribute("height"), dpi, windowHeight) / pixelsPerUnit;
            var shapes = new List<VectorShape>();
            if (!reader.IsEmptyElement)
            {
                int depth = reader.Depth;
                reader.Read();
                // Children of the root are deeper than it, and its end tag is back at its own
                // depth, which ends the loop.
                while (!reader.EOF && reader.Depth > depth)
                {
                    if (reader.NodeType == XmlNodeType.Element && IsSvgElement(reader, "path"))
                    {
                        VectorShape? shape = ReadPath(reader, pixelsPerUnit);
                        if (shape is not null) shapes.Add(shape);
                    }
                    // Skip moves past the element and its content to the next node, so no Read may
                    // follow it, or a sibling would be lost. Paths nested in a group are passed
                    // over with the group.
                    if (reader.NodeType == XmlNodeType.Element) reader.Skip();
                    else reader.Read();
                }
            }
            return new VectorScene(width, height, shapes, clipViewport);
        }
        catch (XmlException exception)
        {
            throw new FormatException("the SVG document is not well-formed XML: " + exception.Message, exception);
        }
    }

    private static bool IsSvgElement(XmlReader reader, string localName) =>
        reader.LocalName == localName && (reader.NamespaceURI.Length == 0 || reader.NamespaceURI == SvgNamespace);

    /// <summary>
    /// Returns null when there is nothing to draw: no path data, or neither a fill nor a stroke of
    /// positive width.
    /// </summary>
    private static VectorShape? ReadPath(XmlReader reader, float pixelsPerUnit)
    {
        string? data = reader.GetAttribute("d");
        if (string.IsNullOrWhiteSpace(data)) return null;
        string? fill = reader.GetAttribute("fill")?.Trim();
        string? stroke = reader.GetAttribute("stroke")?.Trim();
        bool filled = fill != "none"; // an absent fill paints black
        float strokeWidth = 0f;
        if (stroke is not null && stroke != "none")
        {
            string? widthText = reader.GetAttribute("stroke-width");
            strokeWidth = widthText is null ? 1f : Number(widthText) / pixelsPerUnit;
            // Number takes no unit, so "2px" arrives here as NaN and drops the outline; the fill
            // is unaffected.
            if (!float.IsFinite(strokeWidth) || strokeWidth < 0)
            {
                EngineLog.Warning($"SVG path: stroke-width \"{widthText}\" is not a finite width of 0 or more; the outline is left out");
                strokeWidth = 0f;
            }
        }
        if (!filled && strokeWidth <= 0) return null;
        List<PathContour> contours;
        try
        {
            contours = PathDataReader.Read(data, pixelsPerUnit);
        }
        catch (ShapeGeometryException exception)
        {
            EngineLog.Warning($"SVG path: {exception.Message}; the shape is left empty");
            // The shape stays in the scene without contours, so the paths after it are still read.
            contours = new List<PathContour>();
        }
        return new VectorShape(contours, filled, strokeWidth);
    }

    /// <summary>A length attribute in user units: a number with an optional unit (px, in, cm, mm, pt, pc)
    /// or a percentage of the window. A missing or unreadable length is the window's size.</summary>
    private static float Length(string? text, float dpi, int window)
    {
        if (text is null) return window;
        text = text.Trim();
        (string unit, float factor) = text switch
        {
            _ when text.EndsWith('%') => ("%", window / 100f),
            _ when text.EndsWith("px", StringComparison.Ordinal) => ("px", 1f),
            _ when text.EndsWith("in", StringComparison.Ordinal) => ("in", dpi),
            _ when text.EndsWith("cm", StringComparison.Ordinal) => ("cm", dpi / 2.54f),
            _ when text.EndsWith("mm", StringComparison.Ordinal) => ("mm", dpi / 25.4f),
            _ when text.EndsWith("pt", StringComparison.Ordinal) => ("pt", dpi / 72f),
            _ when text.EndsWith("pc", StringComparison.Ordinal) => ("pc", dpi / 6f),
            _ => ("", 1f),
        };
        // An unknown unit stays in the text, fails to parse and yields the window size. With a
        // known one, "1in" at 90 dpi is 1 * 90 = 90.
        float value = Number(text[..^unit.Length]);
        return float.IsFinite(value) ? value * factor : window;
    }

    /// <summary>
    /// Failure is reported as NaN, so callers must test the result with IsFinite.
    /// </summary>
    private static float Number(string text) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : float.NaN;
}
