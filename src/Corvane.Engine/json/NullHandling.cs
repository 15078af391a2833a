namespace Corvane.Engine.Json;

/// <summary>What the JSON reader does with a null value.</summary>
public enum NullHandling
{
    /// <summary>A null member leaves the field at its default; a null list entry stays null.</summary>
    Ignore,

    /// <summary>Any null in the text fails the read.</summary>
    Fail,
}
