namespace Corvane.View.Demo;

/// <summary>Told by <see cref="Movement"/> when a walk starts and when it ends.</summary>
public interface MovementListener
{
    void OnStart();
    void OnStop();
}
