using System.Collections;
using System.Reflection;
using Corvane.Engine.Logging;
using Corvane.Engine.Tasks;

namespace Corvane.Engine.SceneGraph;

/// <summary>A component with a lifecycle. Wake runs when its object first becomes live (at scene set-up, or
/// inside instantiation for an active copy); start runs once before its first update and never inside
/// instantiation; update, fixed update, late update and immediate-mode drawing run each frame while it is
/// enabled on an active object in the scene.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private readonly List<CooperativeTask> tasks = new();

    protected Behaviour() => Overrides = LifecycleOverrides.For(GetType());

    internal LifecycleOverrides Overrides { get; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    /// <summary>Enabled and on an active object in the scene: its callbacks run.</summary>
    internal bool IsOn { get; private set; }

    public bool IsActiveAndEnabled => IsOn;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Awoken && !IsDestroyed) SetOn(value && SceneObject.IsLive);
        }
    }

    internal void SetEnabledRaw(bool value) => enabled = value;

    internal void SetOn(bool on)
    {
        if (IsOn == on) return;
        IsOn = on;
        World world = SceneObject.World;
        if (on)
        {
            World.Invoke(this, LifecycleMethod.OnEnable);
            if (!Started) world.QueueStart(this);
        }
        else
        {
            World.Invoke(this, LifecycleMethod.OnDisable);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a cooperative task: it runs at once up to its first wait. The object must be active.</summary>
    public CooperativeTask StartTask(IEnumerator routine) => StartTask(routine, null);

    /// <summary>Starts the method of that name (returning <see cref="IEnumerator"/>, no parameters or one) as a task.</summary>
    public CooperativeTask StartTask(string methodName, object? argument = null)
    {
        MethodInfo? method = FindTaskMethod(methodName, argument != null);
        if (method == null)
        {
            EngineLog.Error("Cannot start task \"" + methodName + "\": " + GetType().Name + " has no such method returning IEnumerator.");
            return CooperativeTask.Finished(this, methodName);
        }
        IEnumerator routine;
        try
        {
            object?[] args = method.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { argument };
            routine = (IEnumerator)method.Invoke(this, args)!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            EngineLog.Exception(ex.InnerException);
            return CooperativeTask.Finished(this, methodName);
        }
        return StartTask(routine, methodName);
    }

    private MethodInfo? FindTaskMethod(string name, bool withArgument)
    {
        for (Type? type = GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                int count = m.GetParameters().Length;
                if (count == 0 || (count == 1 && withArgument)) return m;
            }
        }
        return null;
    }

    /// <summary>True while the behaviour is alive and its object is active in the scene: only then do its tasks run.</summary>
    internal bool CanRunTasks => !IsDestroyed && SceneObject.IsLive;

    private CooperativeTask StartTask(IEnumerator routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!CanRunTasks)
        {
            EngineLog.Error("Cannot start a task on \"" + (IsDestroyed ? "(destroyed)" : SceneObject.Name) + "\": the object is inactive or not in the scene.");
            return CooperativeTask.Finished(this, name);
        }
        var task = new CooperativeTask(this, routine, name);
        tasks.Add(task);
        SceneObject.World.Tasks.Start(task);
        return task;
    }

    internal void ForgetTask(CooperativeTask task) => tasks.Remove(task);

    public void StopTask(CooperativeTask? task)
    {
        if (task == null || task.Owner != this) return;
        SceneObject.World.Tasks.Stop(task);
    }

    /// <summary>Stops every running task started by that method name.</summary>
    public void StopTask(string methodName)
    {
        foreach (CooperativeTask task in tasks.ToArray())
        {
            if (task.Name == methodName) StopTask(task);
        }
    }

    public void StopAllTasks()
    {
        if (tasks.Count == 0) return;
        foreach (CooperativeTask task in tasks.ToArray()) SceneObject.World.Tasks.Stop(task);
        tasks.Clear();
    }
}
