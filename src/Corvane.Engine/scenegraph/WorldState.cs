namespace Corvane.Engine.SceneGraph;

/// <summary>The state of a platform service kept per world: the current world's <typeparamref name="T"/>, made on
/// its first use, or, while the flow of work has no world, one detached <typeparamref name="T"/> for the process (a
/// test without a world, a window opening before its world exists). What lands in the detached one is not carried into
/// a world, except where <typeparamref name="T"/>'s own field initialisers start from <see cref="Detached"/>.</summary>
public static class WorldState<T> where T : class, new()
{
    /// <summary>The state used while there is no world. Null only while it is itself being made, so a
    /// <typeparamref name="T"/> initialiser that starts from it reads null then.</summary>
    public static readonly T? Detached = new();

    /// <summary>The current world's state, or <see cref="Detached"/> without a world.</summary>
    public static T Current => World.CurrentOrNull?.Service<T>() ?? Detached!;
}
