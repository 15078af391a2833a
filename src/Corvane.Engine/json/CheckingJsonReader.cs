/*
 * Wraps Newtonsoft's text reader so that each token is checked right after the base class has
 * advanced to it. The serializer moves through the text with Read or with a typed ReadAs method,
 * depending on the field, so each override runs the same Check before handing back its value. A
 * failed check throws JsonReaderException, which JsonText.TryRead turns into its error text.
 */
using System.Globalization;
using Newtonsoft.Json;

namespace Corvane.Engine.Json;

/// <summary>A JSON text reader that fails on non-finite numbers (the <c>NaN</c> and <c>Infinity</c> literals the
/// underlying reader accepts) and, when asked, on any null.</summary>
internal sealed class CheckingJsonReader : JsonTextReader
{
    private readonly NullHandling nulls;

    public CheckingJsonReader(TextReader reader, NullHandling nulls) : base(reader)
    {
        this.nulls = nulls;
        DateParseHandling = DateParseHandling.None;
        FloatParseHandling = FloatParseHandling.Double;
        MaxDepth = 128;
    }

    public override bool Read()
    {
        bool more = base.Read();
        Check();
        return more;
    }

    /// <summary>
    /// A null result can mean a JSON null or the end of a list or of the text; Check goes by
    /// TokenType, so only a real null token fails.
    /// </summary>
    public override int? ReadAsInt32() { int? v = base.ReadAsInt32(); Check(); return v; }
    public override double? ReadAsDouble() { double? v = base.ReadAsDouble(); Check(); return v; }
    public override decimal? ReadAsDecimal() { decimal? v = base.ReadAsDecimal(); Check(); return v; }
    public override string? ReadAsString() { string? v = base.ReadAsString(); Check(); return v; }
    public override bool? ReadAsBoolean() { bool? v = base.ReadAsBoolean(); Check(); return v; }
    public override byte[]? ReadAsBytes() { byte[]? v = base.ReadAsBytes(); Check(); return v; }
    public override DateTime? ReadAsDateTime() { DateTime? v = base.ReadAsDateTime(); Check(); return v; }
    public override DateTimeOffset? ReadAsDateTimeOffset() { DateTimeOffset? v = base.ReadAsDateTimeOffset(); Check(); return v; }

    private void Check()
    {
        switch (TokenType)
        {
            case JsonToken.Float when Value is double d && !double.IsFinite(d):
                throw new JsonReaderException("A number that is not finite (" + d.ToString(CultureInfo.InvariantCulture) + ") at '" + Path + "'" + Where() + ".");
            case JsonToken.Null when nulls == NullHandling.Fail:
                throw new JsonReaderException("null at '" + Path + "'" + Where() + " is not allowed.");
        }
    }

    /// <summary>
    /// JsonText.Plain looks for ", line " in a message before adding a position, so this wording
    /// keeps the position from appearing twice.
    /// </summary>
    private string Where() => ", line " + LineNumber.ToString(CultureInfo.InvariantCulture) + ", column " + LinePosition.ToString(CultureInfo.InvariantCulture);
}
