using Corvane.Engine.SceneGraph;

namespace Corvane.View.UI;

/// <summary>Mouse-look settings kept as scene data: the axes followed, horizontal and vertical sensitivity, the
/// vertical limits in degrees and a speed. It has no behaviour of its own.</summary>
public sealed class CVMouseLook : Behaviour
{
    public MouseLookAxes axes = MouseLookAxes.MouseXAndY;
    public float sensHor = 9f;
    public float sensVert = 9f;
    public float minVert = -45f;
    public float maxVert = 45f;
    public float speed = 6f;
}
