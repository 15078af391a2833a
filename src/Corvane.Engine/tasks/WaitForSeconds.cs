namespace Corvane.Engine.Tasks;

/// <summary>Yield to resume once this many seconds of engine time have passed (never in the same frame).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
