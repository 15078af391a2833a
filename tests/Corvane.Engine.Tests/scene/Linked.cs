/*
 * Gives the instantiation test references within the copied tree, references out of it and plain
 * values, so it can tell what is remapped, shared or left out.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Scene;

/// <summary>Fields of every kind the copy on instantiation must handle.</summary>
public class Linked : Behaviour
{
    public SceneObject? Target;
    public Transform? TargetTransform;
    public Linked? Peer;
    public List<SceneObject> Items = new();
    public Transform[] Array = System.Array.Empty<Transform>();
    public Mesh? SharedMesh;
    public string Text = "";
    public Vector3 Offset;
    [SceneField] private int hidden;
    /// <summary>
    /// Private and without SceneField, so a copy starts at 0.
    /// </summary>
    private int notCopied;

    public int Hidden { get => hidden; set => hidden = value; }
    public int NotCopied { get => notCopied; set => notCopied = value; }
}
