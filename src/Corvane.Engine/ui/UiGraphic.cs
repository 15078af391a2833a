using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>Something an interface element draws: it adds its draw commands for its screen rectangle.
/// A graphic with <see cref="RaycastTarget"/> set catches the pointer over its rectangle.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    internal abstract void AddDrawCommands(Rect screenRect, float pixelsPerUnit, List<UiDrawCommand> commands);
}
