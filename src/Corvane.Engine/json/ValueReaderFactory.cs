/*
 * Picks a value reader by type and caches it, so later requests for that type share one reader.
 * For checks the cache and calls Make on a miss; Make calls For again for element, value and
 * underlying types, so a composite reader wraps the readers of its parts. Record classes enter the
 * cache before their members are bound, which lets a record refer to itself. Unsupported types end
 * in NotSupportedException.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine.Json;

/// <summary>Makes and keeps the value reader of each type: numbers, booleans, text, enums, their nullable forms,
/// lists, arrays, dictionaries keyed by text, and record classes.</summary>
internal sealed class ValueReaderFactory
{
    public static readonly ValueReaderFactory Shared = new();

    /// <summary>
    /// Values are held as object because each is a reader of a different T; the cast in the generic
    /// For relies on each being stored under the type it reads.
    /// </summary>
    private readonly ConcurrentDictionary<Type, object> readers = new();

    public ValueReader<T> For<T>() => (ValueReader<T>)For(typeof(T));

    public object For(Type type)
    {
        if (readers.TryGetValue(type, out object? existing)) return existing;
        object made = Make(type);
        // Two threads may both make a reader; the one already stored is returned. A record's
        // reader was stored by Make itself.
        return readers.GetOrAdd(type, made);
    }

    private object Make(Type type)
    {
        if (type == typeof(float)) return FloatValueReader.Instance;
        if (type == typeof(double)) return DoubleValueReader.Instance;
        if (type == typeof(int)) return IntegerValueReader<int>.Instance;
        if (type == typeof(long)) return IntegerValueReader<long>.Instance;
        if (type == typeof(short)) return IntegerValueReader<short>.Instance;
        if (type == typeof(byte)) return IntegerValueReader<byte>.Instance;
        if (type == typeof(uint)) return IntegerValueReader<uint>.Instance;
        if (type == typeof(ulong)) return IntegerValueReader<ulong>.Instance;
        if (type == typeof(bool)) return BooleanValueReader.Instance;
        if (type == typeof(string)) return TextValueReader.Instance;
        if (type.IsEnum) return Generic(typeof(EnumValueReader<>), type, "Instance");
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return Activator.CreateInstance(typeof(NullableValueReader<>).MakeGenericType(underlying), For(underlying))!;
        // An array of higher rank, such as int[,], passes this by and is refused at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type element = type.GetElementType()!;
            return Activator.CreateInstance(typeof(ArrayValueReader<>).MakeGenericType(element), For(element))!;
        }
        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            Type[] args = type.GetGenericArguments();
            if (definition == typeof(List<>)) return Activator.CreateInstance(typeof(ListValueReader<>).MakeGenericType(args[0]), For(args[0]))!;
            if (definition == typeof(Dictionary<,>) && args[0] == typeof(string)) return Activator.CreateInstance(typeof(DictionaryValueReader<>).MakeGenericType(args[1]), For(args[1]))!;
        }
        // Other collections, such as HashSet<string>, are refused here instead of being treated as
        // records with keys.
        if (type.IsClass && !type.IsAbstract && type != typeof(object) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && type.Namespace?.StartsWith("Newtonsoft", StringComparison.Ordinal) != true)
        {
            // Registered before its members are bound, so records that nest themselves resolve.
            Func<RecordContract> build = () => RecordContract.Build(type, this);
            // The contract is built lazily, so creating the reader touches no members yet.
            var reader = (IPreparedReader)Activator.CreateInstance(typeof(RecordValueReader<>).MakeGenericType(type), build)!;
            readers[type] = reader;
            try
            {
                // Binds the members now: a Node holding a List<Node> asks For about Node again and
                // gets the reader stored above instead of recursing forever.
                reader.Prepare();
            }
            catch
            {
                // Takes the reader out again, so a later request tries afresh instead of getting
                // one whose contract failed.
                readers.TryRemove(type, out _);
                throw;
            }
            return reader;
        }
        throw new NotSupportedException("Values of type " + type.Name + " are not read by the record reader.");
    }

    private static object Generic(Type definition, Type argument, string field) =>
        definition.MakeGenericType(argument).GetField(field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
}
