/*
 * Plugs into the Newtonsoft serializer and replaces its lenient conversion of simple values with
 * checks on the token kind. CanConvert claims the handled types and their nullable forms, and
 * ReadJson then settles null, text and booleans before it turns to numbers. Floating types are
 * checked for finiteness after conversion, and whole types pass through BigInteger for one common
 * range check. The failures ReadJson detects are built by Fail, which adds the path and, where
 * known, the line and column.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace Corvane.Engine.Json;

/// <summary>Reads numbers, booleans and text only from tokens of their own kind: <c>true</c> is not a number,
/// <c>5</c> is not text, a fraction is not an integer, and a number too large for its field or not finite fails.</summary>
internal sealed class StrictPrimitiveConverter : JsonConverter
{
    public static readonly StrictPrimitiveConverter Instance = new();

    /// <summary>
    /// Listed without nullable forms, which CanConvert unwraps first. A type added here also needs
    /// its own branch in ReadJson, whose last return treats whatever is left as ulong.
    /// </summary>
    private static readonly HashSet<Type> Handled = new()
    {
        typeof(float), typeof(double), typeof(int), typeof(long), typeof(short), typeof(byte), typeof(uint), typeof(ulong), typeof(bool), typeof(string),
    };

    /// <summary>
    /// With this false the serializer writes these values in its own way and does not call
    /// WriteJson.
    /// </summary>
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => Handled.Contains(Nullable.GetUnderlyingType(objectType) ?? objectType);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        Type? underlying = Nullable.GetUnderlyingType(objectType);
        Type type = underlying ?? objectType;
        JsonToken token = reader.TokenType;
        if (token == JsonToken.Null)
        {
            // Null passes for int? and for string, which is a reference type; for a plain int it
            // fails below.
            if (underlying != null || !type.IsValueType) return null;
            throw Fail(reader, "null is not a value for " + Describe(type));
        }
        if (type == typeof(string))
        {
            if (token != JsonToken.String) throw Fail(reader, Kind(token) + " is not text");
            return (string)reader.Value!;
        }
        if (type == typeof(bool))
        {
            if (token != JsonToken.Boolean) throw Fail(reader, Kind(token) + " is not true or false");
            return (bool)reader.Value!;
        }
        // Both number tokens pass, so a double field accepts 5 as well as 5.5; whole types are
        // narrowed further down.
        if (token != JsonToken.Integer && token != JsonToken.Float) throw Fail(reader, Kind(token) + " is not a number");
        if (type == typeof(float) || type == typeof(double))
        {
            // The boxed type depends on the reader: an integer too big for long arrives as
            // BigInteger, and fractions may come as double or decimal.
            double d = reader.Value switch
            {
                double v => v,
                float v => v,
                long v => v,
                BigInteger v => (double)v,
                decimal v => (double)v,
                _ => Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture),
            };
            if (type == typeof(float))
            {
                // Finiteness is tested after narrowing, since 1e39 is a finite double but becomes
                // infinity as a float.
                float f = (float)d;
                if (!float.IsFinite(f)) throw Fail(reader, NumberKinds.NotFinite(Literal(reader, d), single: true));
                return f;
            }
            if (!double.IsFinite(d)) throw Fail(reader, NumberKinds.NotFinite(Literal(reader, d), single: false));
            return d;
        }
        // The token decides, not the value: 5.0 arrives as a Float token and is refused for an int
        // field although it is whole.
        if (token != JsonToken.Integer) throw Fail(reader, NumberKinds.NotWhole(Convert.ToString(reader.Value, CultureInfo.InvariantCulture) ?? "", type));
        // Widening to BigInteger loses nothing, so the casts below can each test their own range.
        BigInteger whole = reader.Value switch
        {
            long v => v,
            BigInteger v => v,
            _ => new BigInteger(Convert.ToDecimal(reader.Value, CultureInfo.InvariantCulture)),
        };
        try
        {
            // These casts throw OverflowException instead of wrapping: 300 for a byte ends in the
            // catch below rather than as 44.
            if (type == typeof(int)) return checked((int)whole);
            if (type == typeof(long)) return checked((long)whole);
            if (type == typeof(short)) return checked((short)whole);
            if (type == typeof(byte)) return checked((byte)whole);
            if (type == typeof(uint)) return checked((uint)whole);
            return checked((ulong)whole);
        }
        catch (OverflowException)
        {
            throw Fail(reader, whole.ToString(CultureInfo.InvariantCulture) + " does not fit " + Describe(type) + " (it is too large)");
        }
    }

    private static string Describe(Type type) => type == typeof(string) ? "text" : type == typeof(bool) ? "true or false"
        : type == typeof(float) || type == typeof(double) ? "a number" : NumberKinds.WholeNumber(type);

    /// <summary>
    /// An infinite value no longer shows what was written, so the message uses a general phrase;
    /// others print in round-trip form.
    /// </summary>
    private static string Literal(JsonReader reader, double value) =>
        double.IsInfinity(value) ? "the number" : value.ToString("R", CultureInfo.InvariantCulture);

    private static string Kind(JsonToken token) => token switch
    {
        JsonToken.String => "text",
        JsonToken.Integer or JsonToken.Float => "a number",
        JsonToken.Boolean => "a boolean",
        JsonToken.StartObject => "an object",
        JsonToken.StartArray => "a list",
        _ => token.ToString(),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and the
    /// compiler sees that the path ends.
    /// </summary>
    private static JsonSerializationException Fail(JsonReader reader, string message)
    {
        var info = reader as IJsonLineInfo;
        // Readers that do not track lines give the path alone.
        string where = info != null && info.HasLineInfo()
            ? " at '" + reader.Path + "', line " + info.LineNumber.ToString(CultureInfo.InvariantCulture) + ", column " + info.LinePosition.ToString(CultureInfo.InvariantCulture)
            : " at '" + reader.Path + "'";
        return new JsonSerializationException(message + where + ".");
    }
}
