/*
 * Pins the conventions of the engine's vectors, rotations, matrices, colours and scalar helpers,
 * which other code depends on. Turning by 90 degrees about y takes +z to +x, Euler angles apply z
 * first, then x, then y, and matrices multiply column vectors. Many tests cover degenerate input
 * such as zero vectors, parallel directions or unreadable text, where a finite, defined result is
 * expected. Near compares vectors within a tolerance.
 */
using System.Globalization;
using Corvane.Engine.Maths;

namespace Corvane.Engine.Tests.Maths;

public class EngineMathsTests
{
    /// <summary>
    /// Compares by the length of the difference. The message shows five decimals, since the default
    /// text has one and could print two different vectors alike.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True((expected - actual).Magnitude < tolerance, "expected " + expected.ToString("F5", System.Globalization.CultureInfo.InvariantCulture) + " got " + actual.ToString("F5", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Each row holds the three angles in degrees, the vector to turn and the result. In the
    /// fourth, -90 about y takes +z to -x and +x to +z, so (2, 3, 5) becomes (-5, 3, 2).
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3> EulerCases => new()
    {
        { 0, 90, 0, new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { 90, 0, 0, new Vector3(0, 0, 1), new Vector3(0, -1, 0) },
        { 0, 0, 90, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { 0, -90, 0, new Vector3(2, 3, 5), new Vector3(-5, 3, 2) },
        // z first, then x, then y: z 90 takes +x to +y, x 90 takes +y to +z, y 90 takes +z to +x.
        { 90, 90, 90, new Vector3(1, 0, 0), new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerTurnsVectorsAsTheFrameSays(float x, float y, float z, Vector3 input, Vector3 expected) =>
        Near(expected, Quaternion.Euler(x, y, z) * input);

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, -45)]
    [InlineData(0, 0, 0)]
    [InlineData(89, 10, 0)]
    [InlineData(90, 45, 0)]
    [InlineData(270, 300, 15)]
    public void EulerAnglesReadBackInRangeAndRebuildTheSameRotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.EulerAngles;
        // Negative angles must come back as their positive equal, and 360 itself must read as 0.
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Compares rotations and not angles, because at x 90 or 270 different y and z values
        // describe the same rotation.
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(e)) < 0.05f, "read back " + e);
    }

    [Fact]
    public void NormalisingVectorsOfLength1e5OrLessGivesZero()
    {
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0, 0).Normalized);
        // The limit itself still counts as zero; twice that length is normalised.
        Assert.Equal(Vector3.Zero, new Vector3(1e-5f, 0, 0).Normalized);
        Near(new Vector3(1, 0, 0), new Vector3(2e-5f, 0, 0).Normalized);
        Assert.Equal(Vector2.Zero, new Vector2(0, 1e-6f).Normalized);
    }

    [Fact]
    public void AngleAndEqualityFollowTheEngineRules()
    {
        Assert.Equal(90f, Vector3.Angle(Vector3.Forward, Vector3.Right), 3);
        // A zero vector has no direction, and the angle is defined as 0 instead of NaN.
        Assert.Equal(0f, Vector3.Angle(Vector3.Zero, Vector3.Right));
        // Equality allows for rounding: a difference of a millionth is equal, one of a thousandth
        // is not.
        Assert.True(new Vector3(1, 2, 3) == new Vector3(1, 2, 3.000001f));
        Assert.False(new Vector3(1, 2, 3) == new Vector3(1, 2, 3.001f));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void VectorTextIsInvariant(string culture)
    {
        // The culture is restored in the finally block, so a failed assertion cannot leave it
        // changed for later code.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German text uses a decimal comma, which would show up in any call that formats with
            // the current culture.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("(5.0, 0.0, 10.0)", new Vector3(5, 0, 10).ToString());
            Assert.Equal("(0.5, -1.3)", new Vector2(0.5f, -1.26f).ToString());
            // Values that round to zero lose their minus sign, so neither -0 nor -0.01 prints as
            // -0.0.
            Assert.Equal("(0.0, 0.0, -0.1)", new Vector3(-0f, -0.01f, -0.06f).ToString());
            Assert.Equal("(0.0, 90.0, 0.0)", Quaternion.Euler(0, 90, 0).EulerAngles.ToString());
            Assert.True(ColorUtility.TryParseHtmlString("#FF8000", out Color c));
            Assert.Equal("FF8000", ColorUtility.ToHtmlStringRGB(c));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void LookRotationFallsBackToFiniteRotations()
    {
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero, Vector3.Up));
        // These directions are parallel to the up vector, so their cross product is zero and gives
        // no sideways axis; a fallback must still aim the rotation forward.
        foreach (Vector3 forward in new[] { Vector3.Up, Vector3.Down, new Vector3(0, 5, 0) })
        {
            Quaternion q = Quaternion.LookRotation(forward, Vector3.Up);
            Assert.True(q.IsFinite);
            Near(forward.Normalized, q * Vector3.Forward);
        }
        Quaternion look = Quaternion.LookRotation(new Vector3(1, 0, 0), Vector3.Up);
        Near(new Vector3(1, 0, 0), look * Vector3.Forward);
        Near(Vector3.Up, look * Vector3.Up);
    }

    /// <summary>
    /// The pairs with Back and Left are opposite directions, where the turning axis is not unique
    /// and must be chosen. The last pair needs no turn at all.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.Forward, Vector3.Right },
        { Vector3.Up, new Vector3(1, 1, 0) },
        { Vector3.Forward, Vector3.Back },
        { Vector3.Right, Vector3.Left },
        { new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotationTakesOneDirectionToTheOther(Vector3 from, Vector3 to) =>
        Near(to.Normalized, Quaternion.FromToRotation(from, to) * from.Normalized);

    [Fact]
    public void MatricesAreColumnVectorTrsWithTranslationInColumnThree()
    {
        var t = new Vector3(1, 2, 3);
        Quaternion r = Quaternion.Euler(0, 90, 0);
        var s = new Vector3(2, 2, 2);
        Matrix4x4 m = Matrix4x4.TRS(t, r, s);
        // The first index is the row and the second the column.
        Assert.Equal(1f, m[0, 3]);
        Assert.Equal(2f, m[1, 3]);
        Assert.Equal(3f, m[2, 3]);
        // scale, then rotate, then translate
        Near(new Vector3(3, 2, 3), m.MultiplyPoint3x4(new Vector3(0, 0, 1)));
        // The check above traces (0, 0, 1): scaled to (0, 0, 2), turned to (2, 0, 0), moved to (3,
        // 2, 3). The inverse must undo all three.
        Near(new Vector3(0, 0, 1), m.Inverse.MultiplyPoint3x4(new Vector3(3, 2, 3)));
        // MultiplyVector leaves out the translation, as a direction has no position.
        Near(new Vector3(2, 0, 0), m.MultiplyVector(new Vector3(0, 0, 1)));
        // Scaling by 2 along three axes multiplies volume by 8; rotation and translation leave it
        // alone.
        Assert.Equal(8f, m.Determinant, 3);
        // Read from right to left, as the rightmost matrix acts on the vector first.
        Matrix4x4 product = Matrix4x4.Translate(t) * Matrix4x4.Rotate(r) * Matrix4x4.Scale(s);
        for (int i = 0; i < 16; i++) Assert.Equal(m[i], product[i], 5);
    }

    [Fact]
    public void MultiplyPointDividesByW()
    {
        Matrix4x4 m = Matrix4x4.Identity;
        // Makes w equal to 2, so MultiplyPoint halves the result while MultiplyPoint3x4 ignores
        // the bottom row.
        m[3, 3] = 2f;
        Near(new Vector3(0.5f, 1, 1.5f), m.MultiplyPoint(new Vector3(1, 2, 3)));
        Near(new Vector3(1, 2, 3), m.MultiplyPoint3x4(new Vector3(1, 2, 3)));
    }

    /// <summary>
    /// Short forms double each digit, so 8 becomes 88, which is 136, and a fourth digit is the
    /// alpha. Hex digits need the leading #, and five of them are refused. A refused text gives a
    /// colour of all zeros.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f, true)]
    [InlineData("#ff800080", 1f, 128 / 255f, 0f, 128 / 255f, true)]
    [InlineData("#F80", 1f, 136 / 255f, 0f, 1f, true)]
    [InlineData("red", 1f, 0f, 0f, 1f, true)]
    [InlineData("", 0f, 0f, 0f, 0f, false)]
    [InlineData("#GG0000", 0f, 0f, 0f, 0f, false)]
    [InlineData("FF8000", 0f, 0f, 0f, 0f, false)]
    [InlineData("#FF80", 1f, 1f, 136 / 255f, 0f, true)]
    [InlineData("#FF800", 0f, 0f, 0f, 0f, false)]
    public void HtmlColourText(string text, float r, float g, float b, float a, bool ok)
    {
        Assert.Equal(ok, ColorUtility.TryParseHtmlString(text, out Color c));
        Assert.True(c == new Color(r, g, b, a), text + " gave " + c);
    }

    [Fact]
    public void ScalarHelpers()
    {
        // From 5 to 355 the short way is 10 back, not 350 forward; the sign gives the direction.
        Assert.Equal(-10f, MathUtil.DeltaAngle(5, 355));
        Assert.Equal(20f, MathUtil.DeltaAngle(350, 10));
        Assert.Equal(0.5f, MathUtil.Repeat(2.5f, 1f), 5);
        // A negative value wraps up into the range, where the % operator would leave it at -1.
        Assert.Equal(359f, MathUtil.Repeat(-1f, 360f), 4);
        float velocity = 0f;
        float x = 0f;
        // The velocity carries over from call to call. 200 steps of 1/60 s are about 3.3 s, eleven
        // times the smoothing time, so the value is almost at 10 and must not have passed it.
        for (int i = 0; i < 200; i++) x = MathUtil.SmoothDamp(x, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
        Assert.InRange(x, 9.99f, 10f);
    }
}
