namespace Corvane.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
