namespace Corvane.Desktop.Host;

/// <summary>One line as it came from a host source: its number (from 1), its text, whether it was too long to take
/// (its text is then empty), and whether the input ended inside it, before its line break (it is then refused).</summary>
public readonly record struct HostLine(int Number, string Text, bool TooLong, bool CutOff = false);
