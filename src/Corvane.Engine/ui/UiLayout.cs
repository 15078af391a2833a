using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>Works out where interface elements are, from the top-level canvas down, every time it is asked,
/// so what is drawn and what is hit always follow the current values. A top-level canvas fills the screen;
/// an object without a <see cref="RectTransform"/> under a canvas takes its parent's rectangle; an object
/// not under any canvas has no place.</summary>
internal static class UiLayout
{
    public static UiFrame? Resolve(SceneObject element)
    {
        if (element.GetComponent<Canvas>() is { } canvas && IsTopLevel(canvas)) return RootFrame(canvas);
        Transform? parentTransform = element.Transform.Parent;
        if (parentTransform is null) return null;
        if (Resolve(parentTransform.SceneObject) is not { } parent) return null;
        return Place(element, parent);
    }

    public static UiFrame RootFrame(Canvas canvas)
    {
        float scale = canvas.ScaleFactor;
        var local = new Rect(0f, 0f, Screen.Width / scale, Screen.Height / scale);
        return new UiFrame(local, scale, scale, 0f, 0f, canvas);
    }

    /// <summary>The frame of <paramref name="element"/> inside its parent's <paramref name="parent"/> frame,
    /// the parent's grid layout applied first unless <paramref name="parentLaidOut"/> says the caller did.</summary>
    public static UiFrame Place(SceneObject element, UiFrame parent, bool parentLaidOut = false)
    {
        if (element.GetComponent<RectTransform>() is not { } rect) return parent;
        if (!parentLaidOut && element.Transform.Parent?.SceneObject.GetComponent<GridLayoutGroup>() is { Enabled: true } grid) grid.LayOut();
        Rect area = parent.Local;
        var anchorMin = new Vector2(area.X + rect.AnchorMin.X * area.Width, area.Y + rect.AnchorMin.Y * area.Height);
        var anchorMax = new Vector2(area.X + rect.AnchorMax.X * area.Width, area.Y + rect.AnchorMax.Y * area.Height);
        var size = new Vector2(anchorMax.X - anchorMin.X + rect.SizeDelta.X, anchorMax.Y - anchorMin.Y + rect.SizeDelta.Y);
        var pivot = new Vector2(
            anchorMin.X + (anchorMax.X - anchorMin.X) * rect.Pivot.X + rect.AnchoredPosition.X,
            anchorMin.Y + (anchorMax.Y - anchorMin.Y) * rect.Pivot.Y + rect.AnchoredPosition.Y);
        var local = new Rect(pivot.X - size.X * rect.Pivot.X, pivot.Y - size.Y * rect.Pivot.Y, size.X, size.Y);
        Vector3 scale = element.Transform.LocalScale;
        return parent.ScaledAbout(pivot, scale.X, scale.Y, local);
    }

    /// <summary>Whether no canvas stands above <paramref name="canvas"/> among its parents.</summary>
    public static bool IsTopLevel(Canvas canvas)
    {
        for (Transform? t = canvas.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
        return true;
    }
}
