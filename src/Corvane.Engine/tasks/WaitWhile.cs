namespace Corvane.Engine.Tasks;

/// <summary>Yield to resume in the first later frame in which the condition no longer holds (tested once a frame).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}
