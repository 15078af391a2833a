using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Desktop.Scenes;

/// <summary>Places interface elements one way on a portrait screen and another on a landscape one, as a phone
/// interface turns with the phone: each element has a place for either shape of screen, and the places follow the
/// screen whenever its shape changes (a resized window included).</summary>
public sealed class InterfaceLayout : Behaviour
{
    /// <summary>Where an element sits: anchored at <see cref="Anchor"/> of its parent with its own point
    /// <see cref="Pivot"/> there, moved by <see cref="Position"/>, of <see cref="Size"/> (canvas units).</summary>
    public readonly record struct Place(Vector2 Anchor, Vector2 Pivot, Vector2 Size, Vector2 Position);

    private readonly List<(RectTransform Element, Place Portrait, Place Landscape)> elements = new();
    private bool? landscape;

    /// <summary>Places <paramref name="element"/> at <paramref name="portrait"/> on a portrait screen and at
    /// <paramref name="landscape"/> on a landscape one, now and from then on.</summary>
    public void Add(RectTransform element, Place portrait, Place landscape)
    {
        ArgumentNullException.ThrowIfNull(element);
        elements.Add((element, portrait, landscape));
        Apply(element, IsLandscape ? landscape : portrait);
    }

    private static bool IsLandscape => Screen.Width > Screen.Height;

    protected internal override void Update()
    {
        bool now = IsLandscape;
        if (landscape == now) return;
        landscape = now;
        foreach (var (element, portrait, wide) in elements)
            if (SceneObject.IsAlive(element.SceneObject)) Apply(element, now ? wide : portrait);
    }

    private static void Apply(RectTransform element, Place place) =>
        element.Place(place.Anchor, place.Anchor, place.Pivot, place.Size, place.Position);
}
