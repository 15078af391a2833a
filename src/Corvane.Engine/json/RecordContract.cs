using System.Reflection;
using System.Reflection.Emit;
using System.Text.Json;
using Newtonsoft.Json;

namespace Corvane.Engine;

/// <summary>The declared keys of one record type (members marked <see cref="JsonPropertyAttribute"/>, under the
/// key the attribute names) and how to make an empty record. Keys match exactly first, then ignoring letter case.</summary>
internal sealed class RecordContract
{
    private const int NameBufferLength = 256;
    private readonly Dictionary<string, MemberBinding> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MemberBinding> anyCase = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, MemberBinding>.AlternateLookup<ReadOnlySpan<char>> exactLookup;
    private readonly Dictionary<string, MemberBinding>.AlternateLookup<ReadOnlySpan<char>> anyCaseLookup;

    public RecordContract(Type type, Func<object> create, IEnumerable<MemberBinding> members)
    {
        Type = type;
        Create = create;
        foreach (MemberBinding m in members)
        {
            exact[m.Key] = m;
            anyCase.TryAdd(m.Key, m);
        }
        exactLookup = exact.GetAlternateLookup<ReadOnlySpan<char>>();
        anyCaseLookup = anyCase.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public Type Type { get; }
    public Func<object> Create { get; }

    /// <summary>The member for the property name the reader stands on, or null for an unknown key.</summary>
    public MemberBinding? Find(ref Utf8JsonReader reader)
    {
        if (reader.ValueSpan.Length <= NameBufferLength)
        {
            Span<char> buffer = stackalloc char[NameBufferLength];
            int length = reader.CopyString(buffer);
            ReadOnlySpan<char> name = buffer[..length];
            if (exactLookup.TryGetValue(name, out MemberBinding? m)) return m;
            return anyCaseLookup.TryGetValue(name, out m) ? m : null;
        }
        string longName = reader.GetString()!;
        if (exact.TryGetValue(longName, out MemberBinding? found)) return found;
        return anyCase.TryGetValue(longName, out found) ? found : null;
    }

    /// <summary>The contract of <paramref name="type"/>; throws <see cref="NotSupportedException"/> for a type this
    /// reader cannot fill (the caller then falls back to the general reader).</summary>
    public static RecordContract Build(Type type, ValueReaderFactory factory)
    {
        if (type.IsValueType || type.IsAbstract || type.IsInterface) throw new NotSupportedException(type.Name + " is not a record class.");
        ConstructorInfo ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new NotSupportedException(type.Name + " has no constructor without parameters.");
        // Steps a record runs around its reading belong to the general reader, which calls them.
        if (type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(m => m.IsDefined(typeof(System.Runtime.Serialization.OnDeserializingAttribute), false)
                || m.IsDefined(typeof(System.Runtime.Serialization.OnDeserializedAttribute), false)))
            throw new NotSupportedException(type.Name + " has a step to run around its reading.");
        var members = new List<MemberBinding>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MemberInfo member in t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attribute = member.GetCustomAttribute<JsonPropertyAttribute>();
                if (attribute == null) continue;
                if (member.GetCustomAttribute<JsonConverterAttribute>() != null) throw new NotSupportedException(member.Name + " has its own converter.");
                string key = attribute.PropertyName ?? member.Name;
                if (!seen.Add(key)) continue;
                switch (member)
                {
                    case FieldInfo field when !field.IsInitOnly:
                        members.Add(Bind(key, field, field.FieldType, factory));
                        break;
                    case PropertyInfo property when property.SetMethod != null && property.GetIndexParameters().Length == 0:
                        members.Add(Bind(key, property, property.PropertyType, factory));
                        break;
                    default:
                        throw new NotSupportedException(member.Name + " cannot be set.");
                }
            }
        }
        return new RecordContract(type, MakeFactory(type, ctor), members);
    }

    private static MemberBinding Bind(string key, MemberInfo member, Type valueType, ValueReaderFactory factory)
    {
        MethodInfo make = typeof(RecordContract).GetMethod(nameof(BindTyped), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(valueType);
        try
        {
            return (MemberBinding)make.Invoke(null, new object[] { key, member, factory })!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    private static MemberBinding BindTyped<T>(string key, MemberInfo member, ValueReaderFactory factory) =>
        new TypedMemberBinding<T>(key, MakeSetter<T>(member), factory.For<T>());

    private static Action<object, T> MakeSetter<T>(MemberInfo member)
    {
        Type owner = member.DeclaringType!;
        var method = new DynamicMethod("set_" + member.Name, null, new[] { typeof(object), typeof(T) }, owner.Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        if (member is FieldInfo field) il.Emit(OpCodes.Stfld, field);
        else il.Emit(OpCodes.Callvirt, ((PropertyInfo)member).SetMethod!);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, T>>();
    }

    private static Func<object> MakeFactory(Type type, ConstructorInfo ctor)
    {
        var method = new DynamicMethod("new_" + type.Name, typeof(object), Type.EmptyTypes, type.Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object>>();
    }
}
