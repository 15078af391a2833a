namespace Corvane.Engine.SceneGraph;

/// <summary>The one instance of <typeparamref name="T"/> a world knows (a controller that registers itself when it
/// wakes, say), held by the current <see cref="World"/>: a new world has none, and two worlds never see each
/// other's.</summary>
public static class WorldSingleton<T> where T : class
{
    private sealed class Slot
    {
        public T? Instance;
    }

    /// <summary>The current world's instance; null when it has none, or when no world exists.</summary>
    public static T? Get() => World.CurrentOrNull?.Service<Slot>().Instance;

    /// <summary>Makes <paramref name="instance"/> the current world's (null forgets it).</summary>
    public static void Set(T? instance) => World.Current.Service<Slot>().Instance = instance;
}
