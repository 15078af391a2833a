namespace Corvane.View.Scene;

/// <summary>How the side vector of a <see cref="CurveLineRenderer"/> ribbon follows the line.</summary>
public enum CurveMeshBuildMode : int
{
    /// <summary>The side is recomputed from the ribbon's normal at each turn, except where the line bends
    /// up or down (a turn about an axis in the ribbon's plane), where it is kept.</summary>
    Standart = 0,
    /// <summary>The side is carried along every turn, so a line that climbs or twists keeps a continuous side.</summary>
    Modern = 1,
}
