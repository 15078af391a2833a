namespace Corvane.View.Model;

/// <summary>The direction words of route segments. The numbers are what the pointer-sprite tables store;
/// a segment's word is matched against these names exactly, letter case included.</summary>
public enum RouteDirection
{
    RIGHT = 0,
    LEFT = 1,
    FORWARD = 2,
    BACKWARD = 3,
    UP = 4,
    DOWN = 5,
    TURN = 6,
    TARGET = 7,
}
