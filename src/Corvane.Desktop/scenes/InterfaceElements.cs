using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Localization;

namespace Corvane.Desktop.Scenes;

/// <summary>The building blocks of the view's interface: placed rectangles, panels, icons and labels, in canvas
/// units (the canvas turns them into pixels), with the look the whole interface shares.</summary>
public static class InterfaceElements
{
    /// <summary>Text on light panels.</summary>
    public static readonly Color Ink = new(0.15f, 0.2f, 0.22f, 1f);
    /// <summary>Captions under the figures, quieter than <see cref="Ink"/>.</summary>
    public static readonly Color MutedInk = new(0.38f, 0.45f, 0.5f, 1f);
    /// <summary>The light panels' ground: white, a little see-through so the camera image shows it is over it.</summary>
    public static readonly Color PanelGround = new(1f, 1f, 1f, 0.94f);
    /// <summary>Until a building gives its own interface colour.</summary>
    public static readonly Color Accent = new(0.18f, 0.49f, 1f, 1f);

    /// <summary>A new element under <paramref name="parent"/>: anchored at <paramref name="anchor"/> of the parent with
    /// its own point <paramref name="pivot"/> there, moved by <paramref name="position"/>, of <paramref name="size"/>.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var item = new SceneObject(name);
        item.Transform.SetParent(parent, false);
        var rect = item.AddComponent<RectTransform>();
        rect.Place(anchor, anchor, pivot, size, position);
        return rect;
    }

    /// <summary>A new element that fills its parent less <paramref name="inset"/> on each side (left, right, top,
    /// bottom).</summary>
    public static RectTransform Filling(string name, Transform parent, Vector4 inset = default)
    {
        var item = new SceneObject(name);
        item.Transform.SetParent(parent, false);
        var rect = item.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-inset.X - inset.Y, -inset.Z - inset.W),
            new Vector2((inset.X - inset.Y) / 2f, (inset.W - inset.Z) / 2f));
        return rect;
    }

    /// <summary>A rounded panel of <paramref name="colour"/> on <paramref name="rect"/>, its corners painted for the
    /// rectangle's own size.</summary>
    public static UiImage Panel(RectTransform rect, Color colour, float radius)
    {
        var image = rect.SceneObject.AddComponent<UiImage>();
        Vector2 size = rect.SizeDelta;
        // Painted at twice the canvas size: sharp at up to twice the reference screen.
        image.Sprite = InterfaceSprites.Panel(Math.Max(2, (int)(size.X * 2f)), Math.Max(2, (int)(size.Y * 2f)), radius * 2f);
        image.Color = colour;
        return image;
    }

    /// <summary>An image of <paramref name="sprite"/> tinted <paramref name="colour"/>.</summary>
    public static UiImage Icon(RectTransform rect, Sprite? sprite, Color colour)
    {
        var image = rect.SceneObject.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text label filling <paramref name="rect"/>.</summary>
    public static UiText Label(RectTransform rect, string text, float size, Color colour, UiTextAlignment alignment)
    {
        var label = rect.SceneObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>As <see cref="Label"/>, its text looked up under <paramref name="key"/> in the language file, with
    /// <paramref name="text"/> shown until then and kept when the file lacks the key.</summary>
    public static UiText LocalizedLabel(RectTransform rect, string key, string text, float size, Color colour, UiTextAlignment alignment)
    {
        UiText label = Label(rect, text, size, colour, alignment);
        rect.SceneObject.AddComponent<CVLocalizedText>().item = new LocalizationItem { key = key, value = text };
        return label;
    }
}
