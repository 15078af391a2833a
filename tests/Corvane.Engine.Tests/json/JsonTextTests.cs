/*
 * Fixes the rules of JsonText.TryRead for key names, nulls, wrong types, number formats and lists
 * at the root. On bad input it returns false with a null result and an error text, which the tests
 * also show when a read fails unexpectedly. Two readers stand behind it:
 * JsonRecordReader.ReaderFor gives a direct one for plain records and null for a record with a
 * free-form member, which goes to the general one. Tests use records of both sorts so that both
 * readers are held to the same rules.
 */
using System.Globalization;
using Corvane.Engine.Json;

namespace Corvane.Engine.Tests.Json;

public class JsonTextTests
{
    [Fact]
    public void KeysMapByAttributeUnknownKeysAreSkippedAndMissingKeysKeepDefaults()
    {
        Assert.True(JsonText.TryRead("{\"id\":9007199254740993,\"scale\":2.5,\"extra\":{\"deep\":[1,2]},\"Undeclared\":\"x\",\"items\":[{\"name\":\"a\"}]}",
            NullHandling.Ignore, out SampleRecord? r, out string error), error);
        // This is 2^53 + 1, which a double cannot hold, so the test fails if whole numbers pass
        // through floating point on the way.
        Assert.Equal(9007199254740993L, r!.Id);
        Assert.Equal(2.5f, r.Scale);
        Assert.Equal("unset", r.Name);
        // The text does hold a key spelled "Undeclared", yet the member keeps its default.
        Assert.Equal("kept", r.Undeclared);
        Assert.Equal("a", r.Items![0]!.Name);
        // Defaults also hold for records nested in a list.
        Assert.Equal(1f, r.Items[0]!.Scale);
        Assert.Equal("", error);
    }

    [Fact]
    public void NullsAreIgnoredOrFailAsAsked()
    {
        const string text = "{\"name\":null,\"scale\":null,\"items\":[null,{\"id\":1}]}";
        Assert.True(JsonText.TryRead(text, NullHandling.Ignore, out SampleRecord? r, out string error), error);
        Assert.Equal("unset", r!.Name);
        Assert.Equal(1f, r.Scale);
        // Ignoring a null leaves a member at its default, but a null list element keeps its place,
        // so later items do not shift.
        Assert.Null(r.Items![0]);
        Assert.Equal(1L, r.Items[1]!.Id);

        Assert.False(JsonText.TryRead(text, NullHandling.Fail, out SampleRecord? failed, out error));
        Assert.Null(failed);
        Assert.Contains("name", error);
    }

    /// <summary>
    /// The second value must appear in the error; an empty one is contained in any text, so those
    /// rows check only the failure. Among the numbers, 3000000000 is above the int limit of
    /// 2147483647 and 1e39 above the float limit of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"scale\":\"abc\"}", "scale")]
    [InlineData("{\"scale\":true}", "scale")]
    [InlineData("{\"count\":1.5}", "count")]
    [InlineData("{\"count\":3000000000}", "count")]
    [InlineData("{\"on\":1}", "on")]
    [InlineData("{\"name\":5}", "name")]
    [InlineData("{\"items\":{}}", "items")]
    [InlineData("{\"scale\":NaN}", "scale")]
    [InlineData("{\"values\":[1,Infinity]}", "values")]
    [InlineData("{\"scale\":1e39}", "scale")]
    [InlineData("{\"id\":1} {\"id\":2}", "")]
    [InlineData("{\"id\":1", "")]
    [InlineData("null", "null")]
    [InlineData("", "empty")]
    [InlineData("[1]", "")]
    public void WrongTextFailsWithoutAResult(string text, string mentioned)
    {
        // One table for both readers: the direct one (the sample record) and the general one (the same record with
        // a free-form member), so their rules cannot drift apart.
        Assert.NotNull(JsonRecordReader.ReaderFor<SampleRecord>());
        // Together with the check above, this proves that each record takes its own path. If both
        // went to one reader, the table would test that one twice.
        Assert.Null(JsonRecordReader.ReaderFor<FreeFormSampleRecord>());
        foreach (NullHandling mode in new[] { NullHandling.Ignore, NullHandling.Fail })
        {
            Assert.False(JsonText.TryRead(text, mode, out SampleRecord? r, out string error), text);
            Assert.Null(r);
            Assert.Contains(mentioned, error);
            Assert.False(JsonText.TryRead(text, mode, out FreeFormSampleRecord? free, out error), "general reader: " + text);
            Assert.Null(free);
            Assert.Contains(mentioned, error);
        }
    }

