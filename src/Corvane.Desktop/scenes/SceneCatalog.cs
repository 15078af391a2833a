using System.Reflection;

namespace Corvane.Desktop.Scenes;

/// <summary>Every scene set-up the program knows, found by their <see cref="ISceneSetup.Name"/>.
/// A set-up is any non-abstract class implementing <see cref="ISceneSetup"/> with a parameterless
/// constructor in this assembly, so adding a scene is adding its file.</summary>
public static class SceneCatalog
{
    /// <summary>The scene names, sorted.</summary>
    public static IReadOnlyList<string> Names => Discover().Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>A new instance of the scene called <paramref name="name"/>; an
    /// <see cref="ArgumentException"/> naming the known scenes when there is none.</summary>
    public static ISceneSetup Create(string name)
    {
        var scenes = Discover();
        if (!scenes.TryGetValue(name, out Type? type))
            throw new ArgumentException(
                $"unknown scene \"{name}\"; the scenes are: {string.Join(", ", scenes.Keys.Order(StringComparer.Ordinal))}");
        return (ISceneSetup)Activator.CreateInstance(type)!;
    }

    private static Dictionary<string, Type> Discover()
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (Type type in typeof(SceneCatalog).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(ISceneSetup).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null) continue;
            string name = ((ISceneSetup)Activator.CreateInstance(type)!).Name;
            if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Type>();
            list.Add(type);
        }
        var result = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var (name, types) in byName)
        {
            if (types.Count != 1)
                throw new InvalidOperationException(
                    $"scene \"{name}\" is set up by more than one class: {string.Join(", ", types.Select(t => t.FullName))}");
            result[name] = types[0];
        }
        return result;
    }
}
