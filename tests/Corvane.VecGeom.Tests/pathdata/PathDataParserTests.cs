/*
 * Checks the path data parser, from text to segments and back. AppendPathData reads commands into
 * Segments, a list of moves and cubics in absolute coordinates, and ToPathData writes that list
 * out again, so most tests compare the written text with an expected string or with the text of an
 * equivalent path. Others check the error offsets, the segments kept before an error, random
 * input, exact float rounding and the pen state carried between calls. Icon paths with separately
 * computed end points cover real input.
 */
using System.Globalization;
using System.Numerics;
using Corvane.VecGeom.PathData;

namespace Corvane.VecGeom.Tests.PathData;

public class PathDataParserTests
{
    private static CVPathDataParser Parse(string text)
    {
        var parser = new CVPathDataParser();
        parser.AppendPathData(text);
        return parser;
    }

    /// <summary>
    /// Pairs of input and the expected ToPathData text, where every drawn command appears as an
    /// absolute cubic. Further pairs after M are lines, relative ones after m. A close is a line
    /// back to the start of the subpath. For Q 3 0 3 3 from the origin, the first control is two
    /// thirds of (3, 0), which is (2, 0), and the second is a third of the end plus the same, (3,
    /// 1).
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "M 10 20 30 40", "M 10 20 C 10 20, 30 40, 30 40 " },
        { "m 10 20 30 40", "M 10 20 C 10 20, 40 60, 40 60 " },
        { "M1 2", "M 1 2 " },
        { "M 0 0 L", "M 0 0 " },
        { " \t\r\n", "" },
        { "M 0 0 L 10 0 L 10 10 Z", "M 0 0 C 0 0, 10 0, 10 0 C 10 0, 10 10, 10 10 C 10 10, 0 0, 0 0 " },
        { "M 5 5 L 9 5 Z M 20 20 L 30 20 z", "M 5 5 C 5 5, 9 5, 9 5 C 9 5, 5 5, 5 5 M 20 20 C 20 20, 30 20, 30 20 C 30 20, 20 20, 20 20 " },
        { "M0,0 L 3 4", "M 0 0 C 0 0, 3 4, 3 4 " },
        { "M0 0L3,4", "M 0 0 C 0 0, 3 4, 3 4 " },
        { "M0-1", "M 0 -1 " },
        { "m 0 0 l 10 0 10 0", "M 0 0 C 0 0, 10 0, 10 0 C 10 0, 20 0, 20 0 " },
        { "M 1 1 H 5 h 2 V 4 v -1", "M 1 1 C 1 1, 5 1, 5 1 C 5 1, 7 1, 7 1 C 7 1, 7 4, 7 4 C 7 4, 7 3, 7 3 " },
        { "M 1 1 c 1 1 2 2 3 3 s 4 4 5 5", "M 1 1 C 2 2, 3 3, 4 4 C 5 5, 8 8, 9 9 " },
        { "M 0 0 Q 3 0 3 3", "M 0 0 C 2 0, 3 1, 3 3 " },
        { "M 0 0 Q 3 0 3 3 t 0 3", "M 0 0 C 2 0, 3 1, 3 3 C 3 5, 3 6, 3 6 " },
        { "M 0 0 Q 3 3 6 6 S 9 9 12 12", "M 0 0 C 2 2, 4 4, 6 6 C 6 6, 9 9, 12 12 " },
        // the number grammar: exponents of either case, a point starting the next number, signs as separators
        { "M1E1 1e1", "M 10 10 " },
        { "M 2E-1 5e+1", "M 0.2 50 " },
        { "M0.5.5", "M 0.5 0.5 " },
        { "M-.5-.5", "M -0.5 -0.5 " },
        { "M10-5", "M 10 -5 " },
        { "M+3+4", "M 3 4 " },
        { "M 1 1 z", "M 1 1 C 1 1, 1 1, 1 1 " },
        { "M 0 0 A 0 5 0 0 1 3 4", "M 0 0 C 0 0, 3 4, 3 4 " },             // zero radius: a line
        { "M 3 4 a 5 5 0 0 1 0 0 l 1 0", "M 3 4 C 3 4, 4 4, 4 4 " },        // end at the pen: nothing
        { "M 0 0 a 0 0 0 0 1 3 4 l 1 0", "M 0 0 C 0 0, 3 4, 3 4 C 3 4, 4 4, 4 4 " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesCommandsIntoSegments(string text, string expected) => Assert.Equal(expected, Parse(text).ToPathData());

    /// <summary>
    /// The second text spells out the control point that the smooth command should use. S reflects
    /// the last control of a preceding cubic and T that of a preceding quadratic; after any other
    /// command shown here the pen takes its place, which makes the reflected control coincide with
    /// the start.
    /// </summary>
    [Theory]
    [InlineData("M 0 0 C 0 0 0 0 10 10 T 20 20", "M 0 0 C 0 0 0 0 10 10 Q 10 10 20 20")]     // T after a cubic: the pen is the control
    [InlineData("M 0 0 Q 1 1 2 2 S 3 3 4 4", "M 0 0 Q 1 1 2 2 C 2 2 3 3 4 4")]               // S after a quadratic: the pen is the first control
    [InlineData("M 0 0 C 1 2 3 3 4 4 S 5 5 6 7", "M 0 0 C 1 2 3 3 4 4 C 5 5 5 5 6 7")]       // S after a cubic: the reflection
    [InlineData("M 0 0 C 1 2 3 3 4 4 L 5 5 S 5 5 6 7", "M 0 0 C 1 2 3 3 4 4 L 5 5 C 5 5 5 5 6 7")]
    [InlineData("M 0 0 A 5 5 0 0 1 10 0 T 20 0", "M 0 0 A 5 5 0 0 1 10 0 Q 10 0 20 0")]      // after an arc: no reflection
    [InlineData("M 0 0 A 5 5 0 0 1 10 0 S 20 0 30 0", "M 0 0 A 5 5 0 0 1 10 0 C 10 0 20 0 30 0")]
    [InlineData("M 0 0 a 1 1 0 0 1 2 0 A 5 5 0 0 1 2 0 s 1 1 2 2", "M 0 0 a 1 1 0 0 1 2 0 c 0 0 1 1 2 2")]
    public void SmoothCommandsReflectOnlyTheirOwnKind(string text, string equivalent)
        => Assert.Equal(Parse(equivalent).ToPathData(), Parse(text).ToPathData());

    [Fact]
    public void QuadraticIsRaisedWithTheTwoThirdsConstant()
    {
        CVPathSegment s = Parse("M 1 0 Q 10 0 10 10 T 10 20").Segments[2];
        // The T reflects (10, 0) about (10, 10) to (10, 20).
        Assert.Equal(10f / 3f + 0.6666667f * 10f, s.control1.X);
        // Exact float equality ties the parser to this formula and its rounding: a third of the
        // start or end point plus 0.6666667f times the control point. Writing it in another
        // algebraic form could change the last bit. Here the value is about 3.33 + 13.33 = 16.67.
        Assert.Equal(10f / 3f + 0.6666667f * 20f, s.control1.Y);
        Assert.Equal(20f / 3f + 0.6666667f * 20f, s.control2.Y);
    }

    /// <summary>
    /// The number counts the segments that survive, the opening move included. Numbers left over at
    /// the end differ from a bad token: in "L 1 2 3" the complete pair still draws its line, so two
    /// segments remain. In "Z 5" the close has already run when the stray number is found.
    /// </summary>
    public static TheoryData<string, int> Malformed => new()
    {
        { "M 0 0 L 1 1 X 5 5", 2 },           // a stray letter is no separator
        { "M 0 0 L 1 1 E 5 5", 2 },
        { "M 0 0 L 1 1 ; 5 5", 2 },
        { "M 0 0 L 1 1e40", 1 },              // beyond the f32 range
        { "M 0 0 L 1 2 3", 2 },
        { "M 0 0 L 1 2 C 1 2 3", 2 },
        { "M 0 0 L 1 -", 1 },
        { "M 0 0 L . 1", 1 },
        { "M 0 0 L 1e 2", 1 },
        { "M 0 0 L e5 2", 1 },
        { "M 0 0 L 1.5. 2", 1 },
        { "M 0 0 A 5 5 0 2 0 3 3", 1 },
        { "M 0 0 A 5 5 0 1", 1 },
        { "M 0 0 Z 5 L 1 1", 2 },
        // a token that is no number: nothing of its letter runs, not even the complete instances before it
        { "M 0 0 L 1 1 2 2 1e", 1 },
        { "M 0 0 L 1 1 C 1 2 3 4 5 6 1 2 3 4 5 -", 2 },
        { "M 0 0 a 1 1 0 0 1 2 0 1 1 0 2 1 2 0", 1 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedTextKeepsTheCommandsBeforeTheError(string text, int kept)
    {
        var parser = new CVPathDataParser();
        var error = Assert.Throws<ArgumentException>(() => parser.AppendPathData(text));
        Assert.StartsWith("Malformed path data at offset ", error.Message);
        Assert.Equal(kept, parser.Segments.Count);
        // The pen stands where the last complete command left it.
        parser.LineToRelative(0, 0);
        // The zero-length relative line ends at the pen, so its end must equal that of the last
        // segment kept.
        Assert.Equal(parser.Segments[kept - 1].end, parser.Segments[^1].end);
    }

    /// <summary>
    /// Offsets count characters from the start of the text, leading blanks included. A bad token is
    /// reported where it starts, as with 1e40 at 10, while missing numbers are reported where the
    /// next one was expected: 13, the text length, in "M 0 0 L 1 2 3". With "L 1 1 2 X" the
    /// leftover number is reported rather than the X.
    /// </summary>
    [Theory]
    [InlineData("L 1 1", 0, "starts with a move")]
    [InlineData("5 5 M 0 0", 0, "a number where a command letter belongs")]
    [InlineData("  l 1 1", 2, "starts with a move")]
    [InlineData("M 0 0 L 1 1 X 5 5", 12, "unexpected character 'X'")]
    [InlineData("M 0 0 L 1 1 2 X", 14, "'L' at offset 6 takes 2 numbers at a time; 1 left over")]
    [InlineData("M 0 0 L 1 2 3", 13, "'L' at offset 6 takes 2 numbers at a time; 1 left over")]
    [InlineData("M 0 0 L 1 1e40", 10, "1e40 is beyond the range")]
    [InlineData("M 0 0 A 5 5 0 2 0 3 3", 14, "arc flag must be 0 or 1")]
    [InlineData("M 0 0 z 5", 8, "'z' at offset 6 takes no numbers")]
    public void ErrorsNameTheOffsetAndTheFault(string text, int offset, string fragment)
    {
        var error = Assert.Throws<ArgumentException>(() => new CVPathDataParser().AppendPathData(text));
        Assert.StartsWith($"Malformed path data at offset {offset}: ", error.Message);
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void MissingTextIsRejected() => Assert.Throws<ArgumentNullException>(() => new CVPathDataParser().AppendPathData(null!));

    /// <summary>
    /// Covers an incomplete pair, an exponent too long for an int, characters outside the grammar
    /// and an arc with no move before it.
    /// </summary>
    [Theory]
    [InlineData("M 1")]
    [InlineData("M1e99999999999 0")]
    [InlineData("\0\uffff..--ee")]
    [InlineData("A 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1")]
    public void HostileTextEndsWithoutHangingOrReadingPastTheEnd(string text)
    {
        var parser = new CVPathDataParser();
        var error = Record.Exception(() => parser.AppendPathData(text));
        // Success is allowed as well; the rule is that nothing but an ArgumentException may
        // escape, for instance no index error.
        Assert.True(error is null or ArgumentException, error?.ToString());
    }

    [Fact]
    public void RandomTextNeverThrowsAnythingButTheMalformedError()
    {
        // The fixed seed makes each run produce the same texts, so a failure can be repeated.
        var random = new Random(7);
        // Command letters, digits, signs and separators, plus an x that belongs to no command, so
        // many texts get some way into the grammar before they fail.
        const string alphabet = "MmLlHhVvCcSsQqTtAaZzEe0123456789.,+- x";
        for (int round = 0; round < 5000; round++)
        {
            var chars = new char[random.Next(1, 40)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
            var error = Record.Exception(() => new CVPathDataParser().AppendPathData(new string(chars)));
            // The failing text goes into the message, because the round number alone would not
            // show it.
            Assert.True(error is null || error is ArgumentException && error.Message.StartsWith("Malformed path data at offset ", StringComparison.Ordinal), new string(chars) + ": " + error);
        }
    }

    [Fact]
    public void NumbersAreReadToTheCorrectlyRoundedFloat()
    {
        var random = new Random(11);
        for (int i = 0; i < 20000; i++)
        {
            // At most seven digits, and at least 1, so the value is not zero.
            string mantissa = random.Next(1, 10_000_000).ToString(CultureInfo.InvariantCulture);
            // The upper bound is exclusive, so the point can stand before the first digit or after
            // the last, as in ".123" and "123.".
            int point = random.Next(mantissa.Length + 1);
            string padding = random.Next(4) == 0 ? "000" : "";
            // The same padding goes in front and behind, where zeros do not change the value: 000
            // + 12.5 + 000 reads as 12.5. Exponents run from -14 to 13, so the numbers stay within
            // the normal float range.
            string number = (random.Next(2) == 0 ? "-" : "") + padding + mantissa[..point] + "." + mantissa[point..] + padding
                + (random.Next(3) == 0 ? "e" + random.Next(-14, 14).ToString(CultureInfo.InvariantCulture) : "");
            float expected = float.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
            // Comparing bits demands the very same float as float.Parse gives; an error of one
            // unit in the last place fails.
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(Parse("M " + number + " 0").Segments[0].end.X));
        }
    }

    [Fact]
    public void PackedArcFlagsAreSingleCharacters()
    {
        // "0118 0": the large-arc flag 0, the sweep flag 1, then x = 18 and y = 0.
        Assert.Equal(Parse("M 0 0 a9 9 0 0 1 18 0").ToPathData(), Parse("M 0 0 a9 9 0 0118 0").ToPathData());
        Assert.Equal(Parse("M0 0a1 1 0 1 1 2 0").ToPathData(), Parse("M0 0a1 1 0 1 1 2 0").ToPathData());
        // "00.5.5" splits into the flags 0 and 0 and the numbers .5 and .5, since a flag takes one
        // character and a second point starts a new number.
        Assert.Equal(Parse("M0 0 a1 1 0 0 0 .5 .5").ToPathData(), Parse("M0 0a1 1 0 00.5.5").ToPathData());
    }

    [Fact]
    public void StateCarriesAcrossCallsAndClearResetsIt()
    {
        var parser = Parse("M 5 5 L 6 6");
        // The pen is still at (6, 6), so the relative move goes to (7, 7) and the line ends at (8,
        // 8).
        parser.AppendPathData("m 1 1 l 1 1");
        Assert.Equal(new Vector2(8, 8), parser.Segments[^1].end);
        parser.Clear();
        Assert.Equal("", parser.ToPathData());
        // After Clear a relative move counts from the origin, so a pen left at (8, 8) would show
        // up here as M 9 9.
        parser.AppendPathData("m 1 1");
        Assert.Equal("M 1 1 ", parser.ToPathData());
    }

    [Fact]
    public void DrawingOperationsMatchTheirPathLetters()
    {
        var drawn = new CVPathDataParser();
        drawn.MoveTo(1, 2);
        drawn.LineToRelative(1, 0);
        drawn.HorizontalLineToRelative(2);
        drawn.VerticalLineTo(0);
        drawn.CurveTo(1, 1, 2, 2, 3, 3);
        // Must directly follow CurveTo, because it reflects that curve's second control; the
        // smooth quadratic below depends on the quadratic before it in the same way.
        drawn.SmoothCurveToRelative(1, 1, 2, 2);
        drawn.QuadraticCurveToRelative(new Vector2(1, 0), new Vector2(1, 1));
        drawn.SmoothQuadraticCurveToRelative(1, 1);
        drawn.ArcToRelative(2, 2, 0, false, true, 4, 0);
        drawn.ClosePath();
        // ClosePath puts the pen back at the subpath's start (1, 2), so this move lands on (2, 3).
        drawn.MoveToRelative(1, 1);
        Assert.Equal(Parse("M1 2 l1 0 h2 V0 C1 1 2 2 3 3 s1 1 2 2 q1 0 1 1 t1 1 a2 2 0 0 1 4 0 z m1 1").ToPathData(), drawn.ToPathData());
        Assert.Equal("M 1 2 ", Parse("M1 2").ToPathData());
    }

    [Fact]
    public void WritingBackAndReadingAgainGivesTheSameSegmentsBitForBit()
    {
        var random = new Random(3);
        var original = new CVPathDataParser();
        for (int i = 0; i < 400; i++)
        {
            // Mixes ordinary coordinates, arbitrary bit patterns, exact multiples of an eighth and
            // tiny values. Next() returns no negative number, so the bit patterns have a clear
            // sign bit and the factor supplies the sign; they can also be NaN or infinity, which
            // the check below drops.
            float F() => random.Next(4) switch
            {
                0 => (float)(random.NextDouble() * 200 - 100),
                1 => BitConverter.Int32BitsToSingle(random.Next()) * (random.Next(2) == 0 ? 1 : -1),
                2 => random.Next(-50, 50) * 0.125f,
                _ => (float)(random.NextDouble() * 1e-6),
            };
            float[] v = Enumerable.Range(0, 6).Select(_ => F()).ToArray();
            if (!v.All(float.IsFinite)) continue; // path text has no form for NaN and infinity
            if (i % 5 == 0) original.MoveTo(v[0], v[1]);
            else original.CurveTo(v[0], v[1], v[2], v[3], v[4], v[5]);
        }
        // Adds the edges of the format: negative zero, the smallest subnormal, the largest float
        // twice, and two sizes that .NET's default formatting would write with an exponent.
        original.CurveTo(-0f, 1e-45f, float.MaxValue, -float.MinValue, 1e7f, 1e-7f);

        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, which would break the text if writing or
            // reading followed the current culture. The finally block restores the saved culture,
            // so that it does not leak into other tests on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            string text = original.ToPathData();
            // Numbers are written out in plain decimals, even the largest and smallest floats,
            // although the parser also reads exponents.
            Assert.DoesNotContain("E", text);
            var again = Parse(text);
            Assert.Equal(original.Segments.Count, again.Segments.Count);
            for (int i = 0; i < original.Segments.Count; i++)
            {
                CVPathSegment x = original.Segments[i], y = again.Segments[i];
                Assert.Equal(x.isMove, y.isMove);
                // Bits tell -0 from 0, which an ordinary float comparison would treat as equal.
                Assert.Equal(Bits(x), Bits(y));
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    private static int[] Bits(CVPathSegment s) => new[] { s.control1.X, s.control1.Y, s.control2.X, s.control2.Y, s.end.X, s.end.Y }
        .Select(BitConverter.SingleToInt32Bits).ToArray();

    [Fact]
    public void RoundTripOfRealIconsGivesTheSameSegments()
    {
        foreach (var icon in IconFixture.Load())
        {
            var first = Parse(icon.PathData);
            var again = Parse(first.ToPathData());
            // Flattens the coordinates of all segments into one sequence per path, so a differing
            // segment count fails here as well.
            Assert.Equal(first.Segments.Select(Bits).SelectMany(b => b), again.Segments.Select(Bits).SelectMany(b => b));
            Assert.Equal(first.Segments.Select(s => s.isMove), again.Segments.Select(s => s.isMove));
        }
    }

    [Fact]
    public void RealIconsEndWhereAnIndependentParserSays()
    {
        int icons = 0, arcs = 0;
        foreach (var icon in IconFixture.Load())
        {
            icons++;
            IReadOnlyList<CVPathSegment> segments = Parse(icon.PathData).Segments;
            // Index of the next segment to be matched. Commands and segments do not pair one to
            // one, because an arc may give several cubics or none.
            int next = 0;
            Vector2 pen = Vector2.Zero;
            foreach (var (kind, expected) in icon.Ends)
            {
                string where = $"{icon.Name}, segment {next}, expected {kind} {expected}";
                if (kind == 'a')
                {
                    arcs++;
                    if (Close(pen, expected)) continue;               // an arc ending at the pen draws nothing
                    // Steps over the inner pieces until one ends at the expected point. A full
                    // turn in quarters has four pieces, which bounds the search; if nothing
                    // matches, the checks below report it.
                    for (int piece = 0; piece < 4 && !Close(segments[next].end, expected); piece++) next++;
                }
                Assert.True(next < segments.Count, where);
                Assert.Equal(kind == 'm', segments[next].isMove);
                Assert.True(Close(segments[next].end, expected), where + ", got " + segments[next].end);
                pen = segments[next].end;
                next++;
            }
            // Nothing may be left over, so surplus segments at the end of a path fail too.
            Assert.Equal(segments.Count, next);
        }
        // Keeps the test from passing on an empty or badly shortened fixture, where the loops
        // above would check little or nothing.
        Assert.True(icons > 250 && arcs > 1000);
    }

    /// <summary>
    /// The tolerance is relative for large coordinates and absolute below 1: 0.0024 for an expected
    /// 24, but 0.0001 for 0.2. A NaN coordinate compares as not close.
    /// </summary>
    private static bool Close(Vector2 actual, Vector2 expected)
        => Math.Abs(actual.X - expected.X) <= 1e-4f * Math.Max(1f, Math.Abs(expected.X))
        && Math.Abs(actual.Y - expected.Y) <= 1e-4f * Math.Max(1f, Math.Abs(expected.Y));
}
