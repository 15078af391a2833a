using System.Globalization;
using System.Security;
using Corvane.Engine.VectorGraphics;

namespace Corvane.Engine.AR;

/// <summary>The simulated real world a scenario describes, built as scene objects on a layer of its own
/// (<see cref="LayerName"/>): each storey's walls (its outline's walls extruded floor to ceiling), floor and ceiling,
/// and the reference pictures as textured quads. Only the camera-image camera (<see cref="AttachCameraImage"/>)
/// draws that layer, behind everything the AR cameras draw. Plan point (x, y) of a storey maps to the world point
/// (y, storey floor level, x) / mscale, the mapping the venue model uses; storeys stand on one another in list
/// order, each at the sum of the heights below it.</summary>
public sealed class SimulatedWorld : Behaviour
{
    public const string LayerName = "SimulatedWorld";

    /// <summary>How densely the walls carry feature points.</summary>
    public const float FeaturePointsPerSquareMetre = 2f;

    /// <summary>Feature points sit this far in front of their wall, so a ray to one is not stopped by the wall.</summary>
    public const float FeaturePointLift = 0.005f;

    private static readonly TessellationOptions Tessellation = new()
    {
        StepDistance = 100f,
        MaxCordDeviation = 0.5f,
        MaxTanAngleDeviation = 0.1f,
        SamplingStepSize = 0.01f,
    };

    /// <summary>What the camera image shows where no wall, floor or ceiling is: daylight beyond the venue's doors.</summary>
    public static readonly Color Daylight = new(0.62f, 0.72f, 0.82f, 1f);

    private readonly List<SimulatedStorey> storeys = new();
    private readonly List<SimulatedPicture> pictures = new();
    private readonly List<SimulatedFace> faces = new();
    private readonly List<FeaturePoint> featurePoints = new();
    private Camera? arCamera;
    private SimulatedDevice? device;
    private float planScale = 1f;

    public Scenario? Scenario { get; private set; }

    public IReadOnlyList<SimulatedStorey> Storeys => storeys;

    public IReadOnlyList<SimulatedPicture> Pictures => pictures;

    public IReadOnlyList<SimulatedFace> Faces => faces;

    public IReadOnlyList<FeaturePoint> FeaturePoints => featurePoints;

    public SolidGeometry Solids { get; } = new();

    /// <summary>The layer the world is drawn on (registered when the world is built).</summary>
    public int Layer { get; private set; } = -1;

    /// <summary>The camera that draws the world as the camera image; null until <see cref="AttachCameraImage"/>.</summary>
    public Camera? CameraImage { get; private set; }

    /// <summary>Builds the world of <paramref name="scenario"/> under this object, replacing any earlier one, and
    /// publishes the scenario's true north and geographic origin in <see cref="DevicePose"/>.</summary>
    /// <exception cref="ScenarioException">A picture file cannot be decoded; the earlier world is left as it was.</exception>
    public void Build(Scenario scenario)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ScenarioVenue venue = scenario.Venue ?? throw new ScenarioException("the scenario has no venue; read it with ScenarioReader");
        var textures = new List<Texture2D>();
        foreach (ScenarioPicture picture in scenario.Pictures ?? new List<ScenarioPicture>())
        {
            string file = ScenarioReader.ResolvePath(scenario, picture.Image ?? "");
            textures.Add(PictureFile.Load(file) ?? throw new ScenarioException("picture \"" + picture.Name + "\": \"" + file + "\" is not a picture that can be decoded"));
        }

