using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Settings;
using Corvane.Engine.UI;
using Corvane.View.Host;
using Corvane.View.UI;
using static Corvane.Desktop.Scenes.InterfaceElements;

namespace Corvane.Desktop.Scenes;

/// <summary>The interface over the camera view: the canvas with the interface hub and everything the hub shows: the
/// nearest-arrow prompt (direction icon and distance on the building's colour) at the top, the user instructions
/// below it, the thumbnails of the pictures to look for down the right edge, the path progress panel (distance left,
/// time left, arrival time, progress bar) at the bottom with the AR asset buttons and the building button above it,
/// the tips above those, and the debug rows. The canvas is laid out for a 540 x 960 portrait screen and scales to
/// the window (halfway between matching its width and its height), so it reads alike on a phone-sized portrait
/// window and on a 1280 x 720 landscape one: elements are anchored to the edge they belong to, and on a landscape
/// screen the thumbnails, buttons and tips move (<see cref="InterfaceLayout"/>) so the middle stays on the view.</summary>
public static class ViewInterfaceSetup
{
    /// <summary>The screen the layout is drawn for, canvas units.</summary>
    public static readonly Vector2 ReferenceSize = new(540f, 960f);

    /// <summary>Stored by the instructions' button, so the instructions stay hidden at later starts.</summary>
    public const string InstructionsWasViewedKey = "InstructionsWasViewed";

    /// <summary>The tips shown on first use, in order.</summary>
    public static readonly string[] TipKeys = ["tip_scan_picture", "tip_follow_route", "tip_open_building"];

    private const float Margin = 12f;
    private const float PanelWidth = 516f;        // the reference width less a margin each side
    private const float ProgressHeight = 118f;
    private const float ButtonSize = 64f;
    private const float PromptHeight = 92f;
    private const float InstructionsHeight = 96f;
    private const float Corner = 16f;
    private const float ThumbnailSize = 64f;

    /// <summary>Builds the canvas under <paramref name="parent"/> with the hub on it and returns the hub.
    /// <paramref name="debugMode"/> is the hub's debug switch; the canvas shows while <paramref name="phoneCamera"/>
    /// draws.</summary>
    public static CVUIController Build(SceneObject parent, bool debugMode, Camera phoneCamera)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var canvasObject = new SceneObject("Interface");
        canvasObject.Transform.SetParent(parent.Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceSize;
        canvas.MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<PhoneScreenCanvas>().PhoneCamera = phoneCamera;
        Transform root = canvasObject.Transform;

        var hub = canvasObject.AddComponent<CVUIController>();
        hub.debugMode = debugMode;
        BuildPrompt(hub, root);
        hub.userInstructions = BuildInstructions(root);
        var layout = canvasObject.AddComponent<InterfaceLayout>();

        // Portrait: the thumbnails down the right edge below the instructions, the buttons in a row above the panel
        // and the tips above them. Landscape: the thumbnails from the top right, the buttons beside the panel and
        // the tips straight above it, so the middle of the wide screen stays on the camera view.
        var topRight = new Vector2(1f, 1f);
        var previews = new Vector2(ThumbnailSize, 4f * (ThumbnailSize + 8f));
        hub.arAssetPreviewHolder = Holder("AR Asset Previews", root, layout, columns: 1,
            new(topRight, topRight, previews, new Vector2(-Margin, -(Margin + PromptHeight + Margin + InstructionsHeight + Margin))),
            new(topRight, topRight, previews, new Vector2(-Margin, -Margin)));
        hub.arAssetImagesTemplate = PreviewTemplate();
        float aboveThePanel = Margin + ProgressHeight + Margin;
        hub.arAssetButtonsHolder = Holder("AR Asset Buttons", root, layout, columns: 0,
            new(Vector2.Zero, Vector2.Zero, new Vector2(4f * (ButtonSize + 8f), ButtonSize), new Vector2(Margin, aboveThePanel)),
            new(Vector2.Zero, Vector2.Zero, new Vector2(2f * (ButtonSize + 8f), ButtonSize), new Vector2(Margin, Margin)));
        hub.arAssetButtonTemplate = ButtonTemplate();
        hub.buildingButton = BuildBuildingButton(root, layout, aboveThePanel);
        BuildTips(root, layout, aboveThePanel);
        hub.uiRouteProgressDescription = BuildProgressPanel(root);
        BuildDebugRows(hub, root, layout);
        return hub;
    }

