using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Simulation.Device;
using Corvane.Simulation.Surroundings;
using Corvane.View.AR;
using Corvane.View.Host;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Scenes;

/// <summary>The AR templates of the view scene as the phone's camera sees them in the demo's simulated world.</summary>
public sealed class ArTemplateScreenshotTests
{
    private static readonly Color TopLeft = new(1f, 0f, 0f, 1f), TopRight = new(1f, 1f, 0f, 1f);
    private static readonly Color BottomLeft = new(0f, 0f, 1f, 1f), BottomRight = new(0f, 0.8f, 0f, 1f);

    // Four colours, one a corner, row 0 at the bottom: what is up and what is left can be told apart.
    private static Texture2D Quadrants()
    {
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        texture.SetPixel(0, 1, TopLeft);
        texture.SetPixel(1, 1, TopRight);
        texture.SetPixel(0, 0, BottomLeft);
        texture.SetPixel(1, 0, BottomRight);
        texture.Apply();
        return texture;
    }

    [Fact]
    public void A_video_laid_on_its_picture_as_the_tracking_controllers_scale_it_shows_upright_and_unmirrored()
    {
        const int width = 540, height = 960;
        SimulatedPicture? poster = null;
        Camera? camera = null;
        FrameCapture shot = SceneShot.Run(world =>
        {
            DesktopOptions options = DesktopOptions.Parse(["--platform", "ios"]); // no fit-to-scan hint over the middle
            new ViewScene().Build(world, options);
            foreach (var demo in world.FindComponents<ViewSceneDemo>(includeInactive: true)) demo.DrawDemoAtStart = false;
            CVMainController controller = ViewHostWiring.Attach(world, options, world.FindComponents<CVBuildingNode>(includeInactive: true).Single());
            camera = controller.firstPersonCamera;
            poster = world.FindComponents<SimulatedWorld>(includeInactive: true).Single().Pictures.First(p => p.Name == "harbour-lobby");

            // A person two metres in front of the poster, looking straight at it.
            SimulatedDevice device = world.FindComponents<SimulatedDevice>(includeInactive: true).Single();
            device.FollowPath(null);
            Vector3 eye = poster.Center + poster.Normal * 2f;
            float yaw = Quaternion.LookRotation(-poster.Normal, Vector3.Up).EulerAngles.Y;
            device.SetPose(eye, yaw, 0f);

            // The video player on the poster, posed and scaled as the attach step leaves it (its target scale for a
            // 2 x 2 frame reached).
            CVVideoPlayer video = controller.CreateVideoPlayer();
            video.GetComponent<MeshRenderer>()!.Material.MainTexture = Quadrants();
            video.Transform.SetPositionAndRotation(poster.Center + poster.Normal * 0.02f, poster.Rotation);
            video.Transform.LocalScale = new Vector3(-poster.Width, 1f, -poster.Width);
            video.SceneObject.SetActive(true);
        }, width, height, frames: 5);
        shot.WritePng(Path.Combine(Path.GetTempPath(), "corvane-video-on-poster.png"));

        Vector3 centre = camera!.WorldToScreenPoint(poster!.Center);
        Assert.True(centre.Z > 0f);
        // A quarter of the video's width from its middle, in each direction on the screen.
        float step = MathF.Abs(camera.WorldToScreenPoint(poster.Center + poster.Rotation * Vector3.Right * (poster.Width / 4f)).X - centre.X);
        int x = (int)centre.X, y = height - 1 - (int)centre.Y, d = (int)step;
        shot.AssertPixel(x - d, y - d, TopLeft, "the video's top left");
        shot.AssertPixel(x + d, y - d, TopRight, "the video's top right");
        shot.AssertPixel(x - d, y + d, BottomLeft, "the video's bottom left");
        shot.AssertPixel(x + d, y + d, BottomRight, "the video's bottom right");
    }
}
