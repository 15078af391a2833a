namespace Corvane.Simulation.Scenarios;

/// <summary>A scenario that cannot be read or does not hold together; the message says what and where.</summary>
public sealed class ScenarioException : Exception
{
    public ScenarioException(string message) : base(message)
    {
    }

    public ScenarioException(string message, Exception inner) : base(message, inner)
    {
    }
}
