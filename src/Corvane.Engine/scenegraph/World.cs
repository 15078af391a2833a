using Corvane.Engine.Collision;
using Corvane.Engine.Gui;
using Corvane.Engine.Layering;
using Corvane.Engine.Logging;
using Corvane.Engine.Rendering;
using Corvane.Engine.Timing;
using TaskScheduler = Corvane.Engine.Tasks.TaskScheduler;

namespace Corvane.Engine.SceneGraph;

/// <summary>One running scene: its root objects, clock, layers, log and frame loop. A window, a test or a
/// benchmark steps it one frame at a time with <see cref="Step()"/>.</summary>
public sealed class World
{
    // The current world of this flow of work: the window's loop or a test, and the worker tasks they start. A flow that
    // made no world sees none, so two worlds side by side never reach into each other.
    private static readonly AsyncLocal<World?> current = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<PendingDestroy> pendingDestroys = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private bool behavioursDirty;
    private bool deferRootRemoval;
    private bool rootsHoldDestroyed;
    private bool reloadRequested;

    /// <summary>Makes a world and makes it current.</summary>
    public World()
    {
        Tasks = new TaskScheduler(this);
        MakeCurrent();
        // The vector-path library knows no engine; its traces (written only when a class's verbose
        // switch is on) go to the log of whichever world is current.
        Corvane.VecGeom.Diagnostics.LibraryLog.Trace ??= text => EngineLog.Log(text);
    }

    /// <summary>The world that new objects join and the static services use.</summary>
    public static World Current => CurrentOrNull ?? throw new InvalidOperationException("No world has been made yet: create a World first.");

    internal static World? CurrentOrNull => current.Value;

    /// <summary>This world's instance of a platform service's state (input, screen, settings, interface pointer, ...),
    /// made on first use. Everything a running view holds lives in its world this way, so a new world starts from
    /// nothing and two worlds never share state; the services' static members forward to the current world's.</summary>
    public T Service<T>() where T : class, new()
    {
        lock (services)
        {
            if (!services.TryGetValue(typeof(T), out object? service)) services[typeof(T)] = service = new T();
            return (T)service;
        }
    }

    public Clock Clock { get; } = new();
    public LayerTable Layers { get; } = new();
    public EngineLog Log { get; } = new();
    internal TaskScheduler Tasks { get; }

    /// <summary>True while <see cref="Step()"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The scene's root objects in sibling order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal List<SceneObject> Roots => roots;

    /// <summary>Every camera made in this world (templates' too), in the order they were made; destroyed ones
    /// drop out at the end of a frame.</summary>
    internal List<Camera> Cameras { get; } = new();

    /// <summary>Every collider made in this world, as <see cref="Cameras"/>.</summary>
    internal List<Collider> Colliders { get; } = new();

    public void MakeCurrent()
    {
        current.Value = this;
    }

    /// <summary>Builds the scene's objects; <see cref="ReloadScene"/> calls it again after clearing the scene.
    /// The window sets it to its scene set-up.</summary>
    public Action<World>? SceneLoader { get; set; }

    /// <summary>True once something asked the application to end (the window then closes).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the application to end after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Loads the scene again at the end of this frame (or of the next one, when called between frames):
    /// every object in the scene is destroyed (disable and destroy callbacks run), waiting starts and destroys are
    /// dropped, then <see cref="SceneLoader"/> builds the scene anew. The clock runs on.</summary>
    public void ReloadScene() => reloadRequested = true;

