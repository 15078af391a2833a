using System.Collections.Concurrent;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Android;

/// <summary>Stands in for the Java side of an Android build: the program registers, per Java class name, what a static
/// call on that class does (the desktop host channel registers the host activity). Calls on a class nobody registered
/// fail as a missing Java class would.</summary>
public static class JavaBridge
{
    /// <summary>One world's Java side: a new world starts with the classes registered before any world existed (the
    /// plugins the build ships with).</summary>
    private sealed class State
    {
        public readonly ConcurrentDictionary<string, Func<string, object?[], object?>> Classes =
            new(WorldState<State>.Detached?.Classes ?? Enumerable.Empty<KeyValuePair<string, Func<string, object?[], object?>>>(), StringComparer.Ordinal);
        public readonly ConcurrentDictionary<string, Func<object?[], Func<string, object?[], object?>>> ObjectClasses =
            new(WorldState<State>.Detached?.ObjectClasses ?? Enumerable.Empty<KeyValuePair<string, Func<object?[], Func<string, object?[], object?>>>>(), StringComparer.Ordinal);
    }

    private static State Current => WorldState<State>.Current;
    private static ConcurrentDictionary<string, Func<string, object?[], object?>> Classes => Current.Classes;
    private static ConcurrentDictionary<string, Func<object?[], Func<string, object?[], object?>>> ObjectClasses => Current.ObjectClasses;

    // The plugins an Android build of the view ships with are there from the start, as their classes would be.
    static JavaBridge() => WorldState<State>.Detached!.ObjectClasses[MagneticDeclinationPlugin.ClassName] = MagneticDeclinationPlugin.Construct;

    /// <summary>Makes <paramref name="className"/> answer static calls with <paramref name="handler"/>(method, arguments).</summary>
    public static void Register(string className, Func<string, object?[], object?> handler)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(handler);
        Classes[className] = handler;
    }

    /// <summary>Makes <paramref name="className"/> a class whose objects can be made: <paramref name="constructor"/>
    /// receives the constructor's arguments and returns what a call on the new object does (method, arguments). It may
    /// throw to refuse the arguments, as a missing constructor would.</summary>
    public static void RegisterObjectClass(string className, Func<object?[], Func<string, object?[], object?>> constructor)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(constructor);
        ObjectClasses[className] = constructor;
    }

    /// <summary>Removes the class (static calls and objects); later handles to it fail.</summary>
    public static void Unregister(string className)
    {
        Classes.TryRemove(className, out _);
        ObjectClasses.TryRemove(className, out _);
    }

    internal static Func<string, object?[], object?> Find(string className) =>
        Classes.TryGetValue(className, out var handler)
            ? handler
            : throw new InvalidOperationException("Java class \"" + className + "\" is not available.");

    internal static Func<object?[], Func<string, object?[], object?>> FindObjectClass(string className) =>
        ObjectClasses.TryGetValue(className, out var constructor)
            ? constructor
            : throw new InvalidOperationException("Java class \"" + className + "\" is not available.");
}
