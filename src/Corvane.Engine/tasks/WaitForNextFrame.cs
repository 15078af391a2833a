namespace Corvane.Engine.Tasks;

/// <summary>Yield to resume next frame (the same as yielding null).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}
