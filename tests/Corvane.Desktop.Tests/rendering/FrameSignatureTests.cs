/*
 * Exercises FrameSignature, which tells the window loop whether a frame can be left undrawn,
 * against a small scene held in memory. Each check steps the world, writes a signature of what
 * would be drawn and learns whether it equals the kept one. Writing alone does not move the
 * reference: only Keep, called after a write, makes that frame the one later frames are compared
 * with, and Forget drops it. The theory applies one change per case to a scene of its own, while
 * the fact covers stillness and changes that must not count.
 */
using Corvane.Desktop.Rendering;
using Corvane.Engine.Controls;
using Corvane.Engine.Gui;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Desktop.Tests.Rendering;

/// <summary>When the window may leave a frame undrawn: a still scene (a camera, a light, a textured box, an
/// interface text, an immediate-mode label) keeps its signature frame after frame, and each change to what is drawn
/// changes it, headless, with the world stepping between writes as the window loop steps it.</summary>
public class FrameSignatureTests
{
    /// <summary>
    /// Must differ from layer 0, where the box sits, or masking this layer out of the camera would
    /// hide the box too.
    /// </summary>
    private const int HiddenLayer = 9;

    public sealed class StillScene
    {
        public readonly World World = new();
        public readonly Camera Camera;
        public readonly MeshRenderer Box;
        public readonly MeshRenderer Hidden;
        public readonly Texture2D Texture = new(4, 4);
        public readonly UiText Label;
        /// <summary>
        /// Replaced as a whole by the tests, never edited in place, so it is not readonly.
        /// </summary>
        public List<GuiCommand> Gui = [new GuiCommand(GuiCommandKind.Label, new Rect(10f, 10f, 200f, 30f), "Debug", false)];
        internal readonly FrameSignature Signature = new();

