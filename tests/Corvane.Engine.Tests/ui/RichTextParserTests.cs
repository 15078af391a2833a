/*
 * Feeds marked-up strings to the rich text parser and compares the runs it returns, each a piece
 * of text with its size. Closing a tag returns to the enclosing size, and neighbouring runs of
 * equal size come back as one.
 */
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui;

public class RichTextParserTests
{
    // Runs written "text@size|text@size"; the base size is 10.
    [Theory]
    [InlineData("plain", "plain@10")]
    [InlineData("<size=30>12.5</size><size=30>m</size>", "12.5m@30")]
    [InlineData("a<size=20>b</size>c", "a@10|b@20|c@10")]
    [InlineData("a<size=20>b<size=5.5>c</size>d</size>e", "a@10|b@20|c@5.5|d@20|e@10")]
    [InlineData("<size=20>open to the end", "open to the end@20")]
    [InlineData("<SIZE=20>x</Size>y", "x@20|y@10")]
    [InlineData("<size=>x", "<size=>x@10")]
    [InlineData("<size=abc>x", "<size=abc>x@10")]
    [InlineData("<size=-3>x", "<size=-3>x@10")]
    [InlineData("<size=0>x", "<size=0>x@10")]
    [InlineData("<size=1e3>x", "<size=1e3>x@10")]
    [InlineData("<size=20 x", "<size=20 x@10")]
    [InlineData("x</size>y", "x</size>y@10")]
    [InlineData("<b>bold</b> 3 < 4 > 2", "<b>bold</b> 3 < 4 > 2@10")]
    [InlineData("<size=20></size>", "")]
    [InlineData("", "")]
    public void Size_tags_make_runs_and_anything_malformed_stays_text(string text, string expected)
    {
        // The invariant culture keeps 5.5 written with a point on any machine; no runs at all join
        // to an empty string.
        string runs = string.Join("|", RichTextParser.Parse(text, 10f).Select(run =>
            run.Text + "@" + run.Size.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, runs);
    }
}
