namespace Corvane.Desktop.Host;

/// <summary>Reads host lines one at a time, each at most <see cref="MaxLineLength"/> characters, and splits each into
/// its command and argument. A longer line is read to its end and reported as too long, so the next line starts
/// cleanly. The text is read in blocks and searched for line breaks a block at a time.</summary>
public sealed class HostLineReader
{
    /// <summary>Longest line taken, in characters: room for a venue of several megabytes inline.</summary>
    public const int MaxLineLength = 16 * 1024 * 1024;

    private const int BlockLength = 64 * 1024;

    private readonly TextReader reader;
    private readonly int maxLength;
    private readonly char[] block = new char[BlockLength];
    private int blockStart, blockEnd;
    private bool textEnded;
    // The line so far, when it spans blocks.
    private char[] line = new char[256];
    private int lineLength;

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

    /// <summary>The next line without its line break, split, or null at the end of the text. A line over the limit
    /// comes back blank and marked too long; one the text ended inside is marked cut off.</summary>
    public HostLine? Read()
    {
        lineLength = 0;
        bool tooLong = false, any = false;
        while (true)
        {
            if (blockStart == blockEnd && !Fill())
            {
                if (!any) return null;
                LineEnded = false;
                break;
            }
            any = true;
            ReadOnlySpan<char> rest = block.AsSpan(blockStart, blockEnd - blockStart);
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> piece = end < 0 ? rest : rest[..end];
            blockStart += end < 0 ? rest.Length : end + 1;
            if (!tooLong)
            {
                if ((long)lineLength + piece.Length > maxLength)
                {
                    tooLong = true;
                    lineLength = 0;
                }
                else
                {
                    Append(piece);
                }
            }
            if (end >= 0)
            {
                LineEnded = true;
                break;
            }
        }
        LineNumber++;
        if (tooLong) return new HostLine(LineNumber, "", null, TooLong: true, CutOff: !LineEnded);
        ReadOnlySpan<char> text = line.AsSpan(0, lineLength);
        if (text.Length > 0 && text[^1] == '\r') text = text[..^1];
        var (name, argument) = HostLine.Split(text);
        return new HostLine(LineNumber, name, argument, TooLong: false, CutOff: !LineEnded);
    }

    private bool Fill()
    {
        if (textEnded) return false;
        blockStart = 0;
        blockEnd = reader.Read(block, 0, block.Length);
        if (blockEnd > 0) return true;
        blockEnd = 0;
        textEnded = true;
        return false;
    }

    private void Append(ReadOnlySpan<char> piece)
    {
        if (lineLength + piece.Length > line.Length)
            Array.Resize(ref line, (int)Math.Min(Math.Max(2L * line.Length, lineLength + piece.Length), Array.MaxLength));
        piece.CopyTo(line.AsSpan(lineLength));
        lineLength += piece.Length;
    }
}
