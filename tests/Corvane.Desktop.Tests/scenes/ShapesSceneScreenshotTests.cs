using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Desktop.Tests.Scenes;

/// <summary>The shapes scene drawn in a real window. Its shapes are 2 m across and 0.3 m high, laid out
/// 2.8 m apart: the square with a square hole at x, z from -2.4, the L at x 0.4, z -2.4, the circle at
/// x -2.4, z 0.4 and the white stroked polyline at x 0.4, z 0.4. Plan x runs along scene z, plan y along
/// scene x.</summary>
public class ShapesSceneScreenshotTests
{
    private static readonly Color Background = new(0.16f, 0.2f, 0.27f, 1f);
    private const float Top = 0.3f;

    private static FrameCapture Shoot(out Camera camera)
    {
        Camera? found = null;
        var options = new DesktopOptions { Scene = "shapes", Width = 270, Height = 480 };
        FrameCapture shot = SceneShot.Run(world =>
        {
            SceneCatalog.Create("shapes").Build(world, options);
            found = Camera.Main;
        }, options.Width, options.Height);
        camera = found!;
        return shot;
    }

    private static (byte R, byte G, byte B, byte A) At(FrameCapture shot, Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        return shot.Pixel((int)MathF.Round(screen.X), camera.PixelHeight - 1 - (int)MathF.Round(screen.Y));
    }

    private static float Luminance((byte R, byte G, byte B, byte A) p) => 0.2126f * p.R + 0.7152f * p.G + 0.0722f * p.B;

    private static string Text((byte R, byte G, byte B, byte A) p) => $"({p.R}, {p.G}, {p.B})";

    /// <summary>The hue of <paramref name="colour"/> under some light: its channels in the same order, clearly apart.</summary>
    private static bool Tinted((byte R, byte G, byte B, byte A) p, Color colour)
    {
        float scale = Luminance(p) / (0.2126f * colour.R * 255f + 0.7152f * colour.G * 255f + 0.0722f * colour.B * 255f);
        return Math.Abs(p.R - colour.R * 255f * scale) < 40 && Math.Abs(p.G - colour.G * 255f * scale) < 40
            && Math.Abs(p.B - colour.B * 255f * scale) < 40 && !p.Near(Background, 30);
    }

    [Fact]
    public void Holes_show_the_background_rings_the_shape_colour_and_tops_read_lighter_than_sides()
    {
        FrameCapture shot = Shoot(out Camera camera);
        Color orange = new(0xE8 / 255f, 0x83 / 255f, 0x3A / 255f, 1f);
        Color blue = new(0x3A / 255f, 0x7B / 255f, 0xE8 / 255f, 1f);
        Color green = new(0x4C / 255f, 0xB0 / 255f, 0x50 / 255f, 1f);

        // The square with a hole: the hole (plan 60 to 140) shows the background, its ring the shape.
        var hole = At(shot, camera, new Vector3(-1.4f, Top / 2f, -1.4f));
        Assert.True(hole.Near(Background, 12), $"donut hole {Text(hole)}");
        var ringTop = At(shot, camera, new Vector3(-2.1f, Top, -1.4f));
        Assert.True(Tinted(ringTop, orange), $"donut ring top {Text(ringTop)}");
        // The side towards the camera (facing -z) is lit less than the top: the faces point outward.
        var ringSide = At(shot, camera, new Vector3(-1.4f, Top / 2f, -2.4f));
        Assert.True(Tinted(ringSide, orange), $"donut near side {Text(ringSide)}");
        Assert.True(Luminance(ringTop) > Luminance(ringSide) + 15, $"donut top {Text(ringTop)} against side {Text(ringSide)}");

        // The L: its arm is blue, the notch beside both arms shows the background.
        var arm = At(shot, camera, new Vector3(0.75f, Top, -1.4f));
        Assert.True(Tinted(arm, blue), $"L arm {Text(arm)}");
        var notch = At(shot, camera, new Vector3(1.75f, Top / 2f, -1.05f));
        Assert.True(notch.Near(Background, 12), $"L notch {Text(notch)}");
        var armSide = At(shot, camera, new Vector3(1.4f, Top / 2f, -2.4f));
        Assert.True(Luminance(arm) > Luminance(armSide) + 15, $"L top {Text(arm)} against side {Text(armSide)}");

        // The circle of arcs is filled at its centre.
        var disc = At(shot, camera, new Vector3(-1.4f, Top, 1.4f));
        Assert.True(Tinted(disc, green), $"circle centre {Text(disc)}");

        // The stroked polyline: white on its line, nothing between its legs.
        shot.AssertPixel(0, 0, Background, "corner", 12);
        var line = At(shot, camera, new Vector3(0.4f + 1.0f, Top, 0.4f + 0.4f)); // plan (40, 100), on the first leg
        Assert.True(line.R > 230 && line.G > 230 && line.B > 230, $"stroke {Text(line)}");
        var gap = At(shot, camera, new Vector3(0.4f + 1.5f, Top / 2f, 0.4f + 1.4f)); // plan (140, 150)
        Assert.True(gap.Near(Background, 12), $"between the stroke's legs {Text(gap)}");
    }
}
