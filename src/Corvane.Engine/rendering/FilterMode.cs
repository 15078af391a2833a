namespace Corvane.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
