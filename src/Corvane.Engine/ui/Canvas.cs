using Corvane.Engine.Controls;
using Corvane.Engine.Gestures;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>The root of an interface: a top-level canvas covers the screen, and the elements under it are
/// drawn over the 3D scene in sibling order (a parent before its children, earlier siblings first).
/// Canvases draw in <see cref="SortingOrder"/>, then scene order.
/// With <see cref="ScaleWithScreenSize"/> a canvas unit is as large as <see cref="ReferenceResolution"/>
/// needs it to be on this screen: the width ratio when <see cref="MatchWidthOrHeight"/> is 0, the height
/// ratio when 1, their geometric blend in between; otherwise a unit is <see cref="ConstantScaleFactor"/> pixels.</summary>
public sealed class Canvas : Behaviour
{
    public bool ScaleWithScreenSize = true;
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    public float MatchWidthOrHeight;
    public float ConstantScaleFactor = 1f;
    public int SortingOrder;

    /// <summary>Pixels per canvas unit on the current screen (always positive and finite).</summary>
    public float ScaleFactor
    {
        get
        {
            float factor = ConstantScaleFactor;
            if (ScaleWithScreenSize && ReferenceResolution.X > 0f && ReferenceResolution.Y > 0f && Screen.Width > 0 && Screen.Height > 0)
            {
                float match = MathUtil.Clamp01(MatchWidthOrHeight);
                float logWidth = MathF.Log(Screen.Width / ReferenceResolution.X);
                float logHeight = MathF.Log(Screen.Height / ReferenceResolution.Y);
                factor = MathF.Exp(logWidth + (logHeight - logWidth) * match);
            }
            return float.IsFinite(factor) && factor > 0f ? factor : 1f;
        }
    }

    /// <summary>Whether the pointer (the first touch, else the mouse) is over an element of an interface that
    /// takes pointer input, so that scene gestures can leave that press to the interface.</summary>
    public static bool PointerOverInterface => IsOverInterface(PointerState.Read().Position);

    /// <summary>Whether <paramref name="screenPoint"/> (pixels, bottom-left origin) is over an element of the
    /// current world's interface that takes pointer input.</summary>
    public static bool IsOverInterface(Vector2 screenPoint) => World.CurrentOrNull is { } world && UiPointer.HitTest(world, screenPoint) is not null;

    protected internal override void Update() => UiPointer.ProcessFrame(SceneObject.World);
}
