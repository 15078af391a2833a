namespace Corvane.Engine.SceneGraph;

/// <summary>The callbacks the frame loop calls on behaviours.</summary>
internal enum LifecycleMethod
{
    Awake,
    OnEnable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnGUI,
    OnDisable,
    OnDestroy,
}