        Clear();
        Scenario = scenario;
        planScale = venue.Mscale;
        Layer = SceneObject.World.Layers.Register(LayerName);
        SceneObject.Layer = Layer;
        float level = 0f;
        foreach (ScenarioFloor floor in venue.Floors!)
        {
            BuildStorey(floor, storeys.Count, level);
            level += floor.Height;
        }
        Solids.Seal(Transform);
        for (int i = 0; i < textures.Count; i++) BuildPicture(scenario.Pictures![i], textures[i]);
        foreach (ScenarioPose face in scenario.Faces ?? new List<ScenarioPose>())
        {
            faces.Add(new SimulatedFace(face.Name!, PoseToWorld(face), PoseRotation(face.Yaw, face.Pitch)));
        }
        DevicePose.TrueNorthYawDegrees = scenario.TrueNorth;
        if (scenario.GeoOrigin is { } geo) DevicePose.GeoOrigin = (geo.Latitude, geo.Longitude, geo.Altitude);
    }

    /// <summary>The world point of plan point (<paramref name="x"/>, <paramref name="y"/>) of the storey with floor id
    /// <paramref name="floorId"/>, <paramref name="aboveFloor"/> metres above its floor.</summary>
    public Vector3 PlanToWorld(float x, float y, long floorId, float aboveFloor)
    {
        SimulatedStorey storey = storeys.Find(s => s.FloorId == floorId)
            ?? throw new ArgumentException("the simulated world has no floor " + floorId.ToString(CultureInfo.InvariantCulture), nameof(floorId));
        return new Vector3(y / planScale, storey.FloorLevel + aboveFloor, x / planScale);
    }

    public Vector3 PoseToWorld(ScenarioPose pose) => PlanToWorld(pose.X, pose.Y, pose.Floor, pose.Height);

    /// <summary>The rotation looking along plan yaw <paramref name="yaw"/> (0 along plan +x, which is world +z; 90
    /// along plan +y, which is world +x), tilted down by <paramref name="pitch"/>.</summary>
    public static Quaternion PoseRotation(float yaw, float pitch) => Quaternion.Euler(pitch, yaw, 0f);

    /// <summary>The storey whose floor is the highest at or below <paramref name="height"/> (the lowest storey below
    /// the ground); null when the world has none.</summary>
    public SimulatedStorey? StoreyAt(float height)
    {
        SimulatedStorey? found = storeys.Count > 0 ? storeys[0] : null;
        foreach (SimulatedStorey storey in storeys)
        {
            if (storey.FloorLevel <= height + 1e-3f && storey.FloorLevel >= (found?.FloorLevel ?? float.NegativeInfinity)) found = storey;
        }
        return found;
    }

    /// <summary>Draws the world as the camera image behind <paramref name="camera"/>: a camera of lower depth that is
    /// on while it is, has its optics and viewport and draws only the world's layer. With <paramref name="device"/> it
    /// is the device's lens, at the tracked pose in this world, whatever the AR camera's place in the scene; without,
    /// it follows <paramref name="camera"/>. <paramref name="camera"/> then clears depth only, and no other camera
    /// draws the world's layer.</summary>
    public void AttachCameraImage(Camera camera, SimulatedDevice? device = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        arCamera = camera;
        this.device = device;
        if (CameraImage is null || CameraImage.IsDestroyed)
        {
            var image = new SceneObject("Camera Image");
            image.Transform.SetParent(Transform, false);
            CameraImage = image.AddComponent<Camera>();
            CameraImage.ClearFlags = CameraClearFlags.SolidColor;
            CameraImage.BackgroundColor = Daylight;
        }
        if (device is not null) device.Lens = CameraImage;
        camera.ClearFlags = CameraClearFlags.Depth;
        FollowCamera();
    }

    protected internal override void LateUpdate() => FollowCamera();

    private void FollowCamera()
    {
        if (CameraImage is null || arCamera is null || arCamera.IsDestroyed) return;
        if (Layer < 0) Layer = SceneObject.World.Layers.Register(LayerName);
        CameraImage.Enabled = arCamera.IsActiveAndEnabled;
        CameraImage.SceneObject.Layer = Layer;
        CameraImage.CullingMask = 1 << Layer;
        CameraImage.Depth = arCamera.Depth - 1f;
        CameraImage.FieldOfView = arCamera.FieldOfView;
        CameraImage.NearClip = Math.Min(arCamera.NearClip, 0.05f);
        CameraImage.FarClip = arCamera.FarClip;
        CameraImage.PixelWidth = arCamera.PixelWidth;
        CameraImage.PixelHeight = arCamera.PixelHeight;
        CameraImage.PixelX = arCamera.PixelX;
        CameraImage.PixelY = arCamera.PixelY;
        CameraImage.ViewportRect = arCamera.ViewportRect;
        if (device is { IsDestroyed: false }) CameraImage.Transform.SetPositionAndRotation(device.Position, device.Rotation);
        else CameraImage.Transform.SetPositionAndRotation(arCamera.Transform.Position, arCamera.Transform.Rotation);
        foreach (Camera other in Camera.AllCameras)
        {
            if (!ReferenceEquals(other, CameraImage)) other.CullingMask &= ~(1 << Layer);
        }
    }

    private void Clear()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform child = Transform.GetChild(i);
            if (CameraImage is not null && ReferenceEquals(child, CameraImage.Transform)) continue;
            SceneObject.DestroyImmediate(child.SceneObject);
        }
        storeys.Clear();
        pictures.Clear();
        faces.Clear();
        featurePoints.Clear();
        Solids.Clear();
    }

    private void BuildStorey(ScenarioFloor floor, int index, float level)
    {
        string name = "Storey " + floor.Id.ToString(CultureInfo.InvariantCulture);
        var root = new SceneObject(name) { Layer = Layer };
        root.Transform.SetParent(Transform, false);

        var slab = new List<Vector3>();
        var floorFaces = new List<Vector3>();
        var ceilingFaces = new List<Vector3>();
        var outline = new List<Vector3>();
        foreach (VectorGeometry geometry in Tessellate(floor.SvgBackground))
        {
            Vector3[] points = ToWorld(geometry, level);
            for (int i = 0; i + 2 < geometry.Indices.Length; i += 3)
            {
                Vector3 a = points[geometry.Indices[i]], b = points[geometry.Indices[i + 1]], c = points[geometry.Indices[i + 2]];
                slab.Add(a);
                slab.Add(b);
                slab.Add(c);
                AddFacing(floorFaces, a, b, c, Vector3.Up);
                Vector3 up = Vector3.Up * floor.Height;
                AddFacing(ceilingFaces, a + up, b + up, c + up, Vector3.Down);
                Solids.Add(a, b, c);
                Solids.Add(a + up, b + up, c + up);
            }
            List<Vector3> loop = LongestOutline(geometry, points);
            if (Perimeter(loop) > Perimeter(outline)) outline = loop;
        }

        var walls = new List<Vector3>();
        foreach (VectorGeometry geometry in Tessellate(floor.SvgForeground))
        {
            Vector3[] points = ToWorld(geometry, level);
            foreach ((int from, int to, int opposite) in BoundaryEdges(geometry))
            {
                Vector3 a = points[from], b = points[to], inside = points[opposite];
                Vector3 along = b - a;
                Vector3 outward = Vector3.Cross(Vector3.Up, along).Normalized;
                if (Vector3.Dot(outward, inside - a) > 0f) outward = -outward;
                Vector3 up = Vector3.Up * floor.Height;
                AddFacing(walls, a, b, b + up, outward);
                AddFacing(walls, a, b + up, a + up, outward);
                Solids.Add(a, b, b + up);
                Solids.Add(a, b + up, a + up);
                SampleFeaturePoints(a, b, floor.Height, outward);
            }
        }

        AddMeshObject(root, "Floor", floorFaces, new Color(0.55f, 0.53f, 0.50f, 1f));
        AddMeshObject(root, "Ceiling", ceilingFaces, new Color(0.90f, 0.90f, 0.88f, 1f));
        AddMeshObject(root, "Walls", walls, new Color(0.93f, 0.91f, 0.86f, 1f));
        storeys.Add(new SimulatedStorey(floor.Id, index, level, floor.Height, slab, outline));
    }

    private void BuildPicture(ScenarioPicture picture, Texture2D texture)
    {
        float width = picture.Width, height = picture.Width * texture.Height / Math.Max(1, texture.Width);
        Vector3 center = PlanToWorld(picture.X, picture.Y, picture.Floor, picture.Height);
        Vector3 normal = PoseRotation(picture.Yaw, 0f) * Vector3.Forward;
        Quaternion rotation = Quaternion.LookRotation(Vector3.Up, normal);
        pictures.Add(new SimulatedPicture(picture.Name!, texture, width, height, center, rotation));

        var quad = new SceneObject("Picture " + picture.Name) { Layer = Layer };
        quad.Transform.SetParent(Transform, false);
        quad.Transform.SetPositionAndRotation(center, rotation);
        float w = width / 2f, h = height / 2f;
        var mesh = new Mesh
        {
            Name = "Picture " + picture.Name,
            Vertices = new[] { new Vector3(-w, 0f, -h), new Vector3(-w, 0f, h), new Vector3(w, 0f, h), new Vector3(w, 0f, -h) },
            Uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
        };
        mesh.SetIndices(new[] { 0, 1, 2, 0, 2, 3 }, MeshTopology.Triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        var material = new Material("Unlit/Texture") { MainTexture = texture };
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private void AddMeshObject(SceneObject parent, string name, List<Vector3> corners, Color color)
    {
        var part = new SceneObject(name) { Layer = Layer };
        part.Transform.SetParent(parent.Transform, false);
        var indices = new int[corners.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        var mesh = new Mesh { Name = name, Vertices = corners.ToArray() };
        mesh.SetIndices(indices, MeshTopology.Triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Color = color };
    }

    private void SampleFeaturePoints(Vector3 a, Vector3 b, float height, Vector3 outward)
    {
        // A fixed seed a wall: the same scenario always gives the same points.
        var random = new Random(HashCode.Combine(a.X, a.Z, b.X, b.Z) & 0x7fffffff);
        double expected = (b - a).Magnitude * height * FeaturePointsPerSquareMetre;
        int count = (int)expected + (random.NextDouble() < expected - Math.Floor(expected) ? 1 : 0);
        for (int i = 0; i < count; i++)
        {
            Vector3 p = a + (b - a) * (float)random.NextDouble() + Vector3.Up * (height * (float)random.NextDouble()) + outward * FeaturePointLift;
            featurePoints.Add(new FeaturePoint(p, outward));
        }
    }

    private List<VectorGeometry> Tessellate(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return new List<VectorGeometry>();
        string svg = "<svg width=\"1\" height=\"1\"><path d=\"" + SecurityElement.Escape(path) + "\"/></svg>";
        try
        {
            return VectorGraphicsService.Tessellate(VectorGraphicsService.ImportSvg(svg, 0f, 1f, 1, 1, false), Tessellation);
        }
        catch (FormatException error)
        {
            EngineLog.Warning("simulated world: an outline cannot be read (" + error.Message + "); it is left out");
            return new List<VectorGeometry>();
        }
    }

    private Vector3[] ToWorld(VectorGeometry geometry, float level)
    {
        var points = new Vector3[geometry.Vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(geometry.Vertices[i].Y / planScale, level, geometry.Vertices[i].X / planScale);
        return points;
    }

    private static void AddFacing(List<Vector3> corners, Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
    {
        // Front faces: cross(b - a, c - a) points to the viewer.
        bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f;
        corners.Add(a);
        corners.Add(flip ? c : b);
        corners.Add(flip ? b : c);
    }

    /// <summary>Edges that one triangle alone uses (the outline), each with its triangle's third corner.</summary>
    private static List<(int From, int To, int Opposite)> BoundaryEdges(VectorGeometry geometry)
    {
        var uses = new Dictionary<(int, int), int>();
        var edges = new List<(int, int, int)>();
        int[] t = geometry.Indices;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = t[i + k], b = t[i + (k + 1) % 3];
                var key = (Math.Min(a, b), Math.Max(a, b));
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = t[i + k], b = t[i + (k + 1) % 3], c = t[i + (k + 2) % 3];
                if (uses[(Math.Min(a, b), Math.Max(a, b))] == 1) edges.Add((a, b, c));
            }
        }
        return edges;
    }

    private static List<Vector3> LongestOutline(VectorGeometry geometry, Vector3[] points)
    {
        var next = new Dictionary<int, int>();
        foreach ((int from, int to, _) in BoundaryEdges(geometry)) next.TryAdd(from, to);
        var best = new List<Vector3>();
        var seen = new HashSet<int>();
        foreach (int start in next.Keys)
        {
            if (seen.Contains(start)) continue;
            var loop = new List<Vector3>();
            int at = start;
            while (seen.Add(at) && next.TryGetValue(at, out int to))
            {
                loop.Add(points[at]);
                at = to;
            }
            if (Perimeter(loop) > Perimeter(best)) best = loop;
        }
        return best;
    }

    private static float Perimeter(List<Vector3> loop)
    {
        float sum = 0f;
        for (int i = 0; i < loop.Count; i++) sum += (loop[(i + 1) % loop.Count] - loop[i]).Magnitude;
        return sum;
    }
}
