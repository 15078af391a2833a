using System.Collections;
using System.Reflection;
using Corvane.Desktop.Scenes;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.View.Host;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Scenes;

/// <summary>The view scene as the program sets it up, on both platforms, without a window: every field the scene
/// sets on the system's components holds a real object, and every template the system copies from shows something.
/// The check walks from the scene's components through every object and template their fields name, so a field
/// added later and left empty is found without this test naming it.</summary>
public sealed class ViewSceneFieldsTests
{
    // Public fields of the system's components that the scene does not set, each with why.
    private static readonly Dictionary<string, string> NotSetByTheScene = new(StringComparer.Ordinal)
    {
        ["CVMainController.lastTrackedMapARPoint"] = "found when a picture is recognised",
        ["CVMainController.placerTransform"] = "made from the placer template at the first surface hit",
        ["CVVideoPlayer.VideoPlayer"] = "added when the player is set up for its video",
        ["CVVideoPlayer.AudioSource"] = "added when the player is set up for its video",
        ["CVARAssetButton.button"] = "taken from its object when a copy wakes",
        ["CV3DShapeNode.Path"] = "each floor's shape is given its outline when it is made",
        ["CV3DShapeNode.HexColor"] = "each floor's shape is given its colour when it is made",
        ["CurveLineRenderer.vertices"] = "a line template has no points; each copy is given its own",
    };

    private static CVMainController BuildView(string platform)
    {
        var world = new World();
        world.MakeCurrent();
        DesktopOptions options = DesktopOptions.Parse(["--platform", platform]);
        new ViewScene().Build(world, options);
        CVMainController controller = ViewHostWiring.Attach(world, options, world.FindComponents<CVBuildingNode>(includeInactive: true).Single());
        world.Step();
        return controller;
    }

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void Every_field_the_scene_sets_holds_something_and_every_template_shows_something(string platform)
    {
        CVMainController controller = BuildView(platform);
        var walk = new FieldWalk();
        foreach (Component component in controller.SceneObject.World.FindComponents<Component>(includeInactive: true)) walk.Visit(component.SceneObject);

        Assert.True(walk.Problems.Count == 0, string.Join("\n", walk.Problems));
        // The walk reached the interface and the AR templates, not just the controller.
        Assert.Contains("CVUIController", walk.CheckedTypes);
        Assert.Contains("CVRouteArrow", walk.CheckedTypes);
        Assert.Contains("CVUIPathProgressDescription", walk.CheckedTypes);
        Assert.Contains("CVARAssetButton", walk.CheckedTypes);
        Assert.True(walk.Templates.Count >= 8, "templates reached: " + string.Join(", ", walk.Templates));
        if (platform == "android")
            Assert.NotNull(controller.GetComponent<MeshRenderer>()?.SharedMaterial); // the point cloud is drawn
    }

    /// <summary>Visits scene objects and everything their system components' fields lead to.</summary>
    private sealed class FieldWalk
    {
        private readonly HashSet<SceneObject> seen = new(ReferenceEqualityComparer.Instance);
        public readonly List<string> Problems = new();
        public readonly HashSet<string> CheckedTypes = new(StringComparer.Ordinal);
        public readonly List<string> Templates = new();

        public void Visit(SceneObject target)
        {
            if (!seen.Add(target)) return;
            foreach (Component component in target.GetComponents<Component>())
            {
                Type type = component.GetType();
                if (type.Assembly != typeof(CVMainController).Assembly) continue;
                CheckedTypes.Add(type.Name);
                foreach (FieldInfo field in SceneFields(type)) Check(field.DeclaringType!.Name + "." + field.Name, field.GetValue(component));
            }
            foreach (Transform child in target.Transform) Visit(child.SceneObject);
        }

        private void Check(string name, object? value)
        {
            if (NotSetByTheScene.ContainsKey(name)) return;
            switch (value)
            {
                case null:
                    Problems.Add(name + " is empty");
                    return;
                case string text:
                    if (text.Length == 0) Problems.Add(name + " is an empty text");
                    return;
                case IList list:
                    if (list.Count == 0) Problems.Add(name + " is an empty list");
                    for (int i = 0; i < list.Count; i++) Check(FormattableString.Invariant($"{name}[{i}]"), list[i]);
                    return;
                case SceneObject or Component:
                    SceneObject target = value is Component c ? c.SceneObject : (SceneObject)value;
                    if (name.EndsWith("Template", StringComparison.Ordinal)) CheckTemplate(name, target);
                    Visit(target);
                    return;
            }
            Type type = value.GetType();
            // A plain record of the system's own (a sprite table entry, a language entry): its fields in turn.
            if (type.Assembly == typeof(CVMainController).Assembly && type.IsClass)
                foreach (FieldInfo field in SceneFields(type)) Check(name + "." + field.Name, field.GetValue(value));
        }

        // What the system copies from a template must draw: a mesh with a material, or an interface graphic.
        private void CheckTemplate(string name, SceneObject template)
        {
            Templates.Add(name);
            bool draws = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Any(r => r.SharedMaterial is not null)
                         || template.GetComponentsInChildren<UiGraphic>(includeInactive: true).Length > 0
                         || template.GetComponentsInChildren<MeshTextLabel>(includeInactive: true).Length > 0;
            if (!draws) Problems.Add(name + " (" + template.Name + ") draws nothing");
        }

        private static IEnumerable<FieldInfo> SceneFields(Type type) =>
            type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)) && !f.FieldType.IsValueType);
    }
}
