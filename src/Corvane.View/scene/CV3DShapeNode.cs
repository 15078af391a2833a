using System.Collections;
using System.Globalization;
using System.Security;
using Corvane.Engine.Collision;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.VectorGraphics;

namespace Corvane.View.Scene;

/// <summary>Turns one SVG path (a floor outline or a floor's walls, in plan units) into a coloured,
/// optionally extruded mesh on its own object, and places the object so that plan point (x, y) lands at
/// (y / Scale, 0, x / Scale) with the extrusion rising along up: the plan-to-scene mapping of the
/// building. The object carries a mesh filter, a mesh renderer and a mesh collider.</summary>
public class CV3DShapeNode : Behaviour
{
    /// <summary>{0} width, {1} height, {2} path data, three lines joined by CR LF.</summary>
    public static readonly string fillTemplate =
        "<svg width=\"{0}\" height=\"{1}\">\r\n" +
        "            <path fill=\"white\" d=\"{2}\" stroke=\"none\"/>\r\n" +
        "            </svg>";

    /// <summary>{0} width, {1} height, {2} path data, {3} stroke width.</summary>
    public static readonly string strokeTemplate =
        "<svg width=\"{0}\" height=\"{1}\">\r\n" +
        "            <path fill=\"none\" d=\"{2}\" stroke=\"white\" stroke-width=\"{3}\"/>\r\n" +
        "            </svg>";

    /// <summary>The colour text that marks an emissive white shape; compared exactly, letter case included.</summary>
    private const string EmissiveWhite = "#FFFFFF";

    private static readonly TessellationOptions Tessellation = new()
    {
        StepDistance = 100f,
        MaxCordDeviation = 0.5f,
        MaxTanAngleDeviation = 0.1f,
        SamplingStepSize = 0.01f,
    };

    /// <summary>SVG path data (the d attribute), in plan units.</summary>
    public string Path = "";
    /// <summary>SVG canvas width, plan units.</summary>
    public float Width;
    public float Height;
    /// <summary>Plan units per scene unit; the object is scaled by 1 / Scale.</summary>
    public float Scale;
    public Color Color;
    /// <summary>Above 0: draw the path's outline of this width instead of filling it.</summary>
    public float StrokeWidth;
    /// <summary>Above 0: extrude the shape by this depth, plan units.</summary>
    public float ExtrusionDepth;
    /// <summary>The colour as the caller gave it.</summary>
    public string HexColor = "";
    public bool GenerateCollider;
    /// <summary>Keep the mesh filter and mesh renderer after building.</summary>
    public bool KeepMesh;

    public void Init(string path, float width, float height, float scale, string hexColor, float strokeWidth,
        float extrusionDepth, bool generateCollider, bool keepMesh)
    {
        Set(path, width, height, scale, hexColor, strokeWidth, extrusionDepth, generateCollider, keepMesh);
        buildMesh();
    }

    /// <summary>Sets the fields as <see cref="Init"/> does, without building.</summary>
    internal void Set(string path, float width, float height, float scale, string hexColor, float strokeWidth,
        float extrusionDepth, bool generateCollider, bool keepMesh)
    {
        Path = path;
        Width = width;
        Height = height;
        HexColor = hexColor;
        Scale = scale;
        Color = ColorUtility.TryParseHtmlString(hexColor, out Color parsed) ? parsed : new Color(0f, 0f, 0f, 0f);
        StrokeWidth = strokeWidth;
        ExtrusionDepth = extrusionDepth;
        KeepMesh = keepMesh;
        GenerateCollider = generateCollider;
    }

    /// <summary>The SVG document the node tessellates. The path data is XML-escaped, so it can only ever
    /// be the d attribute (valid path data holds no character that escaping changes).</summary>
    internal string SvgText()
    {
        string path = SecurityElement.Escape(Path ?? "");
        return StrokeWidth <= 0f
            ? string.Format(CultureInfo.InvariantCulture, fillTemplate, PlainNumber(Width), PlainNumber(Height), path)
            : string.Format(CultureInfo.InvariantCulture, strokeTemplate, PlainNumber(Width), PlainNumber(Height), path,
                PlainNumber(StrokeWidth));
    }

    public void buildMesh() => FinishBuild(BeginBuild().Run());

