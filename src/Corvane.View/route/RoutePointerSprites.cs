using Corvane.Engine.UI;
using Corvane.View.Model;

namespace Corvane.View.Route;

/// <summary>One entry of a pointer's sprite table: the sprite the interface shows for a direction word.</summary>
[Serializable]
public sealed class RoutePointerSprites
{
    public Sprite? Sprite;
    public RouteDirection Direction;
}
