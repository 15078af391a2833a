using System.Globalization;
using Corvane.Engine;

namespace Corvane.Engine.Tests.Json;

public class JsonTextTests
{
    [Fact]
    public void KeysMapByAttributeUnknownKeysAreSkippedAndMissingKeysKeepDefaults()
    {
        Assert.True(JsonText.TryRead("{\"id\":9007199254740993,\"scale\":2.5,\"extra\":{\"deep\":[1,2]},\"Undeclared\":\"x\",\"items\":[{\"name\":\"a\"}]}",
            NullHandling.Ignore, out SampleRecord? r, out string error), error);
        Assert.Equal(9007199254740993L, r!.Id);
        Assert.Equal(2.5f, r.Scale);
        Assert.Equal("unset", r.Name);
        Assert.Equal("kept", r.Undeclared);
        Assert.Equal("a", r.Items![0]!.Name);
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
        Assert.Null(r.Items![0]);
        Assert.Equal(1L, r.Items[1]!.Id);

        Assert.False(JsonText.TryRead(text, NullHandling.Fail, out SampleRecord? failed, out error));
        Assert.Null(failed);
        Assert.Contains("name", error);
    }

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
        foreach (NullHandling mode in new[] { NullHandling.Ignore, NullHandling.Fail })
        {
            Assert.False(JsonText.TryRead(text, mode, out SampleRecord? r, out string error), text);
            Assert.Null(r);
            Assert.Contains(mentioned, error);
        }
    }

    [Fact]
    public void NumbersReadTheSameUnderAnyCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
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
}
