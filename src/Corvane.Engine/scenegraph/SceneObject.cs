using Corvane.Engine.Layering;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;

namespace Corvane.Engine.SceneGraph;

/// <summary>An object of the scene graph: a name, an active flag, a layer, a tag, a <see cref="Transform"/>
/// and components. <c>new SceneObject(name)</c> joins the current world's scene; <see cref="CreateTemplate"/>
/// makes one outside it (never updated or drawn) for <see cref="Instantiate(SceneObject, Transform?)"/> to copy.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> Components = new();
    private bool activeSelf = true;
    private int layer;
    internal bool IsTemplateRoot;

    public SceneObject() : this("SceneObject")
    {
    }

    public SceneObject(string name) : this(name, World.Current, template: false, join: true)
    {
    }

    /// <summary>Makes an object with components of the given types added in order.</summary>
    public SceneObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (Type type in componentTypes) AddComponent(type);
    }

    private SceneObject(string name, World world, bool template, bool join)
    {
        Name = name;
        World = world;
        IsTemplateRoot = template;
        Transform = new Transform();
        Transform.AttachTo(this);
        Components.Add(Transform);
        if (join && !template) world.Roots.Add(this);
    }

    /// <summary>Makes an object outside the scene, to be copied by <see cref="Instantiate(SceneObject, Transform?)"/>.
    /// Its components never wake and are never updated or drawn.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, World.Current, template: true, join: false);

    internal static SceneObject CreateDetached(string name, World world) => new(name, world, template: false, join: false);

    public string Name { get; set; }
    public World World { get; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public bool IsDestroyed { get; private set; }

    /// <summary>The layer slot, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= LayerTable.Count) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return true;
        }
    }

    /// <summary>True when the object belongs to a template (outside the scene).</summary>
    public bool IsTemplate => Transform.Root.SceneObject.IsTemplateRoot;

    /// <summary>Alive and part of the scene (not a template).</summary>
    public bool IsInScene => !IsDestroyed && !IsTemplate;

    /// <summary>Alive, in the scene and active in the hierarchy: its enabled behaviours run.</summary>
    internal bool IsLive => !IsDestroyed && activeSelf && ParentLive;

    private bool ParentLive
    {
        get
        {
            Transform? parent = Transform.Parent;
            return parent == null ? !IsTemplateRoot && !IsDestroyed : parent.SceneObject.IsLive;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshLifecycle();
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Brings wake, enable and disable state of this subtree in line with where it now stands.</summary>
    internal void RefreshLifecycle() => Refresh(ParentLive);

    private void Refresh(bool parentLive)
    {
        bool live = parentLive && activeSelf && !IsDestroyed;
        foreach (Component component in Components.ToArray())
        {
            if (component is not Behaviour b || b.IsDestroyed) continue;
            if (live && !b.Awoken)
            {
                b.Awoken = true;
                World.Register(b);
                World.Invoke(b, LifecycleMethod.Awake);
                live = parentLive && activeSelf && !IsDestroyed;
            }
            if (!b.Awoken || b.IsDestroyed) continue;
            b.SetOn(live && b.Enabled);
            if (!live) b.StopAllTasks();
        }
        foreach (Transform child in Transform.ChildrenSnapshot())
        {
            child.SceneObject.Refresh(live);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException(type.Name + " is not a component type that can be made.", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("Every object already has its one transform.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException("Cannot add a component to the destroyed object \"" + Name + "\".");
        component.AttachTo(this);
        Components.Add(component);
        component.OnAdded();
        if (component is Behaviour b && IsLive)
        {
            b.Awoken = true;
            World.Register(b);
            World.Invoke(b, LifecycleMethod.Awake);
            if (!b.IsDestroyed) b.SetOn(b.Enabled && IsLive);
        }
        return component;
    }

    internal void AttachCopiedComponent(Component component)
    {
        component.AttachTo(this);
        Components.Add(component);
    }

    internal void RemoveComponent(Component component) => Components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in Components)
        {
            if (c is T t && !c.IsDestroyedSelf) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in Components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyedSelf) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (Component c in Components)
        {
            if (c is T t && !c.IsDestroyedSelf) found.Add(t);
        }
        return found.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant, depth first,
    /// this object first; inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(includeInactive);
    }

    private T? FindInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.FindInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectComponentsInChildren(found, includeInactive);
        return found.ToArray();
    }

    internal void CollectComponentsInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (Component c in Components)
        {
            if (c is T t && !c.IsDestroyedSelf) found.Add(t);
        }
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.CollectComponentsInChildren(found, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            T? found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            found.AddRange(o.GetComponents<T>());
        }
        return found.ToArray();
    }

    /// <summary>True for a live object or component; false for null and for anything destroyed.</summary>
    public static bool IsAlive(object? target) => target switch
    {
        null => false,
        SceneObject o => !o.IsDestroyed,
        Component c => !c.IsDestroyed,
        _ => true,
    };

    /// <summary>Destroys the object and its descendants at the end of the frame (or once <paramref name="delay"/>
    /// seconds of engine time have passed). Until then it still counts as a child and can be found.</summary>
    public static void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        target.World.ScheduleDestroy(target, delay);
    }

    /// <summary>Removes the component at the end of the frame. A transform cannot be destroyed on its own.</summary>
    public static void Destroy(Component? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform)
        {
            EngineLog.Error("A transform cannot be destroyed on its own; destroy its object instead.");
            return;
        }
        target.SceneObject.World.ScheduleDestroy(target, delay);
    }

    public static void DestroyImmediate(SceneObject? target)
    {
        if (target == null || target.IsDestroyed) return;
        target.DestroyNow();
    }

    public static void DestroyImmediate(Component? target)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform)
        {
            EngineLog.Error("A transform cannot be destroyed on its own; destroy its object instead.");
            return;
        }
        target.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Refresh(false);
        CallOnDestroy();
        Transform? parent = Transform.Parent;
        if (parent != null) parent.RemoveChild(Transform);
        else if (!IsTemplateRoot) World.RemoveDestroyedRoot(this);
        MarkDestroyed();
        World.Unregister();
    }

    private void CallOnDestroy()
    {
        foreach (Component c in Components.ToArray())
        {
            if (c is Behaviour b && b.Awoken && !b.IsDestroyedSelf) World.Invoke(b, LifecycleMethod.OnDestroy);
        }
        foreach (Transform child in Transform.ChildrenSnapshot()) child.SceneObject.CallOnDestroy();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (Transform child in Transform.ChildrenSnapshot()) child.SceneObject.MarkDestroyed();
    }

    /// <summary>Copies <paramref name="template"/> and its hierarchy into the scene (under <paramref name="parent"/>
    /// in the template's local pose, or at the scene root in its world pose). Public and scene-set fields are copied,
    /// with references into the copied hierarchy pointing at the copy. An active copy wakes before this returns;
    /// it starts before its first update.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => InstantiateCore(template, parent, null).Copy;

    /// <summary>Like <see cref="Instantiate(SceneObject, Transform?)"/>, placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, (position, rotation)).Copy;

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var (_, remap) = InstantiateCore(component.SceneObject, parent, null);
        return remap.Map(component)!;
    }

    public static T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var (_, remap) = InstantiateCore(component.SceneObject, parent, (position, rotation));
        return remap.Map(component)!;
    }

    private static (SceneObject Copy, ObjectRemap Remap) InstantiateCore(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException("Cannot instantiate the destroyed object \"" + template.Name + "\".", nameof(template));
        if (parent != null && parent.SceneObject.IsDestroyed) throw new ArgumentException("Cannot instantiate under a destroyed parent.", nameof(parent));
        World world = World.Current;
        var remap = new ObjectRemap();
        var pairs = new List<(Component Original, Component Copy)>();
        SceneObject copy = CloneTree(template, world, remap, pairs);
        foreach (var (original, copied) in pairs)
        {
            try
            {
                copied.CopyFrom(original, remap);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }

        Transform t = copy.Transform;
        if (parent == null)
        {
            t.SetLocalPoseRaw(template.Transform.Position, template.Transform.Rotation, template.Transform.LocalScale);
            world.Roots.Add(copy);
        }
        else
        {
            Transform source = template.Transform;
            t.SetLocalPoseRaw(source.LocalPosition, source.LocalRotation, source.LocalScale);
            parent.AddChildRaw(t);
        }
        if (pose is { } p)
        {
            t.Position = p.Position;
            t.Rotation = p.Rotation;
        }
        copy.RefreshLifecycle();
        return (copy, remap);
    }

    private static SceneObject CloneTree(SceneObject original, World world, ObjectRemap remap, List<(Component, Component)> pairs)
    {
        var copy = CreateDetached(original.Name, world);
        copy.activeSelf = original.activeSelf;
        copy.layer = original.layer;
        copy.Tag = original.Tag;
        remap.Add(original, copy);
        remap.Add(original.Transform, copy.Transform);
        foreach (Component c in original.Components)
        {
            if (c is Transform || c.IsDestroyedSelf) continue;
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (made is Behaviour mb && c is Behaviour ob) mb.SetEnabledRaw(ob.Enabled);
            copy.AttachCopiedComponent(made);
            remap.Add(c, made);
            pairs.Add((c, made));
        }
        foreach (Transform child in original.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            SceneObject childCopy = CloneTree(child.SceneObject, world, remap, pairs);
            childCopy.Transform.SetLocalPoseRaw(child.LocalPosition, child.LocalRotation, child.LocalScale);
            copy.Transform.AddChildRaw(childCopy.Transform);
        }
        return copy;
    }

    /// <summary>The first active object in the scene with this name, depth first; a name with slashes is a path from a root.</summary>
    public static SceneObject? Find(string name)
    {
        World world = World.Current;
        if (name.Contains('/'))
        {
            string[] parts = name.Trim('/').Split('/');
            foreach (SceneObject root in world.Roots)
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                Transform? found = parts.Length == 1 ? root.Transform : root.Transform.Find(string.Join('/', parts, 1, parts.Length - 1));
                if (found != null && found.SceneObject.ActiveInHierarchy) return found.SceneObject;
            }
            return null;
        }
        foreach (SceneObject root in world.Roots)
        {
            SceneObject? found = FindActive(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.activeSelf) return null;
        if (o.Name == name) return o;
        foreach (Transform child in o.Transform.Children)
        {
            SceneObject? found = FindActive(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
