using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui;

/// <summary>A world with one canvas of reference size 540x960 on a 1080x1920 screen (two pixels a
/// canvas unit), and a pointer the tests move and press (pixels, bottom-left origin).</summary>
public sealed class UiTestScene : IDisposable
{
    public const float Scale = 2f;

    public UiTestScene()
    {
        World = new World();
        Screen.SetSize(1080, 1920);
        World.Clock.FrameDelta = 1f / 60f;
        Canvas = new SceneObject("canvas").AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(540f, 960f);
        Canvas.SceneObject.AddComponent<RectTransform>();
    }

    public World World { get; }
    public Canvas Canvas { get; }

    public void Dispose()
    {
    }

    /// <summary>An element under <paramref name="parent"/> (the canvas when null) anchored at its
    /// bottom-left corner, pivot at its own bottom left: <paramref name="x"/>, <paramref name="y"/> are its
    /// corner in the parent, in canvas units.</summary>
    public RectTransform Element(string name, float x, float y, float width, float height, RectTransform? parent = null)
    {
        var item = new SceneObject(name);
        item.Transform.SetParent((parent ?? Canvas.GetComponent<RectTransform>()!).Transform, false);
        var rect = item.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        return rect;
    }

    /// <summary>One frame with the mouse at the screen pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Frame(float x, float y, bool down)
    {
        Input.BeginFrame();
        Input.SetMousePosition(new Vector3(x, y, 0f));
        Input.SetMouseButton(0, down);
        World.Step();
    }

    /// <summary>A press at one pixel and a release at another, one frame each.</summary>
    public void Tap(float pressX, float pressY, float releaseX, float releaseY)
    {
        Frame(pressX, pressY, true);
        Frame(releaseX, releaseY, false);
    }
}
