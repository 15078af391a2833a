/*
 * Copies one component's state into another during instantiation. CopyFields walks the cached
 * field list of the source's type and passes each value through MapValue, which shares, remaps or
 * rebuilds it. MapValue calls itself for elements and returns to CopyFields for plain serializable
 * classes, so nested data is copied in depth. The ObjectRemap must already hold the pairs of
 * originals and copies, because a reference without a pair stays on the original.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corvane.Engine.SceneGraph;

/// <summary>Field copying for instantiation. Copied: public fields and fields marked <see cref="SceneFieldAttribute"/>
/// (not static, readonly or <see cref="NonSerializedAttribute"/>). Values: numbers, text, enums and structs as they
/// are; objects and components remapped into the copy; arrays and <see cref="List{T}"/> copied with their elements
/// mapped the same way; plain classes of our own marked <see cref="SerializableAttribute"/> copied field by field;
/// any other reference (meshes, materials, textures, delegates) shared.</summary>
internal static class SceneCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static void CopyFields(object source, object target, ObjectRemap remap)
    {
        // The memo lasts for one component: a plain object reached through two of its fields is
        // copied once, while two components sharing that object each get their own copy.
        var memo = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        CopyFields(source, target, remap, memo);
    }

    private static void CopyFields(object source, object target, ObjectRemap remap, Dictionary<object, object> memo)
    {
        foreach (FieldInfo field in FieldsOf(source.GetType()))
        {
            object? value = field.GetValue(source);
            field.SetValue(target, MapValue(value, remap, memo));
        }
    }

    internal static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        // Goes up type by type because GetFields on a derived type leaves out the private fields
        // of its bases, which may carry SceneField.
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                bool sceneSet = f.IsDefined(typeof(SceneFieldAttribute));
                if (!sceneSet && (!f.IsPublic || f.IsDefined(typeof(CompilerGeneratedAttribute)))) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static object? MapValue(object? value, ObjectRemap remap, Dictionary<object, object> memo)
    {
        if (value == null) return null;
        if (value is SceneObject or Component) return remap.MapObject(value);
        Type type = value.GetType();
        if (type.IsValueType || value is string) return value;
        if (value is Array array)
        {
            if (array.Rank != 1) return array.Clone();
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(MapValue(array.GetValue(i), remap, memo), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (object? item in source) copy.Add(MapValue(item, remap, memo));
            return copy;
        }
        if (IsPlainSerializable(type))
        {
            if (memo.TryGetValue(value, out object? done)) return done;
            object copy = RuntimeHelpers.GetUninitializedObject(type);
            // Running the parameterless constructor, where there is one, gives the fields that are
            // not copied their initial values; without one they stay zero or null.
            ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor != null) copy = ctor.Invoke(null);
            // Recorded before its fields are copied so that cycles end: if a points to b and b
            // back to a, copying b finds a's copy in the memo instead of recursing forever.
            memo[value] = copy;
            CopyFields(value, copy, remap, memo);
            return copy;
        }
        return value;
    }

    private static bool IsPlainSerializable(Type type)
    {
        // The attribute must be on the class itself: an unmarked subclass of a marked class is
        // shared, not copied.
        if (!type.IsDefined(typeof(SerializableAttribute), false)) return false;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        string ns = type.Namespace ?? "";
        return !ns.StartsWith("System", StringComparison.Ordinal) && !ns.StartsWith("Microsoft", StringComparison.Ordinal);
    }
}
