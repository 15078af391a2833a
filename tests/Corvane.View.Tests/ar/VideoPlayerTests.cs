/*
 * Covers the video player made by the main controller, the easing of tracked videos towards their
 * target scale, and the debug overlay. The constructor gives the controller a template; tests then
 * create a player, call Init with an address and step the world, because preparing a video takes
 * frames. The nested Overlay class uses an instance of the outer class as its fixture, built
 * through the private constructor with debug mode on. Clock, input and drawn interface commands
 * are advanced by the same world steps, so values must be set before the step that reads them.
 */
using Corvane.Engine.Audio;
using Corvane.Engine.Controls;
using Corvane.Engine.Gui;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Video;
using Corvane.View.AR;
using Corvane.View.Host;
using Corvane.View.Model;

namespace Corvane.View.Tests.AR;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly LoadJobScene scene;

    /// <summary>
    /// xUnit uses this public constructor; the private one with the flag can still be called by the
    /// nested class.
    /// </summary>
    public VideoPlayerTests() : this(false)
    {
    }

    private VideoPlayerTests(bool debugMode)
    {
        // The scene has to exist first, since C reads the controller from it.
        scene = new LoadJobScene(debugMode);
        var template = SceneObject.CreateTemplate("Video Player");
        // The video is shown through the object's own renderer, so the template carries a mesh and
        // a material alongside the player component.
        template.AddComponent<MeshFilter>().SharedMesh = new Mesh();
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit");
        C.mediaPlayerTemplate = template.AddComponent<CVVideoPlayer>();
    }

    private CVMainController C => scene.Host.Controller;

    public void Dispose() => scene.Dispose();

    private CVVideoPlayer Player(string url)
    {
        var player = C.CreateVideoPlayer();
        player.Init(url);
        return player;
    }

    [Fact]
    public void A_player_before_Init_is_neither_prepared_nor_playing_and_a_second_Init_changes_nothing()
    {
        // Play and Rewind must be harmless while there is no engine player yet, and the early Play
        // must not make it count as playing.
        var player = C.CreateVideoPlayer();
        player.Play();
        player.Rewind();
        Assert.False(player.IsPrepared || player.IsPlaying);
        Assert.Null(player.Url);

        player.Init("first.mp4");
        // Kept from between the two Init calls, so the checks can tell that the second call
        // neither replaced the engine player nor added a second video or audio component.
        var engine = player.VideoPlayer!;
        player.Init("second.mp4");
        Assert.Same(engine, player.VideoPlayer);
        Assert.Single(player.SceneObject.GetComponents<VideoPlayer>());
        Assert.Single(player.SceneObject.GetComponents<AudioSource>());
        Assert.Equal("first.mp4", player.Url);
        Assert.True(engine.IsLooping);
        Assert.Same(player.GetComponent<MeshRenderer>(), engine.TargetRenderer);
        Assert.Equal("_MainTex", engine.TargetMaterialProperty);
    }

    [Fact]
    public void Play_waits_for_the_video_to_be_prepared_and_Rewind_leaves_it_stopped_at_the_first_frame()
    {
        // Asked while preparing, then rewound before it is prepared: the request is dropped.
        var player = Player(scene.Video());
        player.Play();
        player.Rewind();
        scene.StepUntil(() => player.IsPrepared, "the video is prepared");
        // One more frame after preparation gives a request that was wrongly kept the chance to
        // start; checking at once could miss it.
        scene.World.Step();
        Assert.False(player.IsPlaying);
        Assert.Equal((32, 16), (player.FrameWidth, player.FrameHeight));

        // Asked while preparing (a picture tracked before its video is ready): it plays once prepared.
        var early = Player(scene.Video());
        early.Play();
        Assert.False(early.IsPlaying);
        scene.StepUntil(() => early.IsPlaying, "the video asked to play while preparing plays once prepared");

        player.Rewind(); // stopped: nothing to do
        Assert.False(player.IsPlaying);
        // The video is prepared by now, so Play takes effect within the call and no frame is
        // stepped before the check.
        player.Play();
        Assert.True(player.IsPlaying);
        // Waiting for frame 3 makes the return to frame 0 visible; right after the start, the last
        // check could pass without any rewind.
        scene.StepUntil(() => player.VideoPlayer!.Frame >= 3, "a few frames are shown");
        Assert.Same(player.VideoPlayer!.Texture, player.GetComponent<MeshRenderer>()!.Material.GetTexture("_MainTex"));
        player.Rewind();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.VideoPlayer.Frame);
    }

    [Fact]
    public void Tracked_map_videos_close_the_same_share_of_the_gap_each_fixed_step_once_prepared_and_geo_videos_keep_their_scale()
    {
        string video = scene.Video();
        // X runs from 1 to -0.2, a gap of 1.2 that passes through zero, while Y is already at its
        // target and must not move.
        var target = new Vector3(-0.2f, 1f, -0.1f);
        CVARAsset Tracked(long id, string url) => new() { Id = id, IsTracking = true, VideoPlayer = Player(url), VideoPlayerTargetScale = target };
        var eased = Tracked(1, video);
        // This file does not exist, so the player never becomes prepared although its asset is
        // tracked.
        var unprepared = Tracked(2, scene.File("nowhere.mp4"));
        var untracked = Tracked(3, video);
        untracked.IsTracking = false;
        // Set up exactly like the eased asset; only the list it is added to differs.
        var geo = Tracked(4, video);
        C.mapARAssets.AddRange([eased, unprepared, untracked]);
        C.geoARAssets.Add(geo);
        var clock = scene.World.Clock;
        // Fixed step and frame are equally long, so one world step should hold one fixed step and
        // the share can be measured per step.
        clock.FixedDeltaTime = 0.02f;
        clock.FrameDelta = 0.02f;

        // Before the video is prepared the scale holds.
        Assert.False(eased.VideoPlayer!.IsPrepared);
        scene.World.Step();
        Assert.True(eased.VideoPlayer.Transform.LocalScale == Vector3.One);
        scene.StepUntil(() => eased.VideoPlayer.IsPrepared && untracked.VideoPlayer!.IsPrepared && geo.VideoPlayer!.IsPrepared, "the videos are prepared");

        // 2.7 * 0.02 = 0.054 of the remaining gap. From a scale of 1 the first step covers 0.054 *
        // 1.2 = 0.0648 and gives 0.9352; later steps cover less. After 60 steps about 0.946^60, or
        // 3.6 percent, of the gap is left, roughly 0.04, well inside the 0.2 allowed below.
        float share = 2.7f * 0.02f;
        for (int i = 0; i < 60; i++)
        {
            float before = eased.VideoPlayer.Transform.LocalScale.X;
            scene.World.Step();
            float after = eased.VideoPlayer.Transform.LocalScale.X;
            Assert.InRange(after, target.X, before);
            // Close to the target the gap becomes so small that rounding would dominate the
            // quotient, so the share is only checked above 1e-4.
            if (before > target.X + 1e-4f)
            {
                float closed = (before - after) / (before - target.X);
                Assert.True(Math.Abs(closed - share) < 1e-3f,
                    $"step {i} closed {closed} of the gap");
            }
        }
        Assert.InRange(eased.VideoPlayer.Transform.LocalScale.X, target.X, target.X + 0.2f);
        Assert.Equal(1f, eased.VideoPlayer.Transform.LocalScale.Y, 4);
        // Each of these lacks one condition for easing: a prepared video, tracking, or a place in
        // the map list.
        foreach (var kept in new[] { unprepared, untracked, geo })
            Assert.True(kept.VideoPlayer!.Transform.LocalScale == Vector3.One);
    }

    /// <summary>
    /// Nested so that it can reach the outer class's private constructor, scene and controller. It
    /// owns that outer instance and has to dispose it.
    /// </summary>
    public sealed class Overlay : IDisposable
    {
        private readonly VideoPlayerTests debug = new(true);

        public void Dispose() => debug.Dispose();

        /// <summary>
        /// Takes a point measured from the top left, as the interface rectangles are, and flips Y
        /// because the mouse position counts from the bottom. The button is held for one frame and
        /// released in the next, each with its own BeginFrame, so that both changes are seen.
        /// </summary>
        private void Click(Vector2 topLeft)
        {
            foreach (bool held in new[] { true, false })
            {
                Input.BeginFrame();
                Input.SetMousePosition(new Vector3(topLeft.X, Screen.Height - topLeft.Y, 0f));
                Input.SetMouseButton(0, held);
                debug.scene.World.Step();
            }
        }

        [Fact]
        public void Without_debug_mode_nothing_is_drawn()
        {
            // Only this plain world is stepped. The debug fixture also exists here, but stepping
            // it would fill the shared command list.
            var plain = new VideoPlayerTests();
            plain.scene.World.Step();
            Assert.Empty(ImmediateGui.Commands);
            plain.Dispose();
        }

        [Fact]
        public void In_debug_mode_ShowPosition_sits_below_the_calibration_buttons_and_writes_the_second_geo_models_and_the_cameras_positions()
        {
            var c = debug.C;
            c.firstPersonCamera!.Transform.Position = new Vector3(0.5f, 1.5f, -2f);
            debug.scene.World.Step();
            Assert.Equal([" Toggle Calibration ", CVMainController.ShowPositionCaption], ImmediateGui.Commands.Select(g => g.Text));
            var button = ImmediateGui.Commands[1].Rect;
            // The button spans X 0 to 300 and Y 200 to 300, so the clicks at (150, 250) below hit
            // its centre.
            Assert.Equal(new Rect(0, 200, 300, 100), button);

            // One geo asset only: the camera row alone.
            c.geoARAssets.Add(new CVARAsset { Id = 1, Name = "first" });
            Click(new Vector2(150, 250));
            Assert.Contains(debug.scene.World.Log.Entries, e => e.Text == "cameraPos (0.5, 1.5, -2.0)");
            Assert.DoesNotContain(debug.scene.World.Log.Entries, e => e.Text.StartsWith(" bundle", StringComparison.Ordinal));

            var model = new SceneObject("model");
            model.Transform.Position = new Vector3(1f, 2f, 3f);
            c.geoARAssets.Add(new CVARAsset { Id = 2, Name = "second", BundleObject = model });
            // The first click already logged a camera row; without clearing, the exact list below
            // would contain it twice.
            debug.scene.World.Log.Clear();
            Click(new Vector2(150, 250));
            // The case-insensitive filter keeps both "pos" and "cameraPos" rows, so their order is
            // checked as well: model first, then camera.
            Assert.Equal([" bundle second pos (1.0, 2.0, 3.0)", "cameraPos (0.5, 1.5, -2.0)"],
                debug.scene.World.Log.Entries.Select(e => e.Text).Where(t => t.Contains("pos", StringComparison.OrdinalIgnoreCase)));
        }
    }
}
