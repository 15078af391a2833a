using System.Collections.Concurrent;

namespace Corvane.Engine;

/// <summary>Stands in for the Java side of an Android build: the program registers, per Java class name, what a static
/// call on that class does (the desktop host channel registers the host activity). Calls on a class nobody registered
/// fail as a missing Java class would.</summary>
public static class JavaBridge
{
    private static readonly ConcurrentDictionary<string, Func<string, object?[], object?>> Classes = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="className"/> answer static calls with <paramref name="handler"/>(method, arguments).</summary>
    public static void Register(string className, Func<string, object?[], object?> handler)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(handler);
        Classes[className] = handler;
    }

    /// <summary>Removes the class; later handles to it fail.</summary>
    public static void Unregister(string className) => Classes.TryRemove(className, out _);

    internal static Func<string, object?[], object?> Find(string className) =>
        Classes.TryGetValue(className, out var handler)
            ? handler
            : throw new InvalidOperationException("Java class \"" + className + "\" is not available.");
}
