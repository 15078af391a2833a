/*
 * Drives a button with simulated mouse and touch input and counts its clicks. The constructor
 * builds the button and adds a listener that raises the counter; tests then feed input through
 * Frame or Tap, each frame setting the pointer before stepping the world, because presses and
 * releases are handled during the step. The counter runs on through a test, so later assertions
 * include earlier clicks.
 */
using Corvane.Engine.Controls;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui;

/// <summary>A button at canvas (100, 100) of 100x50 (screen pixels 200..400 x 200..300).</summary>
public sealed class PointerTests : IDisposable
{
    private readonly UiTestScene scene = new();
    private readonly UiButton button;
    private int clicks;

    public PointerTests()
    {
        RectTransform rect = scene.Element("button", 100f, 100f, 100f, 50f);
        rect.SceneObject.AddComponent<UiImage>();
        button = rect.SceneObject.AddComponent<UiButton>();
        button.OnClick.AddListener(() => clicks++);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_button_clicks_on_release_over_it_after_a_press_on_it()
    {
        scene.Frame(300f, 250f, false);
        scene.Frame(300f, 250f, true);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks);
        // The release is at another pixel than the press but still within the button, which is
        // enough for a click.
        scene.Frame(390f, 210f, false);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        // A further frame with the mouse up is no new release, so the count stays.
        scene.Frame(390f, 210f, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void No_click_when_released_outside_pressed_outside_or_not_interactable()
    {
        scene.Tap(300f, 250f, 500f, 250f);     // dragged off
        scene.Tap(100f, 100f, 300f, 250f);     // pressed elsewhere
        scene.Tap(400f, 250f, 300f, 250f);     // the right edge is outside
        button.Interactable = false;
        scene.Tap(300f, 250f, 300f, 250f);
        button.Interactable = true;
        scene.Frame(300f, 250f, true);
        button.Interactable = false;           // switched off while held
        scene.Frame(300f, 250f, false);
        button.Interactable = true;
        scene.Frame(300f, 250f, true);
        button.SceneObject.SetActive(false);   // hidden while held
        scene.Frame(300f, 250f, false);
        Assert.Equal(0, clicks);

        // One ordinary tap brings the count to exactly 1, which shows that the cancelled presses
        // left nothing pending and the button still works.
        button.SceneObject.SetActive(true);
        scene.Tap(300f, 250f, 300f, 250f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_goes_to_the_topmost_element_and_through_children_to_their_button()
    {
        // Covers pixels 200..300 both ways. The label has no button of its own, so a press on it
        // is passed up to its parent's.
        RectTransform label = scene.Element("label", 0f, 0f, 50f, 50f, button.GetComponent<RectTransform>());
        label.SceneObject.AddComponent<UiText>().Text = "Go";
        scene.Tap(250f, 250f, 250f, 250f);     // on the label inside the button
        Assert.Equal(1, clicks);

        // Covers pixels 300..500 across, so x = 350 lies on both it and the button; being on top,
        // it takes the press although it has no button.
        RectTransform cover = scene.Element("cover", 150f, 100f, 100f, 50f);   // drawn later, over the right half
        cover.SceneObject.AddComponent<UiImage>();
        scene.Tap(350f, 250f, 350f, 250f);
        Assert.Equal(1, clicks);
        cover.GetComponent<UiImage>()!.RaycastTarget = false;                  // lets the pointer through
        scene.Tap(350f, 250f, 350f, 250f);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Touches_press_buttons_and_the_interface_reports_the_pointer_over_it()
    {
        Input.BeginFrame();
        // The touch keeps id 0 from Began to Ended, so both frames belong to one finger.
        Input.AddTouch(new Touch(0, new Vector2(300f, 250f), Vector2.Zero, TouchPhase.Began));
        scene.World.Step();
        Assert.True(Canvas.PointerOverInterface);
        Input.BeginFrame();
        Input.AddTouch(new Touch(0, new Vector2(300f, 250f), Vector2.Zero, TouchPhase.Ended));
        scene.World.Step();
        Assert.Equal(1, clicks);

        // The button's left edge is at pixel 200, so 201 is just inside and 199 just outside.
        Assert.True(Canvas.IsOverInterface(new Vector2(201f, 201f)));
        Assert.False(Canvas.IsOverInterface(new Vector2(199f, 201f)));
        button.GetComponent<UiImage>()!.RaycastTarget = false;
        Assert.True(Canvas.IsOverInterface(new Vector2(201f, 201f)));          // the button's own rectangle
        button.Enabled = false;
        Assert.False(Canvas.IsOverInterface(new Vector2(201f, 201f)));
    }

    [Fact]
    public void Listeners_run_once_per_registration_and_a_throwing_one_does_not_stop_the_rest()
    {
        // Registered after the constructor's listener and before the two counting ones, so the
        // fault falls in the middle of the calls: 1 + 10 + 10 = 21, and the exception goes to the
        // world's log.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        Action count = () => clicks += 10;
        button.OnClick.AddListener(count);
        button.OnClick.AddListener(count);
        scene.Tap(300f, 250f, 300f, 250f);
        Assert.Equal(21, clicks);
        Assert.True(scene.World.Log.Contains(LogLevel.Exception, "listener fault"));
        // One removal drops both registrations of the delegate, so the next tap adds only the
        // constructor's 1.
        button.OnClick.RemoveListener(count);
        scene.Tap(300f, 250f, 300f, 250f);
        Assert.Equal(22, clicks);
    }

    [Fact]
    public void An_instantiated_button_keeps_its_place_and_caption_but_not_the_template_listeners()
    {
        RectTransform label = scene.Element("label", 0f, 0f, 50f, 50f, button.GetComponent<RectTransform>());
        label.SceneObject.AddComponent<UiText>().Text = "Go";
        // Copying under the same canvas keeps the same parent space, which is why the two screen
        // rectangles can be compared directly.
        SceneObject copy = SceneObject.Instantiate(button.SceneObject, scene.Canvas.Transform);
        Assert.Equal(0, copy.GetComponent<UiButton>()!.OnClick.ListenerCount);
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal("Go", copy.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(button.GetComponent<RectTransform>()!.ScreenRect, copy.GetComponent<RectTransform>()!.ScreenRect);
    }
}
