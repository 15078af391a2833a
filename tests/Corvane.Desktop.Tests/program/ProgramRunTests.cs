/*
 * Runs the desktop program and its window end to end and inspects what comes out: PNG files, exit
 * codes, a warning and captured frames. Three tests call XvfbDisplay.Ensure and then Program.Main
 * with a command line; the other two draw a small scene through SceneShot.Run and examine the
 * FrameCapture it returns. Files go under the temp folder and are deleted in finally blocks, so
 * this happens after a failed assertion too.
 */
using System.Buffers.Binary;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Desktop.Tests.Program;

/// <summary>The program as a person runs it: the headless mode's PNG and a resized window.</summary>
public class ProgramRunTests
{
    [Fact]
    public void Headless_mode_writes_a_png_of_the_asked_size()
    {
        XvfbDisplay.Ensure();
        string folder = Path.Combine(Path.GetTempPath(), "corvane-shot-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "view.png");
        try
        {
            Directory.CreateDirectory(folder);
            Assert.Equal(0, Desktop.Program.Main(["--frames", "2", "--screenshot", path, "--size", "200x320"]));
            byte[] png = File.ReadAllBytes(path);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            // The header chunk follows the 8-byte signature: length, "IHDR", width, height (big-endian).
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
            // Offset 16 is 8 bytes of signature, 4 of length and 4 of "IHDR"; the height follows 4
            // bytes on.
            Assert.Equal(200, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(320, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_script_that_unloads_the_view_leaves_its_last_frame_as_the_screenshot()
    {
        XvfbDisplay.Ensure();
        string folder = Directory.CreateTempSubdirectory("corvane-unload-").FullName;
        try
        {
            string script = Path.Combine(folder, "unload.script");
            // Unload asks the program to quit, and no --frames is given, so the script alone sets
            // the length of the run. The screenshot must still be written.
            File.WriteAllText(script, "waitframes 2\nUnload\n");
            string path = Path.Combine(folder, "last.png");
            Assert.Equal(0, Desktop.Program.Main(["--script", script, "--screenshot", path, "--size", "120x200"]));
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(path)[..4]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_setting_the_scene_does_not_read_is_warned_about_and_the_run_goes_on()
    {
        XvfbDisplay.Ensure();
        var error = new StringWriter();
        TextWriter previous = Console.Error;
        Console.SetError(error);
        try
        {
            // depht is misspelled on purpose: the shapes scene reads depth, so just the first
            // setting earns a warning, and the exit code stays 0.
            Assert.Equal(0, Desktop.Program.Main(["--scene", "shapes", "--frames", "1", "--size", "64x64", "--set", "depht=2", "--set", "depth=2"]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("warning: --set depht is not read by the shapes scene and has no effect (it reads path, scale, stroke, depth)", error.ToString());
        // The warning puts a space after the setting's name, so this would match a complaint about
        // depth itself.
        Assert.DoesNotContain("--set depth ", error.ToString());
    }

    [Fact]
    public void The_png_is_the_picture_as_seen_upright()
    {
        FrameCapture shot = SceneShot.Run(world =>
        {
            TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward);
            // The band is 2 high around y = 4.5, so it spans 3.5 to 5.5. With a 60 degree view a
            // camera 10 away sees up to about 5.77, which puts the band between roughly 2 and 20
            // percent of the height from the top; in a picture written upside down it would land
            // in the bottom third.
            TestScene.Show("top band", TestScene.QuadMesh(20f, 2f), new Vector3(0f, 4.5f, 0f), Color.White);
        });
        string path = Path.Combine(Path.GetTempPath(), "corvane-upright-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            shot.WritePng(path);
            var (top, bottom) = WhitePixelsInTopAndBottomThirds(path);
            Assert.True(top > 1000 && bottom == 0, $"white pixels: {top} in the top third, {bottom} in the bottom third");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Counts pixels whose red, green and blue are all at least 200, so slightly off-white ones
    /// still count. Row 0 is the top of the image, and the middle third goes into neither count.
    /// </summary>
    private static unsafe (int Top, int Bottom) WhitePixelsInTopAndBottomThirds(string path)
    {
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            // Raylib allocates this array outside the garbage collector's reach, so it has to be
            // released with UnloadImageColors. It holds the rows one after another, hence the
            // index y * Width + x.
            Raylib_cs.Color* colors = Raylib_cs.Raylib.LoadImageColors(image);
            int top = 0, bottom = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    Raylib_cs.Color c = colors[y * image.Width + x];
                    if (c.R < 200 || c.G < 200 || c.B < 200) continue;
                    if (y < image.Height / 3) top++;
                    else if (y >= image.Height * 2 / 3) bottom++;
                }
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return (top, bottom);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_resized_window_resizes_the_cameras_and_the_picture()
    {
        Camera? camera = null;
        FrameCapture shot = SceneShot.Run(world =>
        {
            camera = TestScene.Camera(new Vector3(0, 0, -10), Vector3.Forward);
            TestScene.Show("square", TestScene.QuadMesh(2f, 2f), Vector3.Zero, Color.Red);
        }, width: 320, height: 240, frames: 4, afterFrame: (_, window) =>
        {
            // The callback runs after each frame; the check for 320 stops it from asking again
            // once the window has taken the new size.
            if (window.PixelWidth == 320) Raylib_cs.Raylib.SetWindowSize(240, 360);
        });
        Assert.Equal((240, 360), (shot.Width, shot.Height));
        Assert.Equal((240, 360), (camera!.PixelWidth, camera.PixelHeight));
        // The square stays square and centred: a 2-unit square at 10 units with a 60 degree vertical view
        // is 360 / 11.55 * 2 = 62 pixels on a side.
        int row = shot.Count(p => p.Near(Color.Red), top: 180, bottom: 181);
        // Row 180 and column 120 run through the middle of the 240 by 360 picture. A camera that
        // kept the old 4 to 3 shape would show about 15.4 units across 240 pixels, making the row
        // only some 31 pixels long, well outside the range.
        int column = shot.Count(p => p.Near(Color.Red), left: 120, right: 121);
        Assert.InRange(row, 58, 66);
        Assert.InRange(column, 58, 66);
    }
}
