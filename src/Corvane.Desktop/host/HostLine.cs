namespace Corvane.Desktop.Host;

/// <summary>One line as it came from a host source: its number (from 1), its command <see cref="Name"/> and
/// <see cref="Argument"/> (the trimmed line split at its first space or tab; the argument trimmed, null when there is
/// none; the name empty for a blank line), whether it was too long to take (it is then blank), and whether the input
/// ended inside it, before its line break (it is then refused). A source splits the line as it reads it, so the
/// argument (a venue may be megabytes) is copied once, on the reading side, and never again on the main thread.</summary>
public readonly record struct HostLine(int Number, string Name, string? Argument, bool TooLong, bool CutOff = false)
{
    /// <summary>Whether the line holds nothing but white space.</summary>
    public bool IsBlank => Name.Length == 0;

    /// <summary>The line <paramref name="text"/> split as a source splits it.</summary>
    public static HostLine Parse(int number, string text, bool tooLong = false, bool cutOff = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var (name, argument) = Split(text);
        return new HostLine(number, name, argument, tooLong, cutOff);
    }

    /// <summary>The command name and argument of a line's text.</summary>
    public static (string Name, string? Argument) Split(ReadOnlySpan<char> text)
    {
        text = text.Trim();
        int space = text.IndexOfAny(' ', '\t');
        if (space < 0) return (text.ToString(), null);
        return (text[..space].ToString(), text[(space + 1)..].Trim().ToString());
    }
}
