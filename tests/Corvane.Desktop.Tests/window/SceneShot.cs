using Corvane.Desktop.Scenes;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Tests.Window;

/// <summary>Runs a scene for a few frames in a real window (under Xvfb when there is no display)
/// and returns the last frame's pixels, for tests that check what a person would see.</summary>
public static class SceneShot
{
    public const int DefaultWidth = 320;
    public const int DefaultHeight = 240;
    public const int DefaultFrames = 3;

    /// <summary>Builds a world with <paramref name="build"/> and shows it for <paramref name="frames"/> frames.</summary>
    public static FrameCapture Run(Action<World> build, int width = DefaultWidth, int height = DefaultHeight,
        int frames = DefaultFrames, Action<World, DesktopWindow>? afterFrame = null)
    {
        XvfbDisplay.Ensure();
        FrameCapture? capture = DesktopRun.Run(width, height, build, frames, captureLastFrame: true,
            afterFrame is null ? null : _ => new AfterEachFrame(afterFrame));
        return capture ?? throw new InvalidOperationException("no frame was drawn");
    }

    /// <summary>Shows the program's scene <paramref name="sceneName"/> as the program would with <paramref name="args"/>.</summary>
    public static FrameCapture RunScene(string sceneName, int width = DefaultWidth, int height = DefaultHeight,
        int frames = DefaultFrames, params string[] args)
    {
        DesktopOptions options = DesktopOptions.Parse(args);
        options.Scene = sceneName;
        options.Width = width;
        options.Height = height;
        ISceneSetup scene = SceneCatalog.Create(sceneName);
        return Run(world => scene.Build(world, options), width, height, frames);
    }

    /// <summary>Number of pixels in the rectangle (top-left origin, inclusive-exclusive) that <paramref name="match"/> accepts.</summary>
    public static int Count(this FrameCapture capture, Func<(byte R, byte G, byte B, byte A), bool> match,
        int left = 0, int top = 0, int right = int.MaxValue, int bottom = int.MaxValue)
    {
        right = Math.Min(right, capture.Width);
        bottom = Math.Min(bottom, capture.Height);
        int count = 0;
        for (int y = Math.Max(0, top); y < bottom; y++)
            for (int x = Math.Max(0, left); x < right; x++)
                if (match(capture.Pixel(x, y))) count++;
        return count;
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> (0..255 per channel) of the colour.</summary>
    public static bool Near(this (byte R, byte G, byte B, byte A) pixel, Color expected, int tolerance = 24) =>
        Math.Abs(pixel.R - expected.R * 255f) <= tolerance
        && Math.Abs(pixel.G - expected.G * 255f) <= tolerance
        && Math.Abs(pixel.B - expected.B * 255f) <= tolerance;

    /// <summary>Fails with the probe's name, position and colours when the pixel is not near the colour.</summary>
    public static void AssertPixel(this FrameCapture capture, int x, int y, Color expected, string what, int tolerance = 24)
    {
        var pixel = capture.Pixel(x, y);
        Assert.True(pixel.Near(expected, tolerance),
            $"{what}: pixel ({x}, {y}) is ({pixel.R}, {pixel.G}, {pixel.B}), expected about " +
            $"({expected.R * 255f:F0}, {expected.G * 255f:F0}, {expected.B * 255f:F0})");
    }
}
