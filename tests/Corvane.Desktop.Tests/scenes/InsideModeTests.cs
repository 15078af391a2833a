/*
 * Drives the view scene's demo keys by simulated key presses and checks what they do to the
 * building model. The tests build a world with a camera, a building node and a ViewSceneDemo, step
 * it twice so the model is placed, and then send keys through Press. No window is opened; state is
 * read straight from the scene objects.
 */
using Corvane.Desktop.Scenes;
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Scenes;

public class InsideModeTests : IDisposable
{
    /// <summary>
    /// Key state is static and would carry over into the next test; xUnit calls Dispose after each
    /// one.
    /// </summary>
    public void Dispose() => Corvane.Engine.Controls.Input.Reset();

    /// <summary>
    /// Holds the key for one step and releases it for the next, so a second Press of the same key
    /// counts as a new press.
    /// </summary>
    private static void Press(World world, KeyCode key)
    {
        Corvane.Engine.Controls.Input.SetKey(key, true);
        world.Step();
        Corvane.Engine.Controls.Input.SetKey(key, false);
        world.Step();
    }

    [Fact]
    public void Key_I_enters_inside_mode_and_pressed_again_puts_the_model_back_as_it_was()
    {
        var world = new World();
        world.MakeCurrent();
        Camera camera = ViewScene.CreateCamera();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        ViewScene.FrameModel(camera, node);
        new SceneObject("Demo").AddComponent<ViewSceneDemo>().Building = node;
        world.Step(2);
        Transform t = node.Transform;
        (Vector3 position, Quaternion rotation, Vector3 scale) = (t.Position, t.Rotation, t.LocalScale);
        OrbitCamera orbit = camera.GetComponent<OrbitCamera>()!;
        float framedDistance = orbit.Distance;
        Assert.True(node.IsBuildingPlaced);
        Assert.True(camera.GetComponent<OrbitCamera>()!.Framed is not null, "the model is framed");

        Press(world, KeyCode.I);
        Assert.True(node.insideMode);
        Assert.True(node.GoBackButton!.ActiveSelf);
        // A factor of ten tells full size from the reduced model without fixing the exact scale.
        Assert.True(t.LocalScale.X > scale.X * 10f, $"inside, the model shows at full size: scale {t.LocalScale}");
        Assert.Equal(framedDistance, orbit.Distance); // the camera stays inside, it does not back off to frame the big model

        Press(world, KeyCode.I);
        Assert.False(node.insideMode);
        Assert.False(node.GoBackButton.ActiveSelf);
        Assert.Equal(scale, t.LocalScale);
        Assert.True(position == t.Position && rotation == t.Rotation, $"back at {t.Position}, {t.Rotation.EulerAngles}");
        Assert.Equal(framedDistance, orbit.Distance, 3);
    }

    [Fact]
    public void The_models_keys_wait_while_the_phones_screen_is_shown_where_the_same_keys_walk_the_phone()
    {
        var world = new World();
        Camera orbitCamera = ViewScene.CreateCamera();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        var phone = new SceneObject("Phone").AddComponent<Camera>();
        var views = new SceneObject("View Cameras").AddComponent<ViewCameraSwitch>();
        views.OrbitCamera = orbitCamera;
        views.PhoneCamera = phone;
        var demo = new SceneObject("Demo").AddComponent<ViewSceneDemo>();
        demo.Building = node;
        demo.Views = views;
        world.Step(2);

        views.Show(orbit: false);
        Press(world, KeyCode.C); // would clean the model away
        Assert.True(node.IsBuildingPlaced);
        // The same key now works, which shows that it was the phone's view that held it back
        // before.
        views.Show(orbit: true);
        Press(world, KeyCode.C);
        Assert.False(node.IsBuildingPlaced);
    }
}
