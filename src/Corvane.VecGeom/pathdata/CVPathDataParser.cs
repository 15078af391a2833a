using System.Globalization;
using System.Numerics;
using System.Text;

namespace Corvane.VecGeom.PathData;

/// <summary>Turns SVG path data (M L H V C S Q T A Z, absolute and relative, with implicit repeats)
/// into a flat list of segments in which every drawn piece is a cubic Bézier and every pen lift is a
/// move marker. The same commands are offered as drawing operations, and the list can be written back
/// as path text using only M and C. All arithmetic is in 32-bit floats.
/// <para>Path text is outside input: a malformed number, a missing argument or a stray character never
/// reads past the text; the first error ends the call with an <see cref="ArgumentException"/> whose
/// message starts "Malformed path data at offset N" (the 0-based offset where reading stopped) and says
/// what is wrong, and every command completed before it stays. Every coordinate read is finite.</para></summary>
public sealed class CVPathDataParser
{
    private const int NumberBlock = 32; // size, and growth step, of the numbers read for one letter

    internal readonly List<CVPathSegment> segments = new();
    private Vector2 startPoint;
    private Vector2 currentPoint;
    private Vector2? lastCubicControl;
    private Vector2? lastQuadraticControl;

    /// <summary>The parsed or drawn path, in drawing order.</summary>
    public IReadOnlyList<CVPathSegment> Segments => segments;

    /// <summary>Empties the path and puts the pen back at the origin.</summary>
    public void Clear()
    {
        segments.Clear();
        startPoint = currentPoint = Vector2.Zero;
        lastCubicControl = lastQuadraticControl = null;
    }

    // ---- drawing operations ----

