using System.Globalization;
using System.Security;
using Corvane.Engine.AR;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Native;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.VectorGraphics;
using Corvane.Simulation.Device;
using Corvane.Simulation.Scenarios;

namespace Corvane.Simulation.Surroundings;

/// <summary>The simulated real world a scenario describes, built as scene objects on a layer of its own
/// (<see cref="LayerName"/>): each storey's walls (its outline's walls extruded floor to ceiling, with skirting, and
/// a lintel over every gap of door width between two wall ends), its tiled floor and ceiling with light panels, the
/// reference pictures as framed, textured quads, and the ground outside (<see cref="InteriorLook"/>). Walls, floors,
/// ceilings and lintels are the solids rays meet. Only the camera-image camera (<see cref="AttachCameraImage"/>)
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
        AddGround();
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

    protected override void LateUpdate() => FollowCamera();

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
        Vector3 up = Vector3.Up * floor.Height;

        var slab = new List<Vector3>();
        var floorFaces = new SurfaceMesh();
        var ceilingFaces = new SurfaceMesh();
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
                floorFaces.AddLevel(a, b, c, InteriorLook.FloorRepeat, Color.White, Vector3.Up);
                ceilingFaces.AddLevel(a + up, b + up, c + up, InteriorLook.CeilingRepeat, Color.White, Vector3.Down);
                Solids.Add(a, b, c);
                Solids.Add(a + up, b + up, c + up);
            }
            List<Vector3> loop = LongestOutline(geometry, points);
            if (Perimeter(loop) > Perimeter(outline)) outline = loop;
        }
        var storey = new SimulatedStorey(floor.Id, index, level, floor.Height, slab, outline);

        var walls = new SurfaceMesh();
        var skirting = new SurfaceMesh();
        var frames = new SurfaceMesh();
        var ends = new List<WallEnd>();
        foreach (VectorGeometry geometry in Tessellate(floor.SvgForeground))
        {
            Vector3[] points = ToWorld(geometry, level);
            foreach ((int from, int to, int opposite) in BoundaryEdges(geometry))
            {
                Vector3 a = points[from], b = points[to], inside = points[opposite];
                Vector3 along = b - a;
                Vector3 outward = Vector3.Cross(Vector3.Up, along).Normalized;
                if (Vector3.Dot(outward, inside - a) > 0f) outward = -outward;
                float length = along.Magnitude;
                bool end = length <= InteriorLook.MaxWallThickness;
                // The texture runs along the wall's line, so the pieces of a wall broken by the tessellation join up.
                float start = Vector3.Dot(a, along.Normalized);
                if (end)
                {
                    ends.Add(new WallEnd(a, b, outward));
                }
                else
                {
                    walls.AddUpright(a, b, 0f, floor.Height, outward, start, 1f, InteriorLook.WallFoot, InteriorLook.WallHead);
                    Vector3 off = outward * InteriorLook.WallStandOff;
                    skirting.AddUpright(a + off, b + off, 0f, InteriorLook.SkirtingHeight, outward, start, 1f, Color.White, Color.White);
                }
                Solids.Add(a, b, b + up);
                Solids.Add(a, b + up, a + up);
                SampleFeaturePoints(a, b, floor.Height, outward);
            }
        }
        bool[] doorway = floor.Height > InteriorLook.DoorHeight + 0.05f ? AddLintels(ends, floor.Height, walls, frames) : new bool[ends.Count];
        // A wall end beside a doorway is its frame; one that stands alone is painted like its wall.
        for (int i = 0; i < ends.Count; i++)
        {
            WallEnd end = ends[i];
            (doorway[i] ? frames : walls).AddUpright(end.A, end.B, 0f, floor.Height, end.Outward, 0f, 1f, InteriorLook.WallFoot, InteriorLook.WallHead);
        }

        AddMeshObject(root, "Floor", floorFaces, InteriorLook.Floor());
        AddMeshObject(root, "Ceiling", ceilingFaces, InteriorLook.Ceiling());
        AddMeshObject(root, "Walls", walls, InteriorLook.Wall());
        AddMeshObject(root, "Skirting", skirting, InteriorLook.Skirting());
        AddMeshObject(root, "Door Frames", frames, InteriorLook.DoorFrame());
        AddMeshObject(root, "Light Panels", LightPanels(storey, level + floor.Height - InteriorLook.PanelDrop), InteriorLook.LightPanel());
        storeys.Add(storey);
    }

    /// <summary>The end of a wall: the short edge where it stops, and the way it faces.</summary>
    private readonly record struct WallEnd(Vector3 A, Vector3 B, Vector3 Outward)
    {
        public Vector3 Center => (A + B) * 0.5f;

        public float Thickness => (B - A).Magnitude;
    }

    /// <summary>Closes every doorway above its door height: two wall ends of about the same thickness that face each
    /// other across a gap of door width, in line, get a lintel between them (both faces in the wall's paint, the
    /// underside in the frame's).</summary>
    /// <returns>Which ends stand beside a doorway.</returns>
    private bool[] AddLintels(List<WallEnd> ends, float storeyHeight, SurfaceMesh walls, SurfaceMesh frames)
    {
        var used = new bool[ends.Count];
        for (int i = 0; i < ends.Count; i++)
        {
            if (used[i]) continue;
            int best = -1;
            float bestWidth = float.MaxValue;
            for (int j = 0; j < ends.Count; j++)
            {
                if (j == i || used[j]) continue;
                WallEnd a = ends[i], b = ends[j];
                Vector3 across = b.Center - a.Center;
                float width = across.Magnitude;
                if (width < InteriorLook.MinDoorWidth || width > InteriorLook.MaxDoorWidth || width >= bestWidth) continue;
                if (Math.Abs(a.Thickness - b.Thickness) > 0.05f) continue;
                Vector3 direction = across / width;
                if (Vector3.Dot(a.Outward, direction) < 0.98f || Vector3.Dot(b.Outward, -direction) < 0.98f) continue;
                best = j;
                bestWidth = width;
            }
            if (best < 0) continue;
            used[i] = used[best] = true;
            AddLintel(ends[i], ends[best], storeyHeight, walls, frames);
        }
        return used;
    }

    private void AddLintel(WallEnd a, WallEnd b, float storeyHeight, SurfaceMesh walls, SurfaceMesh frames)
    {
        // Pair each corner of one end with the corner of the other on the same side of the doorway.
        Vector3 side = Vector3.Cross(Vector3.Up, a.Outward);
        (Vector3 a1, Vector3 a2) = Vector3.Dot(a.A - a.Center, side) >= 0f ? (a.A, a.B) : (a.B, a.A);
        (Vector3 b1, Vector3 b2) = Vector3.Dot(b.A - b.Center, side) >= 0f ? (b.A, b.B) : (b.B, b.A);
        float bottom = InteriorLook.DoorHeight, top = storeyHeight;
        Vector3 lift = Vector3.Up * bottom;
        // Its faces are painted like the wall it closes; its underside is the top of the door frame.
        walls.AddUpright(a1, b1, bottom, top, side, 0f, 1f, InteriorLook.WallHead, InteriorLook.WallHead);
        walls.AddUpright(a2, b2, bottom, top, -side, 0f, 1f, InteriorLook.WallHead, InteriorLook.WallHead);
        Color shade = InteriorLook.WallFoot;
        frames.AddLevel(a1 + lift, b1 + lift, b2 + lift, 1f, shade, Vector3.Down);
        frames.AddLevel(a1 + lift, b2 + lift, a2 + lift, 1f, shade, Vector3.Down);
        Vector3 head = Vector3.Up * top;
        Solids.Add(a1 + lift, b1 + lift, b2 + lift);
        Solids.Add(a1 + lift, b2 + lift, a2 + lift);
        Solids.Add(a1 + lift, b1 + lift, b1 + head);
        Solids.Add(a1 + lift, b1 + head, a1 + head);
        Solids.Add(a2 + lift, b2 + lift, b2 + head);
        Solids.Add(a2 + lift, b2 + head, a2 + head);
    }

    /// <summary>Light panels on a grid under the ceiling at <paramref name="height"/>, where the whole panel is over the
    /// storey's slab.</summary>
    private static SurfaceMesh LightPanels(SimulatedStorey storey, float height)
    {
        var panels = new SurfaceMesh();
        if (storey.Outline.Count < 3) return panels;
        Bounds box = new(storey.Outline[0], Vector3.Zero);
        foreach (Vector3 corner in storey.Outline) box.Encapsulate(corner);
        float w = InteriorLook.PanelWidth / 2f, l = InteriorLook.PanelLength / 2f, step = InteriorLook.PanelSpacing;
        for (float x = box.Min.X + step / 2f; x < box.Max.X; x += step)
        {
            for (float z = box.Min.Z + step / 2f; z < box.Max.Z; z += step)
            {
                Vector3 p00 = new(x - w, height, z - l), p10 = new(x + w, height, z - l), p11 = new(x + w, height, z + l), p01 = new(x - w, height, z + l);
                if (!storey.ContainsGroundPoint(p00) || !storey.ContainsGroundPoint(p10) || !storey.ContainsGroundPoint(p11) || !storey.ContainsGroundPoint(p01)) continue;
                panels.AddLevel(p00, p10, p11, 1f, Color.White, Vector3.Down);
                panels.AddLevel(p00, p11, p01, 1f, Color.White, Vector3.Down);
            }
        }
        return panels;
    }

    private void BuildPicture(ScenarioPicture picture, Texture2D texture)
    {
        float width = picture.Width, height = picture.Width * texture.Height / Math.Max(1, texture.Width);
        Vector3 center = PlanToWorld(picture.X, picture.Y, picture.Floor, picture.Height);
        Vector3 normal = PoseRotation(picture.Yaw, 0f) * Vector3.Forward;
        Quaternion rotation = Quaternion.LookRotation(Vector3.Up, normal);
        pictures.Add(new SimulatedPicture(picture.Name!, texture, width, height, center, rotation));

        // The picture hangs a little in front of its wall in a dark frame; its pose stays the one tracking reports.
        const float border = 0.025f;
        AddPanel("Frame " + picture.Name, center + normal * InteriorLook.WallStandOff, rotation, width + 2f * border, height + 2f * border, InteriorLook.PictureFrame());
        AddPanel("Picture " + picture.Name, center + normal * (2f * InteriorLook.WallStandOff), rotation, width, height, new Material("Unlit/Texture") { MainTexture = texture });
    }

    /// <summary>The ground outside, a little below the lowest floor so the two never fight where they overlap.</summary>
    private void AddGround()
    {
        float reach = InteriorLook.GroundReach, y = (storeys.Count > 0 ? storeys[0].FloorLevel : 0f) - 0.02f;
        Vector3 centre = Vector3.Zero;
        if (storeys.Count > 0 && storeys[0].Outline.Count > 0)
        {
            foreach (Vector3 corner in storeys[0].Outline) centre += corner;
            centre /= storeys[0].Outline.Count;
        }
        var ground = new SurfaceMesh();
        Vector3 a = new(centre.X - reach, y, centre.Z - reach), b = new(centre.X + reach, y, centre.Z - reach);
        Vector3 c = new(centre.X + reach, y, centre.Z + reach), d = new(centre.X - reach, y, centre.Z + reach);
        ground.AddLevel(a, b, c, 1f, Color.White, Vector3.Up);
        ground.AddLevel(a, c, d, 1f, Color.White, Vector3.Up);
        var holder = new SceneObject("Ground") { Layer = Layer };
        holder.Transform.SetParent(Transform, false);
        AddMeshObject(holder, "Ground", ground, InteriorLook.Ground());
    }

    /// <summary>A flat rectangle in the local x-z plane of the pose, its face along local +y.</summary>
    private void AddPanel(string name, Vector3 center, Quaternion rotation, float width, float height, Material material)
    {
        var quad = new SceneObject(name) { Layer = Layer };
        quad.Transform.SetParent(Transform, false);
        quad.Transform.SetPositionAndRotation(center, rotation);
        float w = width / 2f, h = height / 2f;
        var mesh = new Mesh
        {
            Name = name,
            Vertices = new[] { new Vector3(-w, 0f, -h), new Vector3(-w, 0f, h), new Vector3(w, 0f, h), new Vector3(w, 0f, -h) },
            Uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
        };
        mesh.SetIndices(new[] { 0, 1, 2, 0, 2, 3 }, MeshTopology.Triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private void AddMeshObject(SceneObject parent, string name, SurfaceMesh surface, Material material)
    {
        if (surface.ToMesh(name) is not { } mesh) return;
        var part = new SceneObject(name) { Layer = Layer };
        part.Transform.SetParent(parent.Transform, false);
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private void SampleFeaturePoints(Vector3 a, Vector3 b, float height, Vector3 outward)
    {
        // A fixed seed a wall: the same scenario always gives the same points, in every process (HashCode is
        // seeded anew in each process, so it cannot give the seed).
        var random = new Random(StableSeed(a.X, a.Z, b.X, b.Z));
        double expected = (b - a).Magnitude * height * FeaturePointsPerSquareMetre;
        int count = (int)expected + (random.NextDouble() < expected - Math.Floor(expected) ? 1 : 0);
        for (int i = 0; i < count; i++)
        {
            Vector3 p = a + (b - a) * (float)random.NextDouble() + Vector3.Up * (height * (float)random.NextDouble()) + outward * FeaturePointLift;
            featurePoints.Add(new FeaturePoint(p, outward));
        }
    }

    /// <summary>A seed from the exact bits of the values (FNV-1a), the same in every process and on every machine.</summary>
    private static int StableSeed(params float[] values)
    {
        uint hash = 2166136261;
        foreach (float value in values)
        {
            uint bits = (uint)BitConverter.SingleToInt32Bits(value);
            for (int shift = 0; shift < 32; shift += 8) hash = (hash ^ ((bits >> shift) & 0xff)) * 16777619;
        }
        return (int)(hash & 0x7fffffff);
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
