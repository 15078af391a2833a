/*
 * Records how often each per-frame callback has run and the last Clock.Current.DeltaTime read
 * during the fixed and the ordinary update, so a test can compare the call counts and the delta
 * the clock shows in each phase.
 */
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;

namespace Corvane.Engine.Tests.Scene;

/// <summary>Counts the per-frame callbacks and keeps the delta each saw.</summary>
public class StepCounter : Behaviour
{
    public int Fixed;
    public int Updates;
    public int Late;
    public int Gui;
    public float FixedDelta;
    public float UpdateDelta;

    protected internal override void FixedUpdate()
    {
        Fixed++;
        FixedDelta = Clock.Current.DeltaTime;
    }

    protected internal override void Update()
    {
        Updates++;
        UpdateDelta = Clock.Current.DeltaTime;
    }

    protected internal override void LateUpdate() => Late++;
    protected internal override void OnGUI() => Gui++;
}
