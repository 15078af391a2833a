namespace Corvane.Desktop.Host;

/// <summary>One line as it came from a host source: its number (from 1), its text, and whether it was too long to
/// take (its text is then empty).</summary>
public readonly record struct HostLine(int Number, string Text, bool TooLong);
