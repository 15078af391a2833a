/*
 * Checks every record class against the RecordFormat table, by value and by declaration. For the
 * values, Compose writes JSON from the table's rows and notes what each field path should hold,
 * RecordJson reads the text, and Resolve follows each path through the record. For the
 * declarations, field names, JSON keys and types are compared with the rows in order. A new key
 * therefore has to be added to both the record class and the table.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Corvane.View.Model;

namespace Corvane.View.Tests.Model;

/// <summary>Every key of every record: one text per record that gives each key a value no other key has, read and
/// checked field by field against the format table, nested records included.</summary>
public class RecordKeysTests
{
    /// <summary>
    /// Each record name in the table becomes a test case, so a record added there is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<string> RecordNames() => new(RecordFormat.Rows.Keys);

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void EveryKeyReachesItsField(string recordName)
    {
        // One counter runs through the whole text, nested records included; restarting it would
        // repeat values and hide a key that lands in the wrong field.
        int counter = 0;
        var expected = new List<(string Path, object? Value)>();
        string json = Compose(recordName, "", ref counter, expected);

        object record = RecordJson.Read(RecordType(recordName), json);

        foreach (var (path, value) in expected)
        {
            // Equals on boxed values compares the type too: a boxed int 1001 differs from a boxed
            // long 1001. Compose must therefore store each expected value in the field's own type.
            Assert.True(Equals(value, Resolve(record, path)), $"{recordName}: {path} should be {value}, is {Resolve(record, path)}");
        }
    }

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void FieldsAreDeclaredInFormatOrderWithTheirKinds(string recordName)
    {
        var type = RecordType(recordName);
        // Only fields that carry a JsonProperty attribute are compared, so a record may have
        // further public fields without a row.
        var keyed = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.GetCustomAttribute<Newtonsoft.Json.JsonPropertyAttribute>() is not null)
            .ToList();
        var rows = RecordFormat.Rows[recordName];

        Assert.Equal(rows.Select(r => r.Field), keyed.Select(f => f.Name));
        Assert.Equal(rows.Select(r => r.Key), keyed.Select(f => f.GetCustomAttribute<Newtonsoft.Json.JsonPropertyAttribute>()!.PropertyName));
        // Zip would stop silently at the shorter side, but the sequence checks above have already
        // shown that the counts agree.
        foreach (var (row, field) in rows.Zip(keyed))
        {
            Assert.Equal(ClrType(row.Kind), field.FieldType);
        }
    }

    private static Type RecordType(string name) => typeof(CVBuilding).Assembly.GetType("Corvane.View.Model." + name)
        ?? throw new InvalidOperationException("no record " + name);

    /// <summary>
    /// A kind outside the four scalar words is taken as a record name and held as a list of that
    /// record. A misspelt kind ends in the "no record" exception of RecordType.
    /// </summary>
    private static Type ClrType(string kind) => kind switch
    {
        "i64" => typeof(long),
        "i32" => typeof(int),
        "f32" => typeof(float),
        "text" => typeof(string),
        _ => typeof(List<>).MakeGenericType(RecordType(kind)),
    };

    // Writes one object of the record with a distinct value for every key; arrays hold one element.
    private static string Compose(string recordName, string prefix, ref int counter, List<(string, object?)> expected)
    {
        var text = new StringBuilder("{");
        foreach (var (field, key, kind) in RecordFormat.Rows[recordName])
        {
            // A length of 1 means that only the opening brace is written, so the first key gets no
            // comma before it.
            if (text.Length > 1) text.Append(',');
            text.Append('"').Append(key).Append("\":");
            counter++;
            string path = prefix + field;
            switch (kind)
            {
                case "i64":
                    long big = 10_000_000_000L + counter; // beyond 32 bits
                    text.Append(big.ToString(CultureInfo.InvariantCulture));
                    expected.Add((path, big));
                    break;
                case "i32":
                    text.Append((1000 + counter).ToString(CultureInfo.InvariantCulture));
                    expected.Add((path, 1000 + counter));
                    break;
                case "f32":
                    // A quarter is exact in binary, so a value such as 3.25 survives the trip
                    // through text and can be compared without a tolerance.
                    float fraction = counter + 0.25f;
                    text.Append(fraction.ToString(CultureInfo.InvariantCulture));
                    expected.Add((path, fraction));
                    break;
                case "text":
                    text.Append("\"text ").Append(counter.ToString(CultureInfo.InvariantCulture)).Append('"');
                    expected.Add((path, "text " + counter.ToString(CultureInfo.InvariantCulture)));
                    break;
                default:
                    // The nested call shares the counter and the list of expectations, and its
                    // prefix, such as "Floors[0].", makes its paths start from the outermost
                    // record.
                    text.Append('[').Append(Compose(kind, path + "[0].", ref counter, expected)).Append(']');
                    expected.Add((path + ".Count", 1));
                    break;
            }
        }
        return text.Append('}').ToString();
    }

    // Follows a path such as "Cells[0].BeaconMeasurements[0].RSSI" or "Floors.Count" through public fields.
    private static object? Resolve(object? target, string path)
    {
        foreach (var part in path.Split('.'))
        {
            if (target is null) return null;
            if (part == "Count") return ((System.Collections.ICollection)target).Count;
            bool indexed = part.EndsWith("[0]", StringComparison.Ordinal);
            // For "Floors[0].Id" the first part loses its last three characters, the field Floors
            // is read and element 0 becomes the target; the next round reads Id from it. A name
            // without a public field fails here.
            target = target.GetType().GetField(indexed ? part[..^3] : part)!.GetValue(target);
            if (indexed) target = ((System.Collections.IList)target!)[0];
        }
        return target;
    }
}
