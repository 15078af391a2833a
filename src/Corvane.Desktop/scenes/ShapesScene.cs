using System.Globalization;
using Corvane.Engine.Collision;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.Desktop.Scenes;

/// <summary>Shape nodes seen from above at an angle, so that holes, winding and outward faces can be
/// checked by eye: a square with a square hole, an L, a circle of arcs and a stroked open polyline.
/// <c>--set path=DATA</c> (with <c>--set stroke=WIDTH</c> and <c>--set depth=DEPTH</c>, plan units, and
/// <c>--set scale=UNITS</c>, plan units a metre) shows that one path instead.</summary>
public sealed class ShapesScene : ISceneSetup
{
    private const float PlanUnitsPerMetre = 100f; // the sample shapes are 200 plan units, 2 m, across
    private const float DefaultDepth = 30f;
    private const float Gap = 0.8f; // metres between neighbouring shapes

    private static readonly (string Path, float Stroke, string Colour)[] Samples =
    [
        ("M 0 0 L 200 0 L 200 200 L 0 200 Z M 60 60 L 60 140 L 140 140 L 140 60 Z", 0f, "#E8833A"),
        ("M 0 0 L 200 0 L 200 70 L 70 70 L 70 200 L 0 200 Z", 0f, "#3A7BE8"),
        ("M 200 100 A 100 100 0 0 1 100 200 A 100 100 0 0 1 0 100 A 100 100 0 0 1 100 0 A 100 100 0 0 1 200 100 Z", 0f, "#4CB050"),
        ("M 0 20 L 80 180 L 140 40 L 200 160", 24f, "#FFFFFF"),
    ];

    public string Name => "shapes";

    public IReadOnlyCollection<string> SettingNames => ["path", "scale", "stroke", "depth"];

    public void Build(World world, DesktopOptions options)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 8.5f, -7.5f);
        camera.Transform.LookAt(Vector3.Zero, Vector3.Up);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.27f, 1f);
        camera.FieldOfView = 60f;

        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.Euler(55f, -35f, 0f);
        light.Color = Color.White;
        light.Intensity = 0.9f;

        float depth = Number(options, "depth", DefaultDepth);
        if (options.Extra.TryGetValue("path", out string? path))
        {
            float scale = Number(options, "scale", PlanUnitsPerMetre);
            if (!(scale > 0)) throw new ArgumentException("--set scale= needs a number above 0");
            AddShape("Shape", path, Number(options, "stroke", 0f), depth, "#E8833A", new Vector3(-2f, 0f, -2f), scale);
            return;
        }
        float step = 200f / PlanUnitsPerMetre + Gap;
        for (int i = 0; i < Samples.Length; i++)
        {
            var (samplePath, stroke, colour) = Samples[i];
            var position = new Vector3((i % 2 - 1) * step + Gap / 2f, 0f, (i / 2 - 1) * step + Gap / 2f);
            AddShape("Shape " + (i + 1).ToString(CultureInfo.InvariantCulture), samplePath, stroke, depth, colour, position);
        }
    }

    private static void AddShape(string name, string path, float stroke, float depth, string colour, Vector3 position,
        float scale = PlanUnitsPerMetre)
    {
        var shape = new SceneObject(name);
        shape.AddComponent<MeshFilter>();
        shape.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard");
        shape.AddComponent<MeshCollider>();
        CV3DShapeNode node = shape.AddComponent<CV3DShapeNode>();
        node.Init(path, 200f, 200f, scale, colour, stroke, depth, false, true);
        shape.Transform.LocalPosition = position; // the build leaves the node at the origin
    }

    private static float Number(DesktopOptions options, string key, float fallback)
    {
        if (!options.Extra.TryGetValue(key, out string? text)) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)) return value;
        throw new ArgumentException($"--set {key}= needs a number, not \"{text}\"");
    }
}