        public StillScene()
        {
            // Comes before any scene object is made: their constructors are given no world, so
            // they rely on the current one.
            World.MakeCurrent();
            Screen.SetSize(540, 960);
            World.Clock.FrameDelta = 1f / 60f;
            Camera = new SceneObject("camera").AddComponent<Camera>();
            // Clears bit 9 alone (1 << 9 = 512), so layer 0 is still drawn and layer 9 is not.
            Camera.CullingMask = ~(1 << HiddenLayer);
            Camera.Transform.Position = new Vector3(0f, 0f, -5f);
            new SceneObject("light").AddComponent<Light>();
            Box = Renderer("box", 0);
            Box.SharedMaterial!.MainTexture = Texture;
            Hidden = Renderer("on a layer no camera draws", HiddenLayer);
            var canvas = new SceneObject("canvas").AddComponent<Canvas>();
            canvas.SceneObject.AddComponent<RectTransform>();
            var text = new SceneObject("text");
            text.Transform.SetParent(canvas.Transform, false);
            text.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200f, 40f), new Vector2(10f, 10f));
            Label = text.AddComponent<UiText>();
            Label.Text = "Floor 1";
        }

        /// <summary>
        /// Gives each renderer a mesh and a material of its own, so recolouring the hidden one
        /// cannot alter the box.
        /// </summary>
        private static MeshRenderer Renderer(string name, int layer)
        {
            var item = new SceneObject(name) { Layer = layer };
            var mesh = new Mesh { Vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)], Triangles = [0, 1, 2] };
            item.AddComponent<MeshFilter>().SharedMesh = mesh;
            MeshRenderer renderer = item.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material("Standard");
            return renderer;
        }

        /// <summary>One frame of the window loop: the step, then the signature of what it would draw.</summary>
        internal bool FrameUnchanged()
        {
            World.Step();
            // The size matches the one given to Screen.SetSize. The interface draw list is built
            // anew each frame, so a still scene passes only if lists with equal content count as
            // equal.
            return Signature.Write(World, 540, 960, UiDrawList.Build(World), Gui);
        }

        /// <summary>A frame that is drawn (so later frames are compared with it).</summary>
        internal void DrawnFrame()
        {
            // The answer is dropped; the call is needed for its write, which Keep then takes as
            // the reference.
            FrameUnchanged();
            Signature.Keep();
        }
    }

    /// <summary>
    /// Each change must settle at once, because the theory expects the second frame after it to be
    /// repeatable once kept. Applying the texture counts even though no pixel is written first, and
    /// a mesh counts both when refilled in place and when swapped for another.
    /// </summary>
    public static TheoryData<string, Action<StillScene>> Changes => new()
    {
        { "the camera moves", s => s.Camera.Transform.Position += new Vector3(0.01f, 0f, 0f) },
        { "the camera turns", s => s.Camera.Transform.Rotation = Quaternion.Euler(0f, 1f, 0f) },
        { "the camera zooms", s => s.Camera.FieldOfView = 50f },
        { "the camera's viewport shrinks", s => s.Camera.ViewportRect = new Rect(0f, 0f, 0.5f, 1f) },
        { "the camera is switched off", s => s.Camera.Enabled = false },
        { "the light turns", s => s.World.FindComponents<Light>()[0].Transform.Rotation = Quaternion.Euler(30f, 0f, 0f) },
        { "the mesh is refilled", s => s.Box.GetComponent<MeshFilter>()!.SharedMesh!.Vertices = [new(0f, 0f, 0f), new(2f, 0f, 0f), new(0f, 2f, 0f)] },
        { "another mesh is shown", s => s.Box.GetComponent<MeshFilter>()!.SharedMesh = new Mesh() },
        { "the box moves", s => s.Box.Transform.Position = new Vector3(0f, 0.5f, 0f) },
        { "the box is hidden", s => s.Box.SceneObject.SetActive(false) },
        { "the material's colour changes", s => s.Box.SharedMaterial!.Color = new Color(1f, 0f, 0f, 1f) },
        { "the material's texture slides", s => s.Box.SharedMaterial!.MainTextureOffset = new Vector2(0.1f, 0f) },
        { "the material draws on top", s => s.Box.SharedMaterial!.DrawOnTop = true },
        { "the texture's pixels change", s => s.Texture.Apply() },
        { "the interface text changes", s => s.Label.Text = "Floor 2" },
        { "the interface text turns red", s => s.Label.Color = new Color(1f, 0f, 0f, 1f) },
        { "the immediate-mode label changes", s => s.Gui = [s.Gui[0] with { Text = "Debug on" }] },
        { "a button is held", s => s.Gui = [s.Gui[0] with { Kind = GuiCommandKind.Button, Pressed = true }] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_is_drawn_makes_the_frame_drawn_again_once(string change, Action<StillScene> make)
    {
        // The name only labels the case in the test results.
        _ = change;
        var scene = new StillScene();
        scene.DrawnFrame();
        // Shows the scene was still beforehand, so the difference found next comes from the
        // change.
        Assert.True(scene.FrameUnchanged());
        make(scene);
        Assert.False(scene.FrameUnchanged());
        // Until a frame is drawn, every frame differs from the last drawn one.
        Assert.False(scene.FrameUnchanged());
        // Adopts the changed frame as the new reference, so the same scene now matches.
        scene.Signature.Keep();
        Assert.True(scene.FrameUnchanged());
    }

    [Fact]
    public void A_still_scene_keeps_its_signature_and_what_no_camera_draws_or_a_new_equal_text_does_not_count()
    {
        var scene = new StillScene();
        Assert.False(scene.FrameUnchanged()); // nothing drawn yet
        scene.Signature.Keep();
        // No Keep in between: all five frames are compared with the one kept above.
        for (int frame = 0; frame < 5; frame++) Assert.True(scene.FrameUnchanged());

        scene.Hidden.Transform.Position = new Vector3(3f, 0f, 0f);
        scene.Hidden.SharedMaterial!.Color = new Color(0f, 1f, 0f, 1f);
        // Concat builds a new string at run time, equal to the literal "Debug" but a different
        // object, so a comparison by reference would fail here.
        scene.Gui = [scene.Gui[0] with { Text = string.Concat("De", "bug") }];
        Assert.True(scene.FrameUnchanged());

        // A frame drawn without being written down leaves nothing to compare with.
        scene.Signature.Forget();
        // Nothing in the scene changed since the match above; only the missing reference makes
        // this frame differ.
        Assert.False(scene.FrameUnchanged());
    }
}
