namespace Corvane.Engine.Text;

/// <summary>A component showing one text: a label in the scene or on the interface. Code that only sets the words
/// (localisation, prompts) works through this, whichever kind of label the scene holds.</summary>
public interface ITextLabel
{
    /// <summary>The text shown; null reads as empty.</summary>
    string Text { get; set; }
}
