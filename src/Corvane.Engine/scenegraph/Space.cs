namespace Corvane.Engine.SceneGraph;

/// <summary>The frame a transform operation is given in.</summary>
public enum Space
{
    World,
    Self,
}
