using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Demo;

namespace Corvane.Desktop.Tests;

/// <summary>The tile-walk scene as the program shows it: the tinted range around the capsule, and the path line
/// once the mouse moves over a tinted tile. The capsule stands on (3, 4) of a level field; (6, 4) is three cells
/// along x and in reach, (3, 0) is four cells away along z and in reach, (8, 6), (1, 0) and (10, 5) are out of reach.</summary>
public class TileWalkScreenshotTests : IDisposable
{
    private const int Width = 360, Height = 640;

    public void Dispose() => Corvane.Engine.Controls.Input.Reset();

    /// <summary>Keeps the mouse over the tile of <see cref="First"/>, and from <see cref="FromFrame"/> on over that of
    /// <see cref="Then"/>. Made before the scene, so it writes each frame's pointer (over the window's own) before
    /// the manager reads it.</summary>
    private sealed class Pointer : Behaviour
    {
        public (int X, int Z) First = (0, 11); // out of reach: nothing is drawn
        public (int X, int Z)? Then;
        public int FromFrame = 3;
        private int frame;

        protected override void Update()
        {
            (int X, int Z) cell = ++frame >= FromFrame && Then is { } later ? later : First;
            if (Camera.Main is not { } camera) return;
            Vector3 screen = camera.WorldToScreenPoint(new Vector3(cell.X, 0f, cell.Z));
            Corvane.Engine.Controls.Input.SetMousePosition(new Vector3(screen.X, screen.Y, 0f));
            Corvane.Engine.Controls.Input.SetMouseButton(0, false);
        }
    }

    private static FrameCapture Shoot((int X, int Z)? hover, out Camera camera)
    {
        Camera? seen = null;
        FrameCapture shot = SceneShot.Run(world =>
        {
            new SceneObject("Pointer").AddComponent<Pointer>().Then = hover;
            var options = DesktopOptions.Parse([]);
            SceneCatalog.Create("tilewalk").Build(world, options);
            seen = world.FindComponents<Camera>().Single();
        }, Width, Height, frames: 8);
        camera = seen!;
        return shot;
    }

    private static Vector3 TileTop(int x, int z) => new(x, (TileWalkScene.Levels[z][x] - '0') * Tile.LevelHeight, z);

    private static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(screen.X), (int)MathF.Round(Height - screen.Y));
    }

    [Fact]
    public void TheReachableTilesAreTintedAndTheOthersKeepTheirColour()
    {
        FrameCapture shot = Shoot(null, out Camera camera);
        foreach ((int x, int z) in new[] { (3, 0), (6, 4), (4, 5), (3, 8) })
        {
            (int px, int py) = Pixel(camera, TileTop(x, z));
            var p = shot.Pixel(px, py);
            // The tint keeps half the red and green and no blue.
            Assert.True(p.B < 30 && p.R > 60 && p.G > 60, $"tile ({x}, {z}) at ({px}, {py}) is ({p.R}, {p.G}, {p.B}), expected tinted");
        }
        foreach ((int x, int z) in new[] { (8, 6), (1, 0), (10, 5) })
        {
            (int px, int py) = Pixel(camera, TileTop(x, z));
            var p = shot.Pixel(px, py);
            Assert.True(p.B > 150, $"tile ({x}, {z}) at ({px}, {py}) is ({p.R}, {p.G}, {p.B}), expected its own colour");
        }
    }

    [Fact]
    public void MovingTheMouseOverATintedTileDrawsThePathLine()
    {
        FrameCapture before = Shoot(null, out Camera camera);
        FrameCapture after = Shoot((6, 4), out _);
        foreach (float x in new[] { 4f, 4.5f, 5f, 5.5f })
        {
            (int px, int py) = Pixel(camera, new Vector3(x, TileManager.PathLift, 4f));
            after.AssertPixel(px, py, TileWalkScene.PathColor, $"the path at x = {x}", tolerance: 40);
            Assert.False(before.Pixel(px, py).Near(TileWalkScene.PathColor, 40), $"no path at x = {x} before the mouse moved");
        }
        int drawn = after.Count(p => p.Near(TileWalkScene.PathColor, 40));
        Assert.InRange(drawn, 150, 4000);
    }

    [Fact]
    public void TheHelpTextStaysInsideItsBox()
    {
        FrameCapture shot = Shoot(null, out _);
        Rect box = CameraControl.HelpBox;
        static bool Text((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
        // The white glyphs show inside the box, and none run out of its right or bottom edge over the dark background.
        Assert.True(shot.Count(Text, (int)box.X, (int)box.Y, (int)box.XMax, (int)box.YMax) > 200, "the help text shows");
        Assert.Equal(0, shot.Count(Text, (int)box.XMax + 1, (int)box.Y, Width, (int)box.YMax));
        Assert.Equal(0, shot.Count(Text, (int)box.X, (int)box.YMax + 1, (int)box.XMax, (int)box.YMax + 40));
    }
}
