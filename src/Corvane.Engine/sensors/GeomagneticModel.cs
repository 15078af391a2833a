using System.Globalization;

namespace Corvane.Engine.Sensors;

/// <summary>A spherical-harmonic model of the Earth's main magnetic field in the layout of the World Magnetic Model:
/// Gauss coefficients g, h (nT) at an epoch with their yearly secular variation, evaluated at a geodetic latitude,
/// longitude and height on the WGS-84 ellipsoid and a decimal year. <see cref="Bundled"/> is the World Magnetic Model
/// 2025 that ships with the engine. Dates outside the model's five years are extrapolated along the secular variation,
/// as receivers do; the error grows with the distance from the epoch.</summary>
public sealed class GeomagneticModel
{
    private const double ReferenceRadiusKilometres = 6371.2;
    private const double SemiMajorAxisKilometres = 6378.137; // WGS-84
    private const double Flattening = 1.0 / 298.257223563; // WGS-84
    private const double EccentricitySquared = Flattening * (2.0 - Flattening);
    // The east component divides by the cosine of the latitude; a pole is taken a hair away from itself, where the
    // field is still finite (each term of order m carries m powers of that cosine) and the declination is its limit.
    private const double PoleLatitudeLimit = 90.0 - 1e-7;
    private const string BundledResourceName = "Corvane.Engine.geomagnetic.WMM.COF";

    private static readonly Lazy<GeomagneticModel> BundledModel = new(LoadBundled);

    private readonly double[] g;
    private readonly double[] h;
    private readonly double[] gPerYear;
    private readonly double[] hPerYear;
    private readonly double[] schmidt;

    private GeomagneticModel(string name, double epoch, int maxDegree, double[] g, double[] h, double[] gPerYear, double[] hPerYear)
    {
        Name = name;
        Epoch = epoch;
        MaxDegree = maxDegree;
        this.g = g;
        this.h = h;
        this.gPerYear = gPerYear;
        this.hPerYear = hPerYear;
        schmidt = new double[g.Length];
        for (int n = 0; n <= maxDegree; n++)
        for (int m = 0; m <= n; m++)
            schmidt[Index(n, m)] = m == 0 ? 1.0 : Math.Sqrt(2.0 * Factorial(n - m) / Factorial(n + m));
    }

    /// <summary>The World Magnetic Model 2025 shipped with the engine.</summary>
    public static GeomagneticModel Bundled => BundledModel.Value;

    /// <summary>The model's name from its file ("WMM-2025").</summary>
    public string Name { get; }

    /// <summary>Decimal year of the coefficients; the secular variation runs from here.</summary>
    public double Epoch { get; }

    /// <summary>Highest degree (and order) of the expansion.</summary>
    public int MaxDegree { get; }

    /// <summary>Reads a coefficient file: a header line "epoch name [release date]", then one line "n m g h dg dh" per
    /// degree n ≥ 1 and order 0 ≤ m ≤ n, every pair up to the highest degree exactly once, ended by a line of nines or
    /// the end of the text. Numbers in the invariant culture.</summary>
    /// <exception cref="FormatException">The text is not such a file; the message names the line.</exception>
    public static GeomagneticModel Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        int first = Array.FindIndex(lines, l => l.Trim().Length > 0);
        if (first < 0) throw new FormatException("the coefficient file is empty");
        string[] header = Fields(lines[first]);
        if (header.Length < 2 || !TryNumber(header[0], out double epoch))
            throw new FormatException($"line {first + 1}: the header must start with the epoch and the model name");

        var rows = new List<(int Line, int N, int M, double G, double H, double GPerYear, double HPerYear)>();
        for (int i = first + 1; i < lines.Length; i++)
        {
            string[] f = Fields(lines[i]);
            if (f.Length == 0) continue;
            if (f[0].StartsWith("9999", StringComparison.Ordinal)) break;
            if (f.Length != 6 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
                || !TryNumber(f[2], out double cg) || !TryNumber(f[3], out double ch)
                || !TryNumber(f[4], out double dg) || !TryNumber(f[5], out double dh))
                throw new FormatException($"line {i + 1}: expected \"n m g h dg dh\" with finite numbers");
            if (n < 1 || n > 60 || m > n)
                throw new FormatException($"line {i + 1}: degree {n} and order {m} are out of range");
            rows.Add((i + 1, n, m, cg, ch, dg, dh));
        }
        if (rows.Count == 0) throw new FormatException("the coefficient file has no coefficients");

