/*
 * Checks the geomagnetic model against a table of test values, then its edge behaviour: the poles,
 * refused input, malformed coefficient text and decimal years. The table is a fixture that
 * FixturePath finds by climbing from the test binaries to the source tree, so it need not be
 * copied to the output folder.
 */
using System.Globalization;
using Corvane.Engine.Sensors;

namespace Corvane.Engine.Tests.Sensors;

public sealed class GeomagneticModelTests
{
    [Fact]
    public void Bundled_model_matches_every_published_test_value()
    {
        var model = GeomagneticModel.Bundled;
        Assert.Equal("WMM-2025", model.Name);
        Assert.Equal(12, model.MaxDegree);
        int rows = 0;
        foreach (string line in File.ReadLines(FixturePath("wmm2025-test-values.csv")))
        {
            if (line.StartsWith('#') || line.Trim().Length == 0) continue;
            // Columns are year, altitude in kilometres, latitude, longitude, north, east, down,
            // inclination and declination. Evaluate takes latitude first and altitude in metres,
            // hence the changed order and the factor of 1000.
            double[] v = line.Split(',').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            GeomagneticField f = model.Evaluate(v[2], v[3], v[1] * 1000.0, v[0]);
            string where = $"at {line}: got X {f.North:F3} Y {f.East:F3} Z {f.Down:F3} I {f.Inclination:F3} D {f.Declination:F3}";
            Assert.True(Math.Abs(f.North - v[4]) < 0.01 && Math.Abs(f.East - v[5]) < 0.01 && Math.Abs(f.Down - v[6]) < 0.01, where);
            Assert.True(Math.Abs(f.Inclination - v[7]) <= 0.006 && Math.Abs(f.Declination - v[8]) <= 0.006, where);
            rows++;
        }
        // Without the count, a cut-off or empty fixture would pass with few or no comparisons.
        Assert.Equal(100, rows);
    }

    [Theory]
    [InlineData(90.0)]
    [InlineData(-90.0)]
    public void Poles_give_a_finite_steep_field(double latitude)
    {
        // The cosine of the latitude vanishes at the poles, so a plain division by it would make
        // the east component and the declination infinite or NaN.
        GeomagneticField f = GeomagneticModel.Bundled.Evaluate(latitude, 0, 0, 2026.0);
        Assert.True(double.IsFinite(f.East) && double.IsFinite(f.Declination));
        Assert.True(Math.Abs(f.Inclination) > 60.0, f.ToString());
    }

    [Theory]
    [InlineData(double.NaN, 0, 0, 2026)]
    [InlineData(90.5, 0, 0, 2026)]
    [InlineData(0, double.PositiveInfinity, 0, 2026)]
    [InlineData(0, 0, double.NaN, 2026)]
    [InlineData(0, 0, 0, double.NaN)]
    public void Non_finite_or_off_the_globe_input_is_refused(double latitude, double longitude, double altitude, double year) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GeomagneticModel.Bundled.Evaluate(latitude, longitude, altitude, year));

    /// <summary>
    /// Each row breaks one rule, and the message must point to it: no text, five columns instead of
    /// six, a repeated degree and order, a gap before degree 2, an order above its degree, and a
    /// header without its year.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("2025.0 WMM-2025\n  1  0  -29351.8  0.0  12.0\n", "line 2")]
    [InlineData("2025.0 WMM-2025\n  1  0  1 0 0 0\n  1  1  1 1 0 0\n  1  1  1 1 0 0\n", "twice")]
    [InlineData("2025.0 WMM-2025\n  1  0  1 0 0 0\n  2  0  1 0 0 0\n", "degree 1 order 1 is missing")]
    [InlineData("2025.0 WMM-2025\n  1  2  1 0 0 0\n", "out of range")]
    [InlineData("WMM-2025\n  1  0  1 0 0 0\n", "line 1")]
    public void Malformed_coefficient_files_are_refused_by_line(string text, string fragment) =>
        Assert.Contains(fragment, Assert.Throws<FormatException>(() => GeomagneticModel.Parse(text)).Message);

    /// <summary>
    /// Noon on 2 July 2025 is 181 + 1.5 = 182.5 days into a year of 365, which gives exactly one
    /// half.
    /// </summary>
    [Theory]
    [InlineData("2025-01-01T00:00:00Z", 2025.0)]
    [InlineData("2025-07-02T12:00:00Z", 2025.5)]
    [InlineData("2028-07-02T00:00:00Z", 2028.5)] // leap year: 183 of 366 days
    public void Decimal_years_count_the_days_of_their_own_year(string instant, double expected) =>
        Assert.Equal(expected, GeomagneticModel.DecimalYear(DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture)), 9);

    internal static string FixturePath(string name)
    {
        // Parent is null above the root, which ends the climb and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "tests", "Corvane.Engine.Tests", "sensors", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"fixture {name} not found above {AppContext.BaseDirectory}");
    }
}