    public void MoveTo(Vector2 p)
    {
        segments.Add(new CVPathSegment(true, p, Vector2.Zero, Vector2.Zero));
        currentPoint = startPoint = p;
        lastCubicControl = lastQuadraticControl = null;
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));
    public void MoveToRelative(Vector2 offset) => MoveTo(currentPoint + offset);
    public void MoveToRelative(float dx, float dy) => MoveToRelative(new Vector2(dx, dy));

    public void LineTo(Vector2 p) => AddCurveSegment(currentPoint, p, p);
    public void LineTo(float x, float y) => LineTo(new Vector2(x, y));
    public void LineToRelative(Vector2 offset) => LineTo(currentPoint + offset);
    public void LineToRelative(float dx, float dy) => LineToRelative(new Vector2(dx, dy));

    public void HorizontalLineTo(float x) => LineTo(x, currentPoint.Y);
    public void HorizontalLineToRelative(float dx) => LineTo(currentPoint.X + dx, currentPoint.Y);
    public void VerticalLineTo(float y) => LineTo(currentPoint.X, y);
    public void VerticalLineToRelative(float dy) => LineTo(currentPoint.X, currentPoint.Y + dy);

    public void CurveTo(Vector2 control1, Vector2 control2, Vector2 end)
    {
        AddCurveSegment(control1, control2, end);
        lastCubicControl = control2;
    }

    public void CurveTo(float x1, float y1, float x2, float y2, float x, float y) => CurveTo(new(x1, y1), new(x2, y2), new(x, y));

    public void CurveToRelative(Vector2 control1, Vector2 control2, Vector2 end)
        => CurveTo(control1 + currentPoint, control2 + currentPoint, end + currentPoint);

    public void CurveToRelative(float x1, float y1, float x2, float y2, float x, float y) => CurveToRelative(new(x1, y1), new(x2, y2), new(x, y));

    /// <summary>A cubic whose first control is the reflection of the previous cubic's second control
    /// about the pen (the pen itself when the previous command was no cubic).</summary>
    public void SmoothCurveTo(Vector2 control2, Vector2 end)
    {
        Vector2 control1 = lastCubicControl is Vector2 last ? 2f * currentPoint - last : currentPoint;
        CurveTo(control1, control2, end);
    }

    public void SmoothCurveTo(float x2, float y2, float x, float y) => SmoothCurveTo(new(x2, y2), new(x, y));
    public void SmoothCurveToRelative(Vector2 control2, Vector2 end) => SmoothCurveTo(control2 + currentPoint, end + currentPoint);
    public void SmoothCurveToRelative(float x2, float y2, float x, float y) => SmoothCurveToRelative(new(x2, y2), new(x, y));

    /// <summary>A quadratic, stored as the equal cubic.</summary>
    public void QuadraticCurveTo(Vector2 control, Vector2 end)
    {
        const float TwoThirds = 0.6666667f;
        AddCurveSegment(currentPoint / 3f + TwoThirds * control, end / 3f + TwoThirds * control, end);
        lastQuadraticControl = control;
    }

    public void QuadraticCurveTo(float x1, float y1, float x, float y) => QuadraticCurveTo(new(x1, y1), new(x, y));
    public void QuadraticCurveToRelative(Vector2 control, Vector2 end) => QuadraticCurveTo(control + currentPoint, end + currentPoint);
    public void QuadraticCurveToRelative(float x1, float y1, float x, float y) => QuadraticCurveToRelative(new(x1, y1), new(x, y));

    /// <summary>A quadratic whose control is the reflection of the previous quadratic's control about
    /// the pen (the pen itself when the previous command was no quadratic).</summary>
    public void SmoothQuadraticCurveTo(Vector2 end)
    {
        Vector2 control = lastQuadraticControl is Vector2 last ? 2f * currentPoint - last : currentPoint;
        QuadraticCurveTo(control, end);
    }

    public void SmoothQuadraticCurveTo(float x, float y) => SmoothQuadraticCurveTo(new Vector2(x, y));
    public void SmoothQuadraticCurveToRelative(Vector2 offset) => SmoothQuadraticCurveTo(offset + currentPoint);
    public void SmoothQuadraticCurveToRelative(float dx, float dy) => SmoothQuadraticCurveToRelative(new Vector2(dx, dy));

    /// <summary>An elliptical arc from the pen to <paramref name="end"/>, as up to four cubics of a
    /// quarter turn or less. Radii too small to reach the end are scaled up just enough; negative radii
    /// count as their absolute values. A zero radius draws a straight line to the end; an end equal to
    /// the pen draws nothing.</summary>
    public void ArcTo(Vector2 radii, float rotation, bool largeArc, bool sweep, Vector2 end)
    {
        Span<Vector2> pieces = stackalloc Vector2[12];
        switch (EllipticalArcConverter.Convert(currentPoint, radii, rotation, largeArc, sweep, end, pieces, out int count))
        {
            case EllipticalArcConverter.Shape.Line:
                LineTo(end);
                break;
            case EllipticalArcConverter.Shape.Curves:
                for (int i = 0; i < count; i++) AddCurveSegment(pieces[3 * i], pieces[3 * i + 1], pieces[3 * i + 2]);
                break;
        }
    }

    public void ArcTo(float rx, float ry, float rotation, bool largeArc, bool sweep, float x, float y)
        => ArcTo(new Vector2(rx, ry), rotation, largeArc, sweep, new Vector2(x, y));

    public void ArcToRelative(Vector2 radii, float rotation, bool largeArc, bool sweep, Vector2 end)
        => ArcTo(radii, rotation, largeArc, sweep, end + currentPoint);

    public void ArcToRelative(float rx, float ry, float rotation, bool largeArc, bool sweep, float x, float y)
        => ArcToRelative(new Vector2(rx, ry), rotation, largeArc, sweep, new Vector2(x, y));

    /// <summary>A straight line back to the start of the subpath; the pen then stands there.</summary>
    public void ClosePath() => AddCurveSegment(currentPoint, startPoint, startPoint);

    private void AddCurveSegment(Vector2 control1, Vector2 control2, Vector2 end)
    {
        segments.Add(new CVPathSegment(false, end, control1, control2));
        currentPoint = end;
        lastCubicControl = lastQuadraticControl = null;
    }

    // ---- path text ----

    /// <summary>Interprets <paramref name="text"/> and appends its segments, continuing from the pen
    /// state the previous call or drawing operation left. Like any path data the text starts with a
    /// move (M or m); pairs after the first of an M (m) are lines to (lines by). A letter with no
    /// numbers adds nothing; text of white space alone adds nothing.</summary>
    /// <exception cref="ArgumentNullException">No text was passed.</exception>
    /// <exception cref="ArgumentException">"Malformed path data at offset N: …", N being the 0-based
    /// offset of the character where reading stopped: text that does not start with M or m, a stray
    /// character, an instance with too few numbers, a token that is not a number of the grammar, a
    /// number beyond the f32 range, an arc flag other than 0 or 1, or numbers after Z. The segments of
    /// the letters before the error stay, and for too few numbers also the complete instances of the
    /// failing letter; the pen stands where the last of them left it.</exception>
    public void AppendPathData(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new PathTextReader(text);
        float[] numbers = new float[NumberBlock];
        bool first = true;
        while (reader.NextCommand(out char command, out int offset))
        {
            if (first && (command | 0x20) != 'm')
                throw PathTextReader.Malformed(offset, $"path data starts with a move (M or m), not '{command}'");
            first = false;
            if ((command | 0x20) == 'z')
            {
                ClosePath();
                if (reader.HasArgument()) throw PathTextReader.Malformed(reader.Position, $"'{command}' at offset {offset} takes no numbers");
                continue;
            }
            // Every number of the letter is read before its first instance runs: a token that is no
            // number leaves nothing of this letter behind, while a missing argument keeps the
            // complete instances before it.
            int count = ReadArguments(ref reader, (command | 0x20) == 'a', ref numbers);
            int n = ArgumentCount(command);
            char letter = command;
            for (int index = 0; index < count; index += n)
            {
                if (index + n > count)
                    throw PathTextReader.Malformed(reader.Position, string.Create(CultureInfo.InvariantCulture,
                        $"'{letter}' at offset {offset} takes {n} numbers at a time; {count - index} left over"));
                Execute(command, numbers.AsSpan(index, n));
                if (command == 'M') command = 'L';
                else if (command == 'm') command = 'l';
            }
        }
    }

    /// <summary>Reads the numbers up to the next command letter into <paramref name="numbers"/>
    /// (grown by <see cref="NumberBlock"/> places when full); the fourth and fifth of every seven arc
    /// arguments are flags, read as 1 or 0.</summary>
    private static int ReadArguments(ref PathTextReader reader, bool isArc, ref float[] numbers)
    {
        int count = 0;
        while (reader.HasArgument())
        {
            if (count == numbers.Length) Array.Resize(ref numbers, count + NumberBlock);
            numbers[count] = isArc && count % 7 is 3 or 4 ? (reader.ReadFlag() ? 1f : 0f) : reader.ReadNumber();
            count++;
        }
        return count;
    }

    private static int ArgumentCount(char command) => (command | 0x20) switch
    {
        'a' => 7,
        'c' => 6,
        'h' or 'v' => 1,
        'q' or 's' => 4,
        _ => 2, // l, m, t
    };

    private void Execute(char command, ReadOnlySpan<float> a)
    {
        switch (command)
        {
            case 'M': MoveTo(a[0], a[1]); break;
            case 'm': MoveToRelative(a[0], a[1]); break;
            case 'L': LineTo(a[0], a[1]); break;
            case 'l': LineTo(a[0] + currentPoint.X, a[1] + currentPoint.Y); break;
            case 'H': LineTo(a[0], currentPoint.Y); break;
            case 'h': LineTo(a[0] + currentPoint.X, currentPoint.Y); break;
            case 'V': LineTo(currentPoint.X, a[0]); break;
            case 'v': LineTo(currentPoint.X, a[0] + currentPoint.Y); break;
            case 'C': CurveTo(a[0], a[1], a[2], a[3], a[4], a[5]); break;
            case 'c': CurveToRelative(a[0], a[1], a[2], a[3], a[4], a[5]); break;
            case 'S': SmoothCurveTo(a[0], a[1], a[2], a[3]); break;
            case 's': SmoothCurveToRelative(a[0], a[1], a[2], a[3]); break;
            case 'Q': QuadraticCurveTo(a[0], a[1], a[2], a[3]); break;
            case 'q': QuadraticCurveToRelative(a[0], a[1], a[2], a[3]); break;
            case 'T': SmoothQuadraticCurveTo(a[0], a[1]); break;
            case 't': SmoothQuadraticCurveToRelative(a[0], a[1]); break;
            case 'A': ArcTo(a[0], a[1], a[2], a[3] > 0, a[4] > 0, a[5], a[6]); break;
            case 'a': ArcToRelative(a[0], a[1], a[2], a[3] > 0, a[4] > 0, a[5], a[6]); break;
        }
    }

    /// <summary>The whole path as text with M and C only, each segment followed by one space
    /// ("M 1 2 C 1 2, 3 4, 3 4 "). Numbers are written in the invariant culture with the shortest
    /// digits that read back to the same f32 and a lower-case exponent (or none), so reading the text
    /// again gives every finite segment bit for bit.</summary>
    public string ToPathData()
    {
        var text = new StringBuilder(segments.Count * 40);
        Span<char> number = stackalloc char[32];
        foreach (CVPathSegment s in segments)
        {
            if (s.isMove)
            {
                text.Append("M ");
                AppendNumber(text, s.end.X, number).Append(' ');
                AppendNumber(text, s.end.Y, number);
            }
            else
            {
                text.Append("C ");
                AppendNumber(text, s.control1.X, number).Append(' ');
                AppendNumber(text, s.control1.Y, number).Append(", ");
                AppendNumber(text, s.control2.X, number).Append(' ');
                AppendNumber(text, s.control2.Y, number).Append(", ");
                AppendNumber(text, s.end.X, number).Append(' ');
                AppendNumber(text, s.end.Y, number);
            }
            text.Append(' ');
        }
        return text.ToString();
    }

    private static StringBuilder AppendNumber(StringBuilder text, float value, Span<char> scratch)
    {
        value.TryFormat(scratch, out int written, "R", CultureInfo.InvariantCulture);
        for (int i = 0; i < written; i++)
            if (scratch[i] == 'E') scratch[i] = 'e';
        return text.Append(scratch[..written]);
    }
}
