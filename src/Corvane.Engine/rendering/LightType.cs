/*
 * Lists the kinds of Light; Directional is zero and Light's own default.
 */
namespace Corvane.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
