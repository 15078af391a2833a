namespace Corvane.Engine.Tests.Sensors;

/// <summary>A clock that always reads one instant.</summary>
internal sealed class FixedTimeSource(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
