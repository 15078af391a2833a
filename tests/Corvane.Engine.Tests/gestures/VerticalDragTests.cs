/*
 * Plays mouse and touch presses on floor labels and checks which floor root follows the pointer,
 * and how far. The constructor sets up the camera, Floor builds a root whose drag is tied to its
 * label, and ScreenOf turns a world point into a pointer position. Frame sets the input first and
 * steps the world after it, so components see that input in the same step. Tests step the world
 * once after building their floors, before the first press.
 */
using Corvane.Engine.Controls;
using Corvane.Engine.Gestures;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;

namespace Corvane.Engine.Tests.Gestures;

public class VerticalDragTests
{
    private readonly World world = new();
    private readonly Camera camera;
    private readonly SceneObject floors;
    /// <summary>
    /// Whether the last touch frame was held; Frame needs it to choose the next phase. Mouse frames
    /// leave it alone.
    /// </summary>
    private bool fingerDown;

    public VerticalDragTests()
    {
        world.Clock.FrameDelta = 1f / 60f;
        var eye = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        // Ten units in front of the floors' plane at z = 0 and level with the labels at y = 1. The
        // expected lifts depend on this distance and on the pixel height below.
        eye.Transform.Position = new Vector3(0f, 1f, -10f);
        camera = eye.AddComponent<Camera>();
        camera.PixelWidth = 540;
        camera.PixelHeight = 960;
        floors = new SceneObject("floors");
    }

    /// <summary>A floor root at x with a label one unit up: the label's selectable drives the root's drag.</summary>
    private (SceneObject Root, Selectable Selectable, SmoothVerticalDrag Drag) Floor(float x)
    {
        var root = new SceneObject("root " + x);
        root.Transform.SetParent(floors.Transform);
        root.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var label = new SceneObject("label " + x);
        label.Transform.SetParent(root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        label.AddComponent<MeshTextLabel>().Text = "3";
        Selectable selectable = label.AddComponent<Selectable>();
        selectable.DeselectWhenReleased = true;
        SmoothVerticalDrag drag = root.AddComponent<SmoothVerticalDrag>();
        // The drag sits on the root but obeys the label's selectable, so pressing the label moves
        // the root and, as its child, the label too.
        drag.RequiredSelectable = selectable;
        return (root, selectable, drag);
    }

    private void Frame(Vector2 pointer, bool held, bool touch)
    {
        Input.BeginFrame();
        if (touch)
        {
            bool wasHeld = fingerDown;
            fingerDown = held;
            // Calls with held true, true, false give Began, Moved, Ended.
            TouchPhase phase = held ? (wasHeld ? TouchPhase.Moved : TouchPhase.Began) : TouchPhase.Ended;
            // Without this check each idle frame after a release would send another Ended touch.
            if (held || wasHeld) Input.AddTouch(new Touch(0, pointer, Vector2.Zero, phase));
        }
        else
        {
            Input.SetMousePosition(new Vector3(pointer.X, pointer.Y, 0f));
            Input.SetMouseButton(0, held);
        }
        world.Step();
    }

    /// <summary>
    /// Drops the depth, as pointers have only x and y.
    /// </summary>
    private Vector2 ScreenOf(Vector3 point)
    {
        Vector3 s = camera.WorldToScreenPoint(point);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressingALabelAndDraggingUpLiftsOnlyThatFloorAlongUp(bool touch)
    {
        var (root, selectable, drag) = Floor(-2f);
        var (other, _, _) = Floor(2f);
        int selected = 0, deselected = 0;
        selectable.Selected += _ => selected++;
        selectable.Deselected += _ => deselected++;
        world.Step();

        Vector2 press = ScreenOf(new Vector3(-2f, 1f, 0f));
        Frame(press, held: true, touch);
        Assert.True(selectable.IsSelected);
        Assert.Equal(1, selected);

        // 100 pixels up at 10 m with a 60° view over 960 pixels: the pointer's ray crosses the floor's
        // vertical line 10·tan(30°)·100/480 higher.
        float expectedLift = 10f * MathF.Tan(30f * MathUtil.Deg2Rad) * 100f / 480f;
        Vector2 dragged = press + new Vector2(0f, 100f);
        Frame(dragged, held: true, touch);
        // The full lift is about 1.203 units, so after one dragged frame the root must be between
        // 0.01 and about 1.193.
        float firstStep = root.Transform.Position.Y;
        Assert.InRange(firstStep, 0.01f, expectedLift - 0.01f); // eased, not jumped
        // Sixty frames of 1/60 s give the easing one second to come within three decimals of the
        // target.
        for (int i = 0; i < 60; i++) Frame(dragged, held: true, touch);
        Assert.True(drag.IsDragging);
        Assert.Equal(expectedLift, root.Transform.Position.Y, 3);
        Assert.Equal(-2f, root.Transform.Position.X);
        Assert.Equal(0f, root.Transform.Position.Z);
        Assert.Equal(Vector3.Zero, other.Transform.LocalPosition - new Vector3(2f, 0f, 0f));

        Frame(dragged, held: false, touch);
        Assert.False(selectable.IsSelected);
        Assert.Equal(1, deselected);
        Assert.False(drag.IsDragging);
        // After the release the floor must neither sink back nor glide on.
        for (int i = 0; i < 10; i++) Frame(dragged, held: false, touch);
        Assert.Equal(expectedLift, root.Transform.Position.Y, 3);
    }

    [Fact]
    public void APressBesideEveryLabelSelectsNothingAndMovesNothing()
    {
        var (root, selectable, _) = Floor(0f);
        world.Step();
        Vector2 beside = ScreenOf(new Vector3(3f, 1f, 0f));
        Frame(beside, held: true, touch: false);
        // A drag of 150 pixels would lift a selected floor by about 1.8 units, so a wrong
        // selection could not pass unnoticed.
        for (int i = 0; i < 20; i++) Frame(beside + new Vector2(0f, 150f), held: true, touch: false);
        Assert.False(selectable.IsSelected);
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }

    [Fact]
    public void AFloorPutBackWhileStillEasingStaysPutBack()
    {
        var (root, _, _) = Floor(0f);
        world.Step();
        Vector2 press = ScreenOf(new Vector3(0f, 1f, 0f));
        Frame(press, held: true, touch: false);
        Frame(press + new Vector2(0f, 200f), held: true, touch: false);
        // Released after a single dragged frame, while the root is still short of its target of
        // about 2.4 units.
        Frame(press + new Vector2(0f, 200f), held: false, touch: false);
        Assert.True(root.Transform.Position.Y > 0f);
        root.Transform.LocalPosition = Vector3.Zero; // what resetting the floors does
        // Half a second of further frames would reveal any leftover easing pulling the root up
        // again.
        for (int i = 0; i < 30; i++) Frame(press, held: false, touch: false);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
    }

    [Fact]
    public void WithoutDeselectWhenReleasedTheSelectionOutlastsTheReleaseUntilAPressElsewhere()
    {
        var (_, selectable, _) = Floor(0f);
        selectable.DeselectWhenReleased = false;
        world.Step();
        Vector2 press = ScreenOf(new Vector3(0f, 1f, 0f));
        Frame(press, held: true, touch: false);
        Frame(press, held: false, touch: false);
        Assert.True(selectable.IsSelected);
        // The label stands at the centre of the view, near (270, 480), so a press close to the
        // bottom left corner misses it.
        Frame(new Vector2(5f, 5f), held: true, touch: false);
        Assert.False(selectable.IsSelected);
    }
}