    /// <summary>The floor-change bubble the route drawing puts over each lift or stairs arrow: a speech bubble of the
    /// building's colour pointing down at the arrow, with the direction's icon and the distance to it. Its pivot is
    /// the tip of its tail, so the tail touches the point it is placed at.</summary>
    public static SceneObject BubbleTemplate()
    {
        var template = SceneObject.CreateTemplate("Floor Change Bubble");
        var rect = template.AddComponent<RectTransform>();
        const float width = 132f, height = 60f, tail = 12f;
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(width, height), Vector2.Zero);
        var background = template.AddComponent<UiImage>();
        background.Sprite = InterfaceSprites.Bubble((int)(width * 2f), (int)(height * 2f), (int)(tail * 2f));
        background.Color = Accent;
        background.RaycastTarget = false;
        float body = height - tail;
        Icon(Element("Direction", template.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, 36f), new Vector2(10f, -(body - 36f) / 2f)),
            null, Color.White);
        Label(Element("Distance", template.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(width - 54f, body), new Vector2(-8f, 0f)),
            "", 22f, Color.White, UiTextAlignment.MiddleCenter);
        return template;
    }

    /// <summary>The hint to bring a picture into view, in the middle of the screen: a frame of corners with a line of
    /// text under it. Hidden while a picture is tracked.</summary>
    public static SceneObject BuildFitToScanOverlay(CVUIController hub)
    {
        ArgumentNullException.ThrowIfNull(hub);
        Transform root = hub.Transform;
        RectTransform overlay = Element("Fit To Scan", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300f, 160f), new Vector2(0f, 30f));
        overlay.Transform.SetSiblingIndex(0); // under everything else of the interface
        Icon(Element("Frame", overlay.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(120f, 120f), Vector2.Zero),
            InterfaceSprites.ScanFrame, new Color(1f, 1f, 1f, 0.6f));
        RectTransform caption = Element("Caption", overlay.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(300f, 30f), Vector2.Zero);
        Panel(caption, new Color(0f, 0f, 0f, 0.35f), 15f);
        LocalizedLabel(Filling("Text", caption.Transform), "hint_fit_to_scan", "Point the camera at a picture", 15f, Color.White, UiTextAlignment.MiddleCenter);
        return overlay.SceneObject;
    }

    // The prompt: the text's parent is the prompt (shown and hidden as one) and carries the background the hub tints.
    private static void BuildPrompt(CVUIController hub, Transform root)
    {
        RectTransform prompt = Element("Prompt", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(236f, PromptHeight), new Vector2(0f, -Margin));
        Panel(prompt, Accent, PromptHeight / 2f);
        hub.uiNearestArrowPointer = Icon(Element("Direction", prompt.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(22f, 0f)),
            null, Color.White);
        hub.uiNearestArrowPrompt = Label(Element("Distance", prompt.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(136f, 60f), new Vector2(-18f, 0f)),
            "", 30f, Color.White, UiTextAlignment.MiddleCenter);
        prompt.SceneObject.SetActive(false); // until the route progress has a pointer to show
    }

    private static SceneObject BuildInstructions(Transform root)
    {
        RectTransform panel = Element("User Instructions", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(PanelWidth, InstructionsHeight),
            new Vector2(0f, -Margin - PromptHeight - Margin));
        Panel(panel, PanelGround, Corner);
        LocalizedLabel(Element("Text", panel.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(PanelWidth - 120f, 80f), new Vector2(16f, 0f)),
            "instructions_text", "Hold your phone upright and walk.\nThe line and the arrows show the way.", 17f, Ink, UiTextAlignment.MiddleLeft);
        RectTransform ok = Element("OK", panel.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(84f, 48f), new Vector2(-14f, 0f));
        Panel(ok, Accent, 24f);
        LocalizedLabel(Filling("Caption", ok.Transform), "label_ok", "OK", 20f, Color.White, UiTextAlignment.MiddleCenter);
        // The system only reads whether the instructions were viewed; this button is what stores it.
        ok.SceneObject.AddComponent<UiButton>().OnClick.AddListener(() =>
        {
            panel.SceneObject.SetActive(false);
            StoredSettings.SetInt(InstructionsWasViewedKey, 1);
            StoredSettings.Save();
        });
        return panel.SceneObject;
    }

    // A grid of thumbnails: one column (columns 1) or as many as its width holds (columns 0).
    private static Transform Holder(string name, Transform root, InterfaceLayout layout, int columns, InterfaceLayout.Place portrait,
        InterfaceLayout.Place landscape)
    {
        RectTransform holder = Element(name, root, portrait.Anchor, portrait.Pivot, portrait.Size, portrait.Position);
        layout.Add(holder, portrait, landscape);
        var grid = holder.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = columns == 1 ? new Vector2(portrait.Size.X, ThumbnailSize) : new Vector2(ButtonSize, ButtonSize);
        grid.Spacing = new Vector2(8f, 8f);
        return holder.Transform;
    }

    // A thumbnail in a white frame; the grid gives it its place and size.
    private static (SceneObject Template, UiImage Image) Thumbnail(string name, float size)
    {
        var template = SceneObject.CreateTemplate(name);
        var rect = template.AddComponent<RectTransform>();
        rect.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        var frame = template.AddComponent<UiImage>();
        frame.Sprite = InterfaceSprites.Panel((int)(size * 2f), (int)(size * 2f), 24f);
        frame.Color = PanelGround;
        // White, so the thumbnail shows in its own colours; until it comes the frame looks empty.
        UiImage picture = Icon(Filling("Picture", template.Transform, new Vector4(5f, 5f, 5f, 5f)), null, Color.White);
        return (template, picture);
    }

    private static CVARAssetPreview PreviewTemplate()
    {
        var (template, image) = Thumbnail("AR Asset Preview", ThumbnailSize);
        var preview = template.AddComponent<CVARAssetPreview>();
        preview.assetImage = image;
        return preview;
    }

    private static CVARAssetButton ButtonTemplate()
    {
        var (template, image) = Thumbnail("AR Asset Button", ButtonSize);
        template.AddComponent<UiButton>();
        var button = template.AddComponent<CVARAssetButton>();
        button.assetImage = image;
        return button;
    }

    // Shows or hides the building model at the placer: the view's own command for it.
    private static SceneObject BuildBuildingButton(Transform root, InterfaceLayout layout, float aboveThePanel)
    {
        var bottomRight = new Vector2(1f, 0f);
        var size = new Vector2(ButtonSize, ButtonSize);
        RectTransform button = Element("Building Button", root, bottomRight, bottomRight, size, Vector2.Zero);
        layout.Add(button, new(bottomRight, bottomRight, size, new Vector2(-Margin, aboveThePanel)), new(bottomRight, bottomRight, size, new Vector2(-Margin, Margin)));
        var ground = button.SceneObject.AddComponent<UiImage>();
        ground.Sprite = InterfaceSprites.Circle;
        ground.Color = Color.White;
        Icon(Filling("Icon", button.Transform, new Vector4(14f, 14f, 14f, 14f)), InterfaceSprites.Building, Accent);
        button.SceneObject.AddComponent<UiButton>().OnClick.AddListener(() =>
        {
            if (CVMainController.MainController is { IsDestroyed: false } main) main.DrawBuilding();
        });
        button.SceneObject.SetActive(false); // until a building arrives
        return button.SceneObject;
    }

    // The tips: the card is the tips' button, its first text the tip, and a tap brings the next one.
    private static void BuildTips(Transform root, InterfaceLayout layout, float aboveThePanel)
    {
        var bottom = new Vector2(0.5f, 0f);
        var size = new Vector2(PanelWidth, 96f);
        RectTransform card = Element("Tips", root, bottom, bottom, size, Vector2.Zero);
        layout.Add(card, new(bottom, bottom, size, new Vector2(0f, aboveThePanel + ButtonSize + Margin)), new(bottom, bottom, size, new Vector2(0f, aboveThePanel)));
        Panel(card, new Color(0.1f, 0.13f, 0.16f, 0.85f), Corner);
        var button = card.SceneObject.AddComponent<UiButton>();
        const float tipWidth = PanelWidth - 110f, nextWidth = 84f;
        RectTransform tip = Element("Tip", card.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(tipWidth, 84f), new Vector2(16f, 0f));
        Label(tip, "", 16f, Color.White, UiTextAlignment.MiddleLeft);
        // Under the tip's label, so closing the tips (which hides the label) hides it too.
        RectTransform next = Element("Next", tip.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(nextWidth, 44f),
            new Vector2(PanelWidth - 12f - 16f - tipWidth, 0f));
        Panel(next, new Color(1f, 1f, 1f, 0.18f), 22f).RaycastTarget = false;
        LocalizedLabel(Filling("Caption", next.Transform), "label_next_tip", "Next", 17f, Color.White, UiTextAlignment.MiddleCenter);
        var tips = card.SceneObject.AddComponent<CVUITipsSwitcher>();
        tips.tipsKeys = TipKeys;
        button.OnClick.AddListener(tips.DisplayNextTip);
    }

    private static CVUIPathProgressDescription BuildProgressPanel(Transform root)
    {
        RectTransform panel = Element("Path Progress", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(PanelWidth, ProgressHeight), new Vector2(0f, Margin));
        Panel(panel, PanelGround, Corner);
        var progress = panel.SceneObject.AddComponent<CVUIPathProgressDescription>();
        float column = (PanelWidth - 32f) / 3f;
        UiText Figure(int index, string name, string captionKey, string caption)
        {
            RectTransform cell = Element(name, panel.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(column, 70f), new Vector2(16f + index * column, -12f));
            UiText value = Label(Element("Value", cell.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(column, 40f), Vector2.Zero),
                "–", 30f, Ink, UiTextAlignment.MiddleCenter);
            LocalizedLabel(Element("Caption", cell.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(column, 24f), Vector2.Zero),
                captionKey, caption, 15f, MutedInk, UiTextAlignment.MiddleCenter);
            return value;
        }
        progress.distanceLeftLabel = Figure(0, "Distance Left", "label_distance_left", "Distance left");
        progress.estimateTimeLeftLabel = Figure(1, "Time Left", "label_time_left", "Time left");
        progress.estimateArrivalTimeLabel = Figure(2, "Arrival", "label_arrival", "Arrival");

        RectTransform track = Element("Progress Bar", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(PanelWidth - 32f, 10f), new Vector2(0f, 16f));
        Panel(track, new Color(0.86f, 0.89f, 0.92f, 1f), 5f);
        RectTransform fill = Filling("Fill", track.Transform);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SceneObject.AddComponent<UiImage>().Color = Accent;
        var slider = track.SceneObject.AddComponent<UiSlider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = fill;
        slider.Value = 0f;
        progress.progressBarSlider = slider;
        panel.SceneObject.SetActive(false); // shown by the first distance the route projection reports
        return progress;
    }

    // The debug rows: a dark column below the debug buttons, its first two children fixed (a title and a button
    // that clears the rows), the rows after them newest first.
    private static void BuildDebugRows(CVUIController hub, Transform root, InterfaceLayout layout)
    {
        const float width = 300f, rowHeight = 22f;
        var topRight = new Vector2(1f, 1f);
        var size = new Vector2(width, 290f);
        RectTransform container = Element("Debug", root, topRight, topRight, size, Vector2.Zero);
        // Below the debug buttons, which take the top left of the screen in pixels; in landscape left of the thumbnails.
        layout.Add(container, new(topRight, topRight, size, new Vector2(-Margin, -320f)),
            new(topRight, topRight, size, new Vector2(-Margin - ThumbnailSize - Margin, -Margin - PromptHeight - Margin)));
        container.SceneObject.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.6f);
        var grid = container.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(width - 12f, rowHeight);
        grid.Spacing = new Vector2(0f, 2f);
        grid.Padding = new Vector4(6f, 6f, 6f, 6f);
        Label(Element("Title", container.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(width, rowHeight), Vector2.Zero),
            "Debug", 16f, new Color(1f, 0.8f, 0.3f, 1f), UiTextAlignment.MiddleLeft);
        RectTransform clear = Element("Clear", container.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(width, rowHeight), Vector2.Zero);
        clear.SceneObject.AddComponent<UiImage>().Color = new Color(1f, 1f, 1f, 0.15f);
        Label(Filling("Caption", clear.Transform), "Clear", 14f, Color.White, UiTextAlignment.MiddleCenter);
        clear.SceneObject.AddComponent<UiButton>().OnClick.AddListener(hub.ClearDebug);
        hub.DebugTextContainer = container.SceneObject;
        hub.maxDebugRows = (int)((container.SizeDelta.Y - 12f) / (rowHeight + 2f)) + 1; // as many as the column holds

        var row = SceneObject.CreateTemplate("Debug Row");
        row.AddComponent<RectTransform>();
        var text = row.AddComponent<UiText>();
        text.FontSize = 13f;
        text.Color = Color.White;
        text.Alignment = UiTextAlignment.MiddleLeft;
        text.RichText = false;
        text.RaycastTarget = false;
        hub.DebugText = text;

        var picture = SceneObject.CreateTemplate("Debug Picture");
        picture.AddComponent<RectTransform>();
        hub.DebugImg = picture.AddComponent<UiImage>();
        picture.SetActive(false); // each row is shown once it has its picture
    }
}
