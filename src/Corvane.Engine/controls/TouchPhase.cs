/*
 * Stages of a touch, which PointerState turns into press, hold and release.
 */
namespace Corvane.Engine.Controls;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
