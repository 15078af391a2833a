/*
 * Plays a real clip, made by ffmpeg in a temporary folder, through a VideoPlayer on a scene object
 * and follows it by its properties and events. MakeVideo writes the clip, MakePlayer builds the
 * screen, and StepUntil steps the world until a condition holds. Two clocks are at work: the video
 * advances by engine time, a fixed 1/30 second a step, while decoding takes real time. Tests
 * therefore wait for states and accept ranges of frame counts.
 */
using System.Diagnostics;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Video;

namespace Corvane.Engine.Tests.Video;

public class VideoPlayerTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly World world;

    public VideoPlayerTests()
    {
        world = new World();
        // Three steps make one frame of the ten-a-second clip.
        world.Clock.FrameDelta = 1 / 30f;
    }

    public void Dispose() => folder.Dispose();

    /// <summary>A one-second 32 x 32 test picture at 10 frames a second, made with ffmpeg (which the test script installs).</summary>
    private string MakeVideo()
    {
        string path = folder.File("clip.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Passed one by one, so a path with spaces needs no quoting. "-v error" keeps the error
        // stream to what belongs in the failure message.
        foreach (string a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=32x32:rate=10", "-t", "1", "-c:v", "mpeg4", path }) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("ffmpeg is not installed (the Debian package \"ffmpeg\"; scripts/test.sh installs it): " + ex.Message);
        }
        // Read before waiting for the exit: if the pipe filled up with nobody reading, ffmpeg
        // would block and the wait would not end.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0 && File.Exists(path), "ffmpeg could not make the test video: " + errors);
        return path;
    }

    private (VideoPlayer Player, MeshRenderer Renderer) MakePlayer(string url)
    {
        var screen = new SceneObject("screen");
        screen.AddComponent<MeshFilter>().SharedMesh = new Mesh();
        var renderer = screen.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Unlit");
        var player = screen.AddComponent<VideoPlayer>();
        player.Url = url;
        // Comes last, so the address, the mesh and the material are in place when the world first
        // steps.
        world.Step();
        return (player, renderer);
    }

    /// <summary>
    /// Tests the condition before stepping, so a state already reached costs no step. The limit is
    /// in real milliseconds, and the short sleep gives the decoding program time to deliver.
    /// </summary>
    private void StepUntil(Func<bool> done, string what, int milliseconds = 20000)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.ElapsedMilliseconds < milliseconds, "timed out waiting until " + what);
            world.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_prepared_video_plays_changing_frames_into_the_target_materials_texture_and_stops_its_program()
    {
        var (player, renderer) = MakePlayer(MakeVideo());
        int prepared = 0;
        player.PrepareCompleted += _ => prepared++;
        player.ErrorReceived += (_, reason) => Assert.Fail(reason);

        player.Prepare();
        // Prepare only starts the work; the result arrives during later steps.
        Assert.False(player.IsPrepared);
        StepUntil(() => player.IsPrepared, "the video is prepared");
        Assert.Equal(1, prepared);
        Assert.Equal((32, 32, 10.0), (player.Width, player.Height, player.FrameRate));
        Texture2D texture = player.Texture!;
        Assert.Same(texture, renderer.Material.MainTexture);

        player.Play();
        Assert.True(player.IsPlaying);
        StepUntil(() => player.FramesShown >= 1, "the first frame is shown");
        // Cloned so that the comparison below holds even if later frames are written into the same
        // array.
        Color32[] first = (Color32[])texture.Pixels.Clone();
        Assert.Contains(first, p => p.R > 0 || p.G > 0 || p.B > 0);
        StepUntil(() => player.FramesShown >= 4, "more frames are shown");
        Assert.NotEqual(first, texture.Pixels);
        Assert.InRange(player.Frame, 1, 9);

        // Not looping: it ends after the tenth frame and stays prepared.
        StepUntil(() => !player.IsPlaying, "the video ends");
        // Frames count from zero, so the tenth and last is 9.
        Assert.Equal(9, player.Frame);
        Assert.True(player.IsPrepared);
        // Counts pictures shown, not frames passed: fewer than ten is fine, as late frames may be
        // skipped.
        Assert.InRange(player.FramesShown, 4, 10);
    }

    [Fact]
    public void Frames_keep_the_videos_own_pace_in_engine_time_and_a_looping_video_starts_again()
    {
        var (player, _) = MakePlayer(MakeVideo());
        player.IsLooping = true;
        int loops = 0;
        player.LoopPointReached += _ => loops++;
        player.Play(); // not prepared yet: plays once it is
        StepUntil(() => player.FramesShown >= 1, "the first frame is shown");
        long shownBefore = player.FramesShown;
        // Ten frames a second at thirty engine frames a second: a new frame every third engine frame at most.
        for (int i = 0; i < 9; i++)
        {
            world.Step();
            Thread.Sleep(5);
        }
        // Nine steps are 0.3 seconds of engine time, three frames at most. None is allowed too,
        // since decoding may lag behind.
        Assert.InRange(player.FramesShown - shownBefore, 0, 3);

        // Waiting for frame 1 as well shows that the second round really plays and did not stop at
        // the loop point.
        StepUntil(() => loops >= 1 && player.Frame >= 1, "the video loops");
        Assert.True(player.IsPlaying);

        // Disabling stops it and ends ffmpeg; it stays prepared and plays again from the start.
        player.Enabled = false;
        // Checked without a step in between: disabling takes effect at once.
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Frame);
        Assert.True(player.IsPrepared);
        player.Enabled = true;
        player.Play();
        Assert.True(player.IsPlaying);
        SceneObject.Destroy(player.SceneObject);
        // The destruction is given a step to take effect before the player is checked.
        world.Step();
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// ffmpeg reads an argument with a leading dash as an option, and a prefix such as "concat:"
    /// selects how the input is opened.
    /// </summary>
    [Theory]
    [InlineData("-i /etc/passwd", "may not start with '-'")]
    [InlineData("-", "may not start with '-'")]
    [InlineData("", "no video address")]
    [InlineData("concat:a.mp4|b.mp4", "not \"concat:\"")]
    [InlineData("rtsp://camera.invalid/stream", "not \"rtsp:\"")]
    [InlineData("clip.mp4\n-f", "control character")]
    public void Refused_addresses_never_reach_a_program_and_report_an_error(string url, string reason)
    {
        var (player, _) = MakePlayer(url);
        string? error = null;
        player.ErrorReceived += (_, text) => error = text;

        player.Prepare();

        // No step has run since Prepare, so the refusal must be reported within the call itself.
        Assert.NotNull(error);
        Assert.Contains(reason, error);
        Assert.False(player.IsPreparing);
        Assert.False(player.IsPrepared);
    }

    /// <summary>
    /// These addresses are well formed, so the error comes only while stepping and has to be waited
    /// for, unlike a refused address.
    /// </summary>
    [Fact]
    public void A_missing_file_or_a_file_that_is_no_video_reports_an_error_and_never_becomes_prepared()
    {
        string notVideo = folder.File("notes.mp4");
        File.WriteAllText(notVideo, "not a video");
        foreach (string url in new[] { folder.File("absent.mp4"), notVideo })
        {
            var (player, _) = MakePlayer(url);
            string? error = null;
            player.ErrorReceived += (_, text) => error = text;
            // Play without Prepare has to prepare the video first, so the failure must also cancel
            // the pending playback.
            player.Play();
            StepUntil(() => error != null, "the error for " + url);
            Assert.False(player.IsPrepared);
            Assert.False(player.IsPlaying);
        }
    }
}