    /// <summary>The part of a build that touches the scene before the mesh exists: the extrusion's sections are
    /// taken from the object and the object is placed. The returned work makes the mesh from plain data only, so it
    /// may run on any thread; <see cref="FinishBuild"/> then hands the mesh to the object, on the main thread.
    /// Begin, run and finish in a row is <see cref="buildMesh"/>.</summary>
    internal ShapeMeshWork BeginBuild()
    {
        Matrix4x4[]? sections = ExtrusionDepth > 0f ? ExtrusionSections() : null;
        Transform.SetParent(null, true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Transform.LocalScale = new Vector3(1f / Scale, -1f / Scale, 1f / Scale);
        return new ShapeMeshWork(SvgText(), WindowSide(Width), WindowSide(Height), sections);
    }

    /// <summary>Gives the object the mesh that the work of <see cref="BeginBuild"/> made, with its colour and
    /// collider.</summary>
    internal void FinishBuild(Mesh mesh)
    {
        MeshFilter filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        MeshRenderer renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        Material material = renderer.Material;
        material.SetColor("_Color", Color);
        if (string.Equals(HexColor, EmissiveWhite, StringComparison.Ordinal))
        {
            material.SetFloat("_Mode", 0f);
            material.SetColor("_EmissionColor", new Color(1f, 1f, 1f, 1f));
        }
        if (GenerateCollider)
        {
            MeshCollider collider = GetComponent<MeshCollider>() ?? SceneObject.AddComponent<MeshCollider>();
            collider.SharedMesh = filter.SharedMesh;
        }
        if (!KeepMesh)
        {
            SceneObject.Destroy(filter);
            SceneObject.Destroy(renderer);
        }
    }

    /// <summary>Making a shape node's mesh from its SVG document: import, tessellation, mesh filling and, with
    /// sections, extrusion through them. Touches nothing but its own data.</summary>
    internal sealed class ShapeMeshWork(string svg, int windowWidth, int windowHeight, Matrix4x4[]? sections)
    {
        public Mesh Run()
        {
            List<VectorGeometry> geometries;
            try
            {
                VectorScene scene = VectorGraphicsService.ImportSvg(svg, 0f, 1f, windowWidth, windowHeight, false);
                geometries = VectorGraphicsService.Tessellate(scene, Tessellation);
            }
            catch (FormatException error)
            {
                // Path data with a character no XML text may hold (a control character, say): escaping cannot
                // save the document, so the shape is built empty like any other shape the service refuses.
                EngineLog.Error("Shape node: " + error.Message + "; its mesh is left empty");
                geometries = new List<VectorGeometry>();
            }
            var mesh = new Mesh();
            VectorGraphicsService.FillMesh(mesh, geometries, 1f, false);
            if (sections is not null)
            {
                CVMeshEdge[] edges = CVMeshExtruder.findBoundaryEdges(mesh);
                if (edges.Length >= 2) CVMeshExtruder.extrudeMesh(mesh, mesh, sections, edges, true);
            }
            return mesh;
        }
    }

    /// <summary>A task of one step: builds when first resumed and ends at the next resumption.</summary>
    public IEnumerator buildMeshRoutine()
    {
        buildMesh();
        yield return null;
    }

    /// <summary>The sections that sweep the flat mesh from the object's place to its place moved left by the depth
    /// (the object is moved for it; the placement after it is set in full). The section rotation is the look rotation along left with up along left, which for parallel axes is
    /// the shortest turn from +z to left: (a, b, c) to (-c, b, a). The sections are taken with the object
    /// unturned and at unit scale, as a fresh copy of the template stands: the turn and scale an earlier
    /// build (or a parent) gave it would otherwise end up in the mesh, and a rebuild would come out
    /// Scale times too large and on its side.</summary>
    private Matrix4x4[] ExtrusionSections()
    {
        Transform.SetParent(null, true);
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        var sections = new List<CVExtrusionSection>();
        sections.Insert(0, new CVExtrusionSection(Transform.Position, Transform.LocalToWorldMatrix));
        Transform.Position += Vector3.Left * ExtrusionDepth;
        sections.Insert(0, new CVExtrusionSection(Transform.Position, Transform.LocalToWorldMatrix));
        Matrix4x4 worldToLocal = Transform.WorldToLocalMatrix;
        Quaternion rotation = Quaternion.LookRotation(Vector3.Left, Vector3.Left);
        var matrices = new Matrix4x4[sections.Count];
        for (int i = 0; i < sections.Count; i++)
            matrices[i] = worldToLocal * Matrix4x4.TRS(sections[i].Position, rotation, Vector3.One);
        return matrices;
    }

    /// <summary>A window side for the importer: the size cut towards zero to a whole number.</summary>
    private static int WindowSide(float size) =>
        float.IsFinite(size) ? (int)Math.Clamp(Math.Truncate((double)size), int.MinValue, int.MaxValue) : 0;

    /// <summary>A number as a plain decimal in the invariant culture ("99.9", never "1E+20").</summary>
    private static string PlainNumber(float value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        return text.Contains('E') ? ((double)value).ToString("0.##############################", CultureInfo.InvariantCulture) : text;
    }
}