    [Fact]
    public void ARecordsOwnTidyingStepRunsOnceAfterTheDirectReader()
    {
        Assert.NotNull(JsonRecordReader.ReaderFor<TidiedRecord>());
        Assert.True(JsonText.TryRead("{\"names\":[\"a\",null,\"b\"]}", NullHandling.Ignore, out TidiedRecord? r, out string error), error);
        Assert.Equal(new[] { "a", "b" }, r!.Names);
        Assert.Equal(1, r.Tidied);
        Assert.True(JsonText.TryRead("{}", NullHandling.Ignore, out r, out error), error);
        // With no "names" key at all, the member still ends up as an empty list and not as null.
        Assert.Empty(r!.Names!);
    }

    [Fact]
    public void NumbersReadTheSameUnderAnyCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so any reading or writing of 1.25 tied to the culture
            // would show here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.True(JsonText.TryRead("{\"scale\":1.25,\"values\":[0.5,-2]}", NullHandling.Fail, out SampleRecord? r, out string error), error);
            Assert.Equal(1.25f, r!.Scale);
            Assert.Equal(new[] { 0.5f, -2f }, r.Values);
            Assert.Contains("\"scale\":1.25", JsonText.Write(r));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void EnumsDictionariesPropertiesEscapedAndDifferentlyCasedKeys()
    {
        Assert.True(JsonText.TryRead("{\"kind\":\"down\",\"by_name\":{\"a\":1},\"total\":4,\"n\\u0061me\":\"esc\",\"SCALE\":3}",
            NullHandling.Fail, out SampleRecord? r, out string error), error);
        Assert.Equal(SampleKind.Down, r!.Kind);
        Assert.Equal(1, r.ByName!["a"]);
        Assert.Equal(4, r.Total);
        Assert.Equal("esc", r.Name);
        Assert.Equal(3f, r.Scale);
        // An enum may also be given by its number, here 1 for Up, while an unknown name is an
        // error.
        Assert.True(JsonText.TryRead("{\"kind\":1}", NullHandling.Fail, out r, out error), error);
        Assert.Equal(SampleKind.Up, r!.Kind);
        Assert.False(JsonText.TryRead("{\"kind\":\"sideways\"}", NullHandling.Fail, out r, out error));
        Assert.Contains("kind", error);
    }

    [Fact]
    public void ListsAtTheRootAndRecordsWithFreeFormMembersFollowTheSameRules()
    {
        Assert.True(JsonText.TryRead("[{\"id\":1},null]", NullHandling.Ignore, out List<SampleRecord?>? list, out string error), error);
        Assert.Equal(1L, list![0]!.Id);
        Assert.Null(list[1]);
        // One null element makes the whole list fail in this mode; no partial list comes back.
        Assert.False(JsonText.TryRead("[{\"id\":1},null]", NullHandling.Fail, out list, out _));

        Assert.True(JsonText.TryRead("{\"id\":2,\"extra\":{\"x\":[1,2]}}", NullHandling.Fail, out LooseRecord? loose, out error), error);
        Assert.Equal(2L, loose!.Id);
        Assert.Equal(2, loose.Extra!["x"]!.Count());
        Assert.False(JsonText.TryRead("{\"id\":true}", NullHandling.Fail, out loose, out _));
        // Strictness reaches inside the free-form member: NaN is refused there even when nulls are
        // ignored.
        Assert.False(JsonText.TryRead("{\"extra\":{\"x\":NaN}}", NullHandling.Ignore, out loose, out _));
        // Ignoring nulls does not extend to the root, where a null would leave no record to
        // return.
        Assert.False(JsonText.TryRead("null", NullHandling.Ignore, out loose, out _));
        // In Fail mode a null is refused at any depth tested here, even within free-form content
        // that no declared member describes.
        Assert.False(JsonText.TryRead("{\"extra\":{\"x\":null}}", NullHandling.Fail, out loose, out _));
    }
}
