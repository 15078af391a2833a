using Corvane.Engine.Collision;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.SceneGraph;

/// <summary>A part attached to one <see cref="SceneObject"/>. When the object is instantiated, a component's
/// public fields and <see cref="SceneFieldAttribute"/> fields are copied, with references into the copied
/// hierarchy remapped; override <see cref="CopyFrom"/> for other rules.</summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool destroyed;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object; add it with AddComponent.");

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => destroyed || owner == null || owner.IsDestroyed;

    internal bool IsDestroyedSelf => destroyed;

    internal void AttachTo(SceneObject o)
    {
        owner = o;
        switch (this)
        {
            case Camera camera: o.World.Cameras.Add(camera); break;
            case Collider collider: o.World.Colliders.Add(collider); break;
        }
    }

    /// <summary>Runs when the component is added with AddComponent (not when copied by instantiation).</summary>
    internal virtual void OnAdded()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Copies this component's state from <paramref name="source"/> during instantiation; the default
    /// copies public and scene-set fields, remapping references into the copied hierarchy.</summary>
    public virtual void CopyFrom(Component source, ObjectRemap remap) => SceneCopier.CopyFields(source, this, remap);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        SceneObject o = SceneObject;
        if (this is Behaviour b)
        {
            if (b.Awoken)
            {
                b.SetOn(false);
                b.StopAllTasks();
                World.Invoke(b, LifecycleMethod.OnDestroy);
            }
            o.World.Unregister();
        }
        destroyed = true;
        o.RemoveComponent(this);
    }

    public override string ToString() => (owner?.Name ?? "(detached)") + " (" + GetType().Name + ")";
}
