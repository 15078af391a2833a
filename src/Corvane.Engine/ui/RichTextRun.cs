namespace Corvane.Engine.UI;

/// <summary>A piece of text drawn at one size (canvas units).</summary>
public readonly record struct RichTextRun(string Text, float Size);
