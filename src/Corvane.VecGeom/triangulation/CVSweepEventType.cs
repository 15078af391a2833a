namespace Corvane.VecGeom.Triangulation;

/// <summary>Kinds of sweep event; the numeric order is the order of events at one position.</summary>
internal enum CVSweepEventType
{
    Point = 0,
    End = 1,
    Start = 2,
}
