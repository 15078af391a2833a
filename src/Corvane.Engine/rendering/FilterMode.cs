/*
 * Names three filtering choices; Point is zero, so unset fields hold it.
 */
namespace Corvane.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
