using Corvane.Engine.Maths;
using Corvane.View.Model;

namespace Corvane.View.Scene;

/// <summary>A scene position on the drawn route with the route segment it belongs to. Immutable; owns nothing.</summary>
public sealed class CVRouteAnchor
{
    public CVRouteAnchor(Vector3 position, CVRouteInfo segment)
    {
        this.position = position;
        this.segment = segment;
    }

    /// <summary>Scene position on the route.</summary>
    public Vector3 position { get; }

    /// <summary>The route segment the position belongs to.</summary>
    public CVRouteInfo segment { get; }
}
