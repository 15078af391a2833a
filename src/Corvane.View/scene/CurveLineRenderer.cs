using Corvane.Engine.Collision;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.View.Scene;

/// <summary>Turns an ordered list of points (in the object's local frame) into a flat ribbon of constant width
/// that faces <see cref="normal"/>, with mitred, cut, rounded or open corners by <see cref="type"/>, and a texture
/// coordinate v that runs along the line so the material's texture repeats along it. The mesh is handed to the
/// object's mesh collider after each build.
/// The first build happens before the object's first frame, with the fields as they are then; after it every
/// vertex operation rebuilds at once. Changing a field never rebuilds by itself: it takes effect with the next
/// vertex operation or <see cref="Invalidate"/>.</summary>
public sealed class CurveLineRenderer : Behaviour
{
    /// <summary>Name of the mesh made when the object's mesh holder has none.</summary>
    public const string MeshName = "Curve Line Mesh";

    // Scene settings, copied with the object when a template is instantiated.
    public CurveLineType type = CurveLineType.Default;
    public CurveMeshBuildMode meshBuildMode = CurveMeshBuildMode.Standart;
    public float width = 1f;
    public float radius = 1f;
    public float roundedAngle = 15f;
    public Vector3 normal = Vector3.Up;
    public bool reverseSideEnabled = true;
    public List<Vector3> vertices = new() { Vector3.Zero, Vector3.Forward };

    // Set when the object starts; not copied.
    private Mesh? mesh;
    private MeshCollider? meshCollider;

    /// <summary>The settings the next build uses.</summary>
    public CurveLineSettings Settings =>
        new(type, meshBuildMode, width, radius, roundedAngle, normal, reverseSideEnabled);

    public void AddVertex(Vector3 point)
    {
        (vertices ??= new()).Add(point);
        Invalidate();
    }

    /// <summary>Inserts <paramref name="point"/> before position <paramref name="index"/> (0 to the count).
    /// Out of range: <see cref="ArgumentOutOfRangeException"/>, and neither the points nor the mesh change.</summary>
    public void InsertVertex(int index, Vector3 point)
    {
        (vertices ??= new()).Insert(index, point);
        Invalidate();
    }

    /// <summary>Removes the point at <paramref name="index"/>. Out of range: <see cref="ArgumentOutOfRangeException"/>,
    /// and neither the points nor the mesh change.</summary>
    public void RemoveVertexAt(int index)
    {
        (vertices ??= new()).RemoveAt(index);
        Invalidate();
    }

    public void ClearVertices()
    {
        (vertices ??= new()).Clear();
        Invalidate();
    }

    /// <summary>Appends copies of <paramref name="points"/>, in order, after the points already held.</summary>
    public void SetVertices(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        (vertices ??= new()).AddRange(points);
        Invalidate();
    }

    /// <summary>Rebuilds the mesh now, once the object has started; before that, does nothing.</summary>
    public void Invalidate()
    {
        if (mesh != null) mesh = Rebuild(mesh, meshCollider);
    }

    /// <summary>Builds the ribbon from the current fields into <paramref name="target"/>, hands it to
    /// <paramref name="collider"/> and returns <paramref name="target"/>. When the fields or points cannot make a
    /// ribbon the mesh is left empty and the collider keeps what it had.</summary>
    public Mesh? Rebuild(Mesh? target, MeshCollider? collider)
    {
        if (target == null) return target;
        target.Clear();
        CurveLineMeshData data = CurveLineGeometry.Build(vertices, Settings);
        if (data.IsEmpty) return target;
        target.Vertices = data.Positions; // recomputes the bounds
        target.Uv = data.Uv;
        target.Triangles = data.Triangles;
        // No vertex is shared, so the recomputed normals would be the triangle normals the build already has.
        target.Normals = data.Normals;
        if (collider != null) collider.SharedMesh = target;
        return target;
    }

    protected override void Start()
    {
        var holder = GetComponent<MeshFilter>();
        if (holder?.SharedMesh != null)
        {
            // The holder's own instance, so copies made from one template never share a ribbon.
            mesh = holder.Mesh;
        }
        else
        {
            mesh = new Mesh { Name = MeshName };
            if (holder != null) holder.Mesh = mesh;
        }
        WarnAboutClampedTexture();
        meshCollider = GetComponent<MeshCollider>();
        Invalidate();
    }

    private void WarnAboutClampedTexture()
    {
        Material? material = GetComponent<Renderer>()?.SharedMaterial;
        if (material?.MainTexture is { } texture && texture.WrapMode != TextureWrapMode.Repeat)
            EngineLog.Warning("Main texture of " + material.Name + " should have 'Repeat' wrap mode");
    }
}