        int maxDegree = rows.Max(r => r.N);
        int count = Index(maxDegree, maxDegree) + 1;
        double[] g = new double[count], h = new double[count], gy = new double[count], hy = new double[count];
        bool[] seen = new bool[count];
        foreach (var r in rows)
        {
            int k = Index(r.N, r.M);
            if (seen[k]) throw new FormatException($"line {r.Line}: degree {r.N} order {r.M} appears twice");
            seen[k] = true;
            (g[k], h[k], gy[k], hy[k]) = (r.G, r.H, r.GPerYear, r.HPerYear);
        }
        for (int n = 1; n <= maxDegree; n++)
        for (int m = 0; m <= n; m++)
            if (!seen[Index(n, m)])
                throw new FormatException($"degree {n} order {m} is missing from the coefficient file");
        return new GeomagneticModel(header[1], epoch, maxDegree, g, h, gy, hy);
    }

    /// <summary>The field at a geodetic <paramref name="latitude"/> and <paramref name="longitude"/> (degrees),
    /// <paramref name="altitudeMetres"/> above the WGS-84 ellipsoid, at <paramref name="decimalYear"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value is not finite, or the latitude lies outside ±90°.</exception>
    public GeomagneticField Evaluate(double latitude, double longitude, double altitudeMetres, double decimalYear)
    {
        if (!double.IsFinite(latitude) || latitude < -90.0 || latitude > 90.0)
            throw new ArgumentOutOfRangeException(nameof(latitude), latitude, "latitude must be a finite number of degrees in -90..90");
        if (!double.IsFinite(longitude))
            throw new ArgumentOutOfRangeException(nameof(longitude), longitude, "longitude must be finite");
        if (!double.IsFinite(altitudeMetres))
            throw new ArgumentOutOfRangeException(nameof(altitudeMetres), altitudeMetres, "altitude must be finite");
        if (!double.IsFinite(decimalYear))
            throw new ArgumentOutOfRangeException(nameof(decimalYear), decimalYear, "the date must be finite");

        // Geodetic to geocentric spherical coordinates on the WGS-84 ellipsoid.
        double phi = Math.Clamp(latitude, -PoleLatitudeLimit, PoleLatitudeLimit) * (Math.PI / 180.0);
        double lambda = longitude * (Math.PI / 180.0);
        double heightKilometres = altitudeMetres / 1000.0;
        double sinPhi = Math.Sin(phi), cosPhi = Math.Cos(phi);
        double primeVerticalRadius = SemiMajorAxisKilometres / Math.Sqrt(1.0 - EccentricitySquared * sinPhi * sinPhi);
        double p = (primeVerticalRadius + heightKilometres) * cosPhi;
        double z = (primeVerticalRadius * (1.0 - EccentricitySquared) + heightKilometres) * sinPhi;
        double r = Math.Sqrt(p * p + z * z);
        double geocentricLatitude = Math.Asin(z / r);

        // Colatitude θ: cos θ = sin(geocentric latitude), sin θ = cos(geocentric latitude).
        double cosTheta = Math.Sin(geocentricLatitude), sinTheta = Math.Cos(geocentricLatitude);
        int size = MaxDegree + 1;
        var legendre = new double[size, size];
        var legendreByTheta = new double[size, size];
        FillLegendre(cosTheta, sinTheta, legendre, legendreByTheta);

        var cosMLambda = new double[size];
        var sinMLambda = new double[size];
        for (int m = 0; m <= MaxDegree; m++)
        {
            cosMLambda[m] = Math.Cos(m * lambda);
            sinMLambda[m] = Math.Sin(m * lambda);
        }

        double years = decimalYear - Epoch;
        double north = 0.0, east = 0.0, down = 0.0;
        double ratio = ReferenceRadiusKilometres / r;
        double radialPower = ratio * ratio; // (a/r)^(n+2), starting at n = 0
        for (int n = 1; n <= MaxDegree; n++)
        {
            radialPower *= ratio;
            double sumNorth = 0.0, sumEast = 0.0, sumDown = 0.0;
            for (int m = 0; m <= n; m++)
            {
                int k = Index(n, m);
                double gnm = g[k] + years * gPerYear[k];
                double hnm = h[k] + years * hPerYear[k];
                double cosMl = cosMLambda[m], sinMl = sinMLambda[m];
                double s = schmidt[k];
                double wave = gnm * cosMl + hnm * sinMl;
                sumNorth += wave * s * legendreByTheta[n, m];
                sumEast += m * (gnm * sinMl - hnm * cosMl) * s * legendre[n, m];
                sumDown += wave * s * legendre[n, m];
            }
            north += radialPower * sumNorth;
            east += radialPower * sumEast;
            down -= (n + 1) * radialPower * sumDown;
        }
        east /= sinTheta;

        // Turn the geocentric north and down onto the ellipsoid's normal.
        double tilt = geocentricLatitude - phi;
        double geodeticNorth = north * Math.Cos(tilt) - down * Math.Sin(tilt);
        double geodeticDown = north * Math.Sin(tilt) + down * Math.Cos(tilt);
        return new GeomagneticField(geodeticNorth, east, geodeticDown);
    }

    /// <summary>The decimal year of an instant (2025.5 is the middle of 2025, leap years counted).</summary>
    public static double DecimalYear(DateTimeOffset time)
    {
        DateTime utc = time.UtcDateTime;
        var start = new DateTime(utc.Year, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        double yearLength = (start.AddYears(1) - start).TotalDays;
        return utc.Year + (utc - start).TotalDays / yearLength;
    }

    /// <summary>The decimal year of a Unix time in milliseconds.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The time lies outside the years 1 to 9999.</exception>
    public static double DecimalYearFromUnixMilliseconds(long unixMilliseconds) =>
        DecimalYear(DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds));

    /// <summary>Associated Legendre functions of cos θ without the Condon–Shortley phase, and their θ derivatives, by the
    /// three-term recurrence in degree; the Schmidt semi-normalisation is applied per term by the caller.</summary>
    private void FillLegendre(double cosTheta, double sinTheta, double[,] value, double[,] byTheta)
    {
        value[0, 0] = 1.0;
        byTheta[0, 0] = 0.0;
        for (int m = 0; m <= MaxDegree; m++)
        {
            if (m > 0)
            {
                value[m, m] = (2 * m - 1) * sinTheta * value[m - 1, m - 1];
                byTheta[m, m] = (2 * m - 1) * (cosTheta * value[m - 1, m - 1] + sinTheta * byTheta[m - 1, m - 1]);
            }
            for (int n = m + 1; n <= MaxDegree; n++)
            {
                double before = n - 2 >= m ? value[n - 2, m] : 0.0;
                double beforeByTheta = n - 2 >= m ? byTheta[n - 2, m] : 0.0;
                value[n, m] = ((2 * n - 1) * cosTheta * value[n - 1, m] - (n + m - 1) * before) / (n - m);
                byTheta[n, m] = ((2 * n - 1) * (cosTheta * byTheta[n - 1, m] - sinTheta * value[n - 1, m])
                                 - (n + m - 1) * beforeByTheta) / (n - m);
            }
        }
    }

    private static int Index(int n, int m) => n * (n + 1) / 2 + m;

    private static double Factorial(int n)
    {
        double f = 1.0;
        for (int i = 2; i <= n; i++) f *= i;
        return f;
    }

    private static string[] Fields(string line) => line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static GeomagneticModel LoadBundled()
    {
        using Stream stream = typeof(GeomagneticModel).Assembly.GetManifestResourceStream(BundledResourceName)
            ?? throw new InvalidOperationException("the engine's geomagnetic coefficient file is missing");
        using var reader = new StreamReader(stream, System.Text.Encoding.ASCII);
        return Parse(reader.ReadToEnd());
    }
}
