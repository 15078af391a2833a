/*
 * Finds by reflection which callbacks a behaviour type overrides and packs them into one int,
 * cached by type so that later instances only look it up.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine.SceneGraph;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the loop calls only those.</summary>
internal readonly struct LifecycleOverrides
{
    private static readonly ConcurrentDictionary<Type, LifecycleOverrides> Cache = new();
    private readonly int bits;

    private LifecycleOverrides(int bits) => this.bits = bits;

    public bool Has(LifecycleMethod method) => (bits & (1 << (int)method)) != 0;

    public static LifecycleOverrides For(Type type) => Cache.GetOrAdd(type, Compute);

    private static LifecycleOverrides Compute(Type type)
    {
        int bits = 0;
        foreach (LifecycleMethod method in Enum.GetValues<LifecycleMethod>())
        {
            MethodInfo? info = type.GetMethod(method.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // An override is declared below Behaviour, so the declaring type tells the two apart;
            // Update, with enum value 3, sets 1 << 3 = 8.
            if (info != null && info.DeclaringType != typeof(Behaviour)) bits |= 1 << (int)method;
        }
        return new LifecycleOverrides(bits);
    }
}
