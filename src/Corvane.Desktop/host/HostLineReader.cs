using System.Text;

namespace Corvane.Desktop.Host;

/// <summary>Reads host lines one at a time, each at most <see cref="MaxLineLength"/> characters. A longer line is
/// read to its end and reported as too long, so the next line starts cleanly.</summary>
public sealed class HostLineReader
{
    /// <summary>Longest line taken, in characters: room for a venue of several megabytes inline.</summary>
    public const int MaxLineLength = 16 * 1024 * 1024;

    private readonly TextReader reader;
    private readonly int maxLength;
    private readonly StringBuilder line = new();

    public HostLineReader(TextReader reader, int maxLength = MaxLineLength)
    {
        this.reader = reader ?? throw new ArgumentNullException(nameof(reader));
        if (maxLength < 1) throw new ArgumentOutOfRangeException(nameof(maxLength));
        this.maxLength = maxLength;
    }

    /// <summary>Number of the line last read, from 1.</summary>
    public int LineNumber { get; private set; }

    /// <summary>Whether the line last read ended with a line break; false when the text ended inside it.</summary>
    public bool LineEnded { get; private set; }

    /// <summary>The next line without its line break, or null at the end of the text. <paramref name="tooLong"/> is
    /// set (and the line empty) when the line exceeded the limit.</summary>
    public string? ReadLine(out bool tooLong)
    {
        tooLong = false;
        line.Clear();
        int c = reader.Read();
        if (c < 0) return null;
        LineNumber++;
        while (c >= 0 && c != '\n')
        {
            if (!tooLong)
            {
                if (line.Length >= maxLength)
                {
                    tooLong = true;
                    line.Clear();
                }
                else
                {
                    line.Append((char)c);
                }
            }
            c = reader.Read();
        }
        LineEnded = c == '\n';
        if (tooLong) return "";
        if (line.Length > 0 && line[^1] == '\r') line.Length--;
        return line.ToString();
    }
}
