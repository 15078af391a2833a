/*
 * Keeps an object's local pose and its links to parent and children, and works out the world pose
 * from them on demand. Local setters store a value and call MarkDirty, which flags the subtree; a
 * later world read goes through Clean, which rebuilds matrix, rotation and scale from the nearest
 * clean ancestor down. World setters convert into the parent's frame and then use the local
 * setters. SetParent also keeps the world's root list, the template flag and the lifecycle state
 * in step, while AddChildRaw and RemoveChild change only the links and leave the rest to
 * SceneObject's cloning and destroying code.
 */
using System.Collections;
using Corvane.Engine.Maths;

namespace Corvane.Engine.SceneGraph;

/// <summary>Position, rotation and scale of an object relative to its parent, and its place among its
/// siblings. World pose is derived from the chain of parents; a new child is the last sibling.
/// Enumerating a transform yields its children.</summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    // World pose cache. A clean transform has clean ancestors, so a dirty one has dirty descendants and marking
    // can stop at the first transform already dirty.
    private bool worldDirty = true;
    /// <summary>
    /// Tracked apart from worldDirty so that the matrix is inverted only when WorldToLocalMatrix is
    /// read, not on each rebuild.
    /// </summary>
    private bool inverseDirty = true;
    private Matrix4x4 worldMatrix;
    private Matrix4x4 inverseWorldMatrix;
    private Quaternion worldRotation;
    private Vector3 worldScale;

    /// <summary>
    /// Being internal, this fails the new() constraint of AddComponent&lt;T&gt;, and
    /// AddComponent(Type) rejects the type, so an object keeps the one transform its constructor
    /// made.
    /// </summary>
    internal Transform()
    {
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>
    /// The live list, not a copy: changing the children while looping over it throws. Loops that
    /// run behaviour callbacks use ChildrenSnapshot instead.
    /// </summary>
    internal IReadOnlyList<Transform> Children => children;

    internal Transform[] ChildrenSnapshot() => children.ToArray();

    public Transform GetChild(int index)
    {
        if (index < 0 || index >= children.Count) throw new ArgumentOutOfRangeException(nameof(index), FormattableString.Invariant($"Child index {index} is outside 0..{children.Count - 1}."));
        return children[index];
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalizing here keeps repeated small turns from drifting away from unit length;
            // SetLocalPoseRaw skips it.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Only the parent's matrix is needed, so reading this does not clean the transform itself.
    /// With an unrotated, unscaled parent at (10, 0, 0), a local (1, 0, 0) reads as (11, 0, 0), and
    /// setting (11, 0, 0) stores (1, 0, 0).
    /// </summary>
    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.LocalToWorldMatrix.MultiplyPoint3x4(localPosition);
        set => LocalPosition = parent == null ? value : parent.WorldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Clean();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>The scale in the world, ignoring the skew a rotated, non-uniformly scaled parent adds.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Clean();
            return worldScale;
        }
    }

    /// <summary>
    /// Stopping at a dirty transform is sound only while each change of pose or parent passes
    /// through here; a field written without it would leave descendants with a stale world pose.
    /// </summary>
    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        foreach (Transform child in children) child.MarkDirty();
    }

    private void Clean()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldMatrix = LocalMatrix;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            // The parent must be current before its cached fields are read below. The recursion
            // climbs only as far as the first clean ancestor.
            parent.Clean();
            worldMatrix = parent.worldMatrix * LocalMatrix;
            worldRotation = parent.worldRotation * localRotation;
            // Multiplied axis by axis: a parent scale of (2, 1, 1) and a local scale of (3, 1, 1)
            // give (6, 1, 1).
            worldScale = Vector3.Scale(parent.worldScale, localScale);
        }
        worldDirty = false;
        inverseDirty = true;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    /// <summary>The object's +z in the world. Setting it turns the object the shortest way.</summary>
    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    /// <summary>
    /// Setting Right or Up builds the rotation from the fixed world axis, so it replaces the
    /// present rotation rather than adding to it.
    /// </summary>
    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    public Matrix4x4 LocalMatrix => Matrix4x4.TRS(localPosition, localRotation, localScale);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Clean();
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Clean();
            if (inverseDirty)
            {
                inverseWorldMatrix = worldMatrix.Inverse;
                inverseDirty = false;
            }
            return inverseWorldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => LocalToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(Vector3 p) => WorldToLocalMatrix.MultiplyPoint3x4(p);

    /// <summary>Rotates a direction into the world (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(Rotation) * d;

    /// <summary>Transforms a vector by rotation and scale (no translation).</summary>
    public Vector3 TransformVector(Vector3 v) => LocalToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => WorldToLocalMatrix.MultiplyVector(v);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Written straight to the field because the LocalRotation setter on the next line marks
        // the subtree dirty for both changes.
        localPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>
    /// Stores the three values as given, without normalizing the rotation, and marks dirty once.
    /// Cloning uses it to carry over a template's pose unchanged.
    /// </summary>
    internal void SetLocalPoseRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkDirty();
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // In Self space the translation is rotated but not scaled, so a move of 2 covers 2 world
        // units even when the object is scaled.
        if (relativeTo == Space.World) Position += translation;
        else Position += TransformDirection(translation);
    }

    /// <summary>Turns by Euler angles (z, x, y order), about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        Quaternion turn = Quaternion.Euler(eulerAngles);
        // The order of the product picks the axes: a turn on the right acts about the object's own
        // axes, one on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) LocalRotation = localRotation * Quaternion.AngleAxis(degrees, axis);
        else Rotation = Quaternion.AngleAxis(degrees, axis) * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion turn = Quaternion.AngleAxis(degrees, axis);
        // The offset from the point is turned and added back: half a turn about +y around the
        // origin takes (1, 0, 0) to (-1, 0, 0). The next line turns the object by the same amount,
        // so it keeps facing the point as before.
        Position = point + turn * (Position - point);
        Rotation = turn * Rotation;
    }

    /// <summary>Turns the object so its forward points at <paramref name="worldPosition"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp) => Rotation = Quaternion.LookRotation(worldPosition - Position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.Up);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    /// <summary>
    /// A transform counts as a child of itself; SetParent relies on this to refuse both itself and
    /// its descendants as a parent.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t != null; t = t.parent)
        {
            if (t == ancestor) return true;
        }
        return false;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (or to the root) as its last child.
    /// With <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were;
    /// without it the local pose stays and the world pose follows the new parent.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        SceneObject self = SceneObject;
        if (self.IsDestroyed) return;
        if (newParent != null)
        {
            if (newParent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent \"" + self.Name + "\" under itself or its own descendant \"" + newParent.SceneObject.Name + "\".");
            if (newParent.SceneObject.IsDestroyed) throw new InvalidOperationException("Cannot parent \"" + self.Name + "\" under a destroyed object.");
        }
        // Setting the same parent again changes nothing, so it does not make this the last
        // sibling.
        if (newParent == parent) return;
        // The world pose must be read before the links change. The local worldRotation hides the
        // cache field of that name, so the value restored below is the old one even after the
        // cache is rebuilt.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 keptScale = LossyScale;
        // Read before unlinking, since IsTemplate looks at the topmost ancestor's flag.
        bool wasTemplate = self.IsTemplate;

        if (parent != null) parent.children.Remove(this);
        else if (!self.IsTemplateRoot) self.World.Roots.Remove(self);
        // Only the top of a template carries the flag. A template moved under a scene object thus
        // joins the scene, while a child detached from a template becomes a template root of its
        // own and stays out of Roots.
        self.IsTemplateRoot = false;

        parent = newParent;
        MarkDirty();
        if (newParent != null) newParent.children.Add(this);
        else if (wasTemplate) self.IsTemplateRoot = true;
        else self.World.Roots.Add(self);

        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            // Undoes the parent's scale per axis: a kept scale of 6 under a parent scale of 2
            // stores 3.
            LocalScale = new Vector3(Divide(keptScale.X, parentScale.X), Divide(keptScale.Y, parentScale.Y), Divide(keptScale.Z, parentScale.Z));
        }
        // Comes last because it can run Awake and other callbacks, which should see the finished
        // links and pose.
        self.RefreshLifecycle();
    }

    /// <summary>
    /// A parent axis scaled to zero has no quotient, so the kept scale is stored as it is instead
    /// of infinity or NaN.
    /// </summary>
    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// The child must have no parent and not be listed in Roots, as neither is cleared here.
    /// Lifecycle is not refreshed either; InstantiateCore does that once for the whole copy.
    /// </summary>
    internal void AddChildRaw(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    /// <summary>
    /// Leaves the child without a parent and does not add it to Roots, which suits DestroyNow,
    /// where the object is about to be marked destroyed.
    /// </summary>
    internal void RemoveChild(Transform child)
    {
        children.Remove(child);
        child.parent = null;
        child.MarkDirty();
    }

    /// <summary>Moves every child to the root at once, keeping its world pose.</summary>
    public void DetachChildren()
    {
        // Loops over a copy because SetParent removes each child from the list.
        foreach (Transform child in children.ToArray()) child.SetParent(null, true);
    }

    /// <summary>
    /// Null means a root, whose siblings are held as SceneObjects in World.Roots, so callers handle
    /// that list separately.
    /// </summary>
    private List<Transform>? SiblingList()
    {
        if (parent != null) return parent.children;
        return null;
    }

    public int GetSiblingIndex()
    {
        List<Transform>? list = SiblingList();
        if (list != null) return list.IndexOf(this);
        SceneObject self = SceneObject;
        // A template root has no siblings and reports 0; a root missing from the list gives -1.
        return self.IsTemplateRoot ? 0 : self.World.Roots.IndexOf(self);
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        List<Transform>? list = SiblingList();
        if (list != null)
        {
            list.Remove(this);
            // The index counts positions after removal: in a, b, c, moving a to 2 leaves b, c and
            // inserts at the end, giving b, c, a. Clamping to Count is also what lets
            // SetAsLastSibling pass int.MaxValue.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            return;
        }
        SceneObject self = SceneObject;
        if (self.IsTemplateRoot) return;
        List<SceneObject> roots = self.World.Roots;
        // An object that is not in the root list is left out rather than inserted.
        if (!roots.Remove(self)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), self);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a path of child names ("a/b"), or null.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            // Empty parts are skipped, so "/a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (Transform child in current.children)
            {
                // The first child with the name is taken and the search does not go back: if two
                // children are named "a" and only the second has a "b", "a/b" gives null. Inactive
                // children match too.
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Enumerates a copy, so a loop body may reparent or destroy children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)children.ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Nothing to copy here: CloneTree leaves transforms out of the copied pairs, and cloning sets
    /// pose and links through SetLocalPoseRaw and AddChildRaw.
    /// </summary>
    public override void CopyFrom(Component source, ObjectRemap remap)
    {
    }
}