    /// <summary>Destroys every object in the scene at once and calls <see cref="SceneLoader"/>.</summary>
    public void LoadSceneNow()
    {
        MakeCurrent();
        reloadRequested = false;
        DestroyBatch(roots.ToArray());
        pendingDestroys.Clear();
        pendingStarts.Clear();
        DropDestroyed();
        try
        {
            SceneLoader?.Invoke(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    /// <summary>Runs one frame: starts pending since the last frame, the fixed steps the accumulated time
    /// calls for, updates, task resumption, late updates, immediate-mode drawing, then the destroys deferred to
    /// the end of the frame, and finally the starts of objects made during the frame (so they are started before
    /// they are first drawn). An exception in any callback is logged and the frame goes on.</summary>
    public void Step()
    {
        MakeCurrent();
        InFrame = true;
        try
        {
            Clock.BeginFrame();
            RunPendingStarts();
            while (Clock.FixedAccumulator >= Clock.FixedDeltaTime && Clock.FixedDeltaTime > 0f)
            {
                Clock.FixedAccumulator -= Clock.FixedDeltaTime;
                Clock.EnterFixedStep();
                try
                {
                    Dispatch(LifecycleMethod.FixedUpdate);
                }
                finally
                {
                    Clock.LeaveFixedStep();
                }
            }
            RunPosted();
            Dispatch(LifecycleMethod.Update);
            Tasks.ResumeAll();
            Dispatch(LifecycleMethod.LateUpdate);
            ImmediateGui.BeginPass();
            Dispatch(LifecycleMethod.OnGUI);
            ImmediateGui.EndPass();
            RunPendingDestroys();
            if (reloadRequested) LoadSceneNow();
            RunPendingStarts();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Queues work from any thread (a loader's or decoder's worker) to run on the main thread in the next
    /// frame, after the fixed steps and before the updates, so a task waiting on its result resumes in that frame.
    /// An exception in the work is logged and the frame goes on.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        posted.Enqueue(work);
    }

    private void RunPosted()
    {
        // Only what was queued before this pass: work that posts more runs in the next frame.
        for (int count = posted.Count; count > 0 && posted.TryDequeue(out Action? work); count--)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of engine time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        double end = Clock.TimeAsDouble + seconds - 1e-6;
        while (Clock.TimeAsDouble < end) Step();
    }

    /// <summary>Runs the start of every behaviour that is enabled and has not started yet. The frame loop calls
    /// it; a renderer that draws objects made outside a frame calls it before drawing.</summary>
    public void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            Behaviour[] batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            foreach (Behaviour b in batch)
            {
                b.StartQueued = false;
                if (b.IsDestroyed || b.Started || !b.IsOn) continue;
                b.Started = true;
                Invoke(b, LifecycleMethod.Start);
            }
        }
    }

    private void Dispatch(LifecycleMethod method)
    {
        int count = behaviours.Count;
        for (int i = 0; i < count && i < behaviours.Count; i++)
        {
            Behaviour b = behaviours[i];
            if (!b.Started || !b.IsOn || b.IsDestroyed) continue;
            if (!b.Overrides.Has(method)) continue;
            Invoke(b, method);
        }
    }

    internal static void Invoke(Behaviour b, LifecycleMethod method)
    {
        try
        {
            switch (method)
            {
                case LifecycleMethod.Awake: b.Awake(); break;
                case LifecycleMethod.OnEnable: b.OnEnable(); break;
                case LifecycleMethod.Start: b.Start(); break;
                case LifecycleMethod.Update: b.Update(); break;
                case LifecycleMethod.FixedUpdate: b.FixedUpdate(); break;
                case LifecycleMethod.LateUpdate: b.LateUpdate(); break;
                case LifecycleMethod.OnGUI: b.OnGUI(); break;
                case LifecycleMethod.OnDisable: b.OnDisable(); break;
                case LifecycleMethod.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    internal void Register(Behaviour b) => behaviours.Add(b);

    internal void Unregister() => behavioursDirty = true;

    internal void QueueStart(Behaviour b)
    {
        if (b.StartQueued || b.Started) return;
        b.StartQueued = true;
        pendingStarts.Add(b);
    }

    internal void ScheduleDestroy(object target, float delay)
    {
        double due = Clock.TimeAsDouble + Math.Max(0f, delay);
        pendingDestroys.Add(new PendingDestroy(target, delay > 0f ? due : double.NegativeInfinity));
    }

    internal bool IsScheduledForDestroy(object target) => pendingDestroys.Exists(p => ReferenceEquals(p.Target, target));

    private void RunPendingDestroys()
    {
        if (pendingDestroys.Count > 0)
        {
            double now = Clock.TimeAsDouble + 1e-6;
            // One pass: the due targets leave the queue and the rest close up behind them, in their order.
            var due = new List<object>();
            int kept = 0;
            for (int i = 0; i < pendingDestroys.Count; i++)
            {
                PendingDestroy pending = pendingDestroys[i];
                if (pending.Due <= now) due.Add(pending.Target);
                else pendingDestroys[kept++] = pending;
            }
            pendingDestroys.RemoveRange(kept, pendingDestroys.Count - kept);
            DestroyBatch(due);
        }
        if (behavioursDirty)
        {
            DropDestroyed();
            behavioursDirty = false;
        }
    }

    /// <summary>Destroys the targets in order. Destroyed root objects leave the root list in one sweep at the end, so
    /// that many detached objects destroyed together cost time in proportion to their number.</summary>
    private void DestroyBatch(IReadOnlyList<object> targets)
    {
        if (targets.Count == 0) return;
        deferRootRemoval = true;
        try
        {
            foreach (object target in targets)
            {
                switch (target)
                {
                    case SceneObject o: o.DestroyNow(); break;
                    case Component c: c.DestroyNow(); break;
                }
            }
        }
        finally
        {
            deferRootRemoval = false;
            if (rootsHoldDestroyed)
            {
                roots.RemoveAll(root => root.IsDestroyed);
                rootsHoldDestroyed = false;
            }
        }
    }

    /// <summary>Takes a destroyed object out of the root list, at once or at the end of the batch under way.</summary>
    internal void RemoveDestroyedRoot(SceneObject root)
    {
        if (deferRootRemoval) rootsHoldDestroyed = true;
        else roots.Remove(root);
    }

    /// <summary>Drops destroyed behaviours, cameras and colliders from the world's lists.</summary>
    private void DropDestroyed()
    {
        behaviours.RemoveAll(b => b.IsDestroyed);
        Cameras.RemoveAll(c => c.IsDestroyed);
        Colliders.RemoveAll(c => c.IsDestroyed);
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on objects in the scene (active or not), in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (SceneObject root in roots.ToArray())
        {
            root.CollectComponentsInChildren(found, includeInactive);
        }
        return found;
    }

    private readonly record struct PendingDestroy(object Target, double Due);
}
