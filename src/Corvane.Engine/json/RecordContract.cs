/*
 * Turns a record class into a table of JSON keys and compiled setters that a record reader can use
 * without reflecting again for each value. Build walks the type by reflection, binds each marked
 * member to the value reader its factory gives, and compiles a setter for each member and a
 * creator for the record. To fill a record, RecordValueReader calls Create, runs BeforeReading,
 * uses Find for each property name, and runs AfterReading once the keys are read. Type, steps and
 * both key tables are settled in the constructor. A type that cannot be handled raises
 * NotSupportedException from Build, before any record is made.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Serialization;
using System.Text.Json;
using Newtonsoft.Json;

namespace Corvane.Engine.Json;

/// <summary>The declared keys of one record type (members marked <see cref="JsonPropertyAttribute"/>, under the
/// key the attribute names) and how to make an empty record. Keys match exactly first, then ignoring letter case.</summary>
internal sealed class RecordContract
{
    /// <summary>
    /// Counts raw UTF-8 bytes when Find tests a name and chars when it sizes the stack buffer; one
    /// number serves both because decoding never gives more chars than bytes.
    /// </summary>
    private const int NameBufferLength = 256;
    private readonly Dictionary<string, MemberBinding> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MemberBinding> anyCase = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Probing through a span lets Find look up a name from its stack buffer without allocating a
    /// string for each key.
    /// </summary>
    private readonly Dictionary<string, MemberBinding>.AlternateLookup<ReadOnlySpan<char>> exactLookup;
    private readonly Dictionary<string, MemberBinding>.AlternateLookup<ReadOnlySpan<char>> anyCaseLookup;

    public RecordContract(Type type, Func<object> create, IEnumerable<MemberBinding> members,
        IReadOnlyList<MethodInfo>? beforeReading = null, IReadOnlyList<MethodInfo>? afterReading = null)
    {
        Type = type;
        Create = create;
        BeforeReading = beforeReading ?? [];
        AfterReading = afterReading ?? [];
        foreach (MemberBinding m in members)
        {
            // On a repeated key the last member wins here, while the first wins in the table
            // below. Build passes exactly distinct keys, most derived class first, so only the
            // second table sees clashes: with "Name" on the derived class and "name" on its base,
            // "NAME" finds the derived one.
            exact[m.Key] = m;
            anyCase.TryAdd(m.Key, m);
        }
        exactLookup = exact.GetAlternateLookup<ReadOnlySpan<char>>();
        anyCaseLookup = anyCase.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public Type Type { get; }
    public Func<object> Create { get; }
    /// <summary>The record's own steps before its keys are read (<c>[OnDeserializing]</c>), base class first.</summary>
    public IReadOnlyList<MethodInfo> BeforeReading { get; }
    /// <summary>The record's own steps after its keys are read (<c>[OnDeserialized]</c>), base class first: a record
    /// tidies what it read there (drops null entries, say), whichever reader filled it.</summary>
    public IReadOnlyList<MethodInfo> AfterReading { get; }

    /// <summary>
    /// The argument list shared by each step call; ReadingSteps admits only methods whose single
    /// parameter is a StreamingContext, so it fits them.
    /// </summary>
    private static readonly object[] NoContext = [default(StreamingContext)];

    /// <summary>Runs <paramref name="steps"/> on <paramref name="record"/>; a step's own exception comes out as it is.</summary>
    public static void Run(IReadOnlyList<MethodInfo> steps, object record)
    {
        foreach (MethodInfo step in steps)
        {
            try
            {
                step.Invoke(record, NoContext);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                // Invoke wraps whatever a step throws; rethrowing the inner exception this way
                // keeps its type and its original stack trace.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
    }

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
        // Longer names take a heap string, but keep the same order of exact match first, then any
        // case.
        string longName = reader.GetString()!;
        if (exact.TryGetValue(longName, out MemberBinding? found)) return found;
        return anyCase.TryGetValue(longName, out found) ? found : null;
    }

    /// <summary>The contract of <paramref name="type"/>; throws <see cref="NotSupportedException"/> for a type this
    /// reader cannot fill (the caller then falls back to the general reader).</summary>
    public static RecordContract Build(Type type, ValueReaderFactory factory)
    {
        // MakeFactory's bare constructor call needs a concrete class: a struct would have to be
        // boxed, and an abstract type cannot be created.
        if (type.IsValueType || type.IsAbstract || type.IsInterface) throw new NotSupportedException(type.Name + " is not a record class.");
        ConstructorInfo ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new NotSupportedException(type.Name + " has no constructor without parameters.");
        List<MethodInfo> before = ReadingSteps<OnDeserializingAttribute>(type), after = ReadingSteps<OnDeserializedAttribute>(type);
        var members = new List<MemberBinding>();
        // Exact, case-sensitive keys already taken. The walk starts at the most derived class, so
        // its member hides a base member with the same key.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // Each level is asked for its own members only, because reflection on a derived type
            // does not return the private members of its bases.
            foreach (MemberInfo member in t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attribute = member.GetCustomAttribute<JsonPropertyAttribute>();
                if (attribute == null) continue;
                // A member converter refuses the whole type, and this comes before the duplicate
                // check, so even a hidden base member with a converter does so.
                if (member.GetCustomAttribute<JsonConverterAttribute>() != null) throw new NotSupportedException(member.Name + " has its own converter.");
                string key = attribute.PropertyName ?? member.Name;
                // Skipping comes before the test for a setter, so a read-only base member hidden
                // by a derived key does not fail the build.
                if (!seen.Add(key)) continue;
                switch (member)
                {
                    case FieldInfo field when !field.IsInitOnly:
                        members.Add(Bind(key, field, field.FieldType, factory));
                        break;
                    // Private setters count too, since the compiled setter skips visibility
                    // checks; get-only properties and indexers fall to the default case and refuse
                    // the type.
                    case PropertyInfo property when property.SetMethod != null && property.GetIndexParameters().Length == 0:
                        members.Add(Bind(key, property, property.PropertyType, factory));
                        break;
                    default:
                        throw new NotSupportedException(member.Name + " cannot be set.");
                }
            }
        }
        return new RecordContract(type, MakeFactory(type, ctor), members, before, after);
    }

    /// <summary>The methods marked <typeparamref name="TStep"/> on <paramref name="type"/> and its bases, base class
    /// first, each taking one <see cref="StreamingContext"/> as the general reader calls them.</summary>
    private static List<MethodInfo> ReadingSteps<TStep>(Type type) where TStep : Attribute
    {
        var steps = new List<MethodInfo>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!m.IsDefined(typeof(TStep), false)) continue;
                ParameterInfo[] parameters = m.GetParameters();
                if (parameters.Length != 1 || parameters[0].ParameterType != typeof(StreamingContext))
                    throw new NotSupportedException(type.Name + "." + m.Name + " must take one StreamingContext.");
                // The walk runs from derived to base, so inserting at the front reverses it: for C
                // : B : A the steps end up as A, B, C.
                steps.Insert(0, m);
            }
        }
        return steps;
    }

    private static MemberBinding Bind(string key, MemberInfo member, Type valueType, ValueReaderFactory factory)
    {
        // The member's type is known only at run time, so BindTyped is closed over it here; from
        // then on values of that type move without boxing.
        MethodInfo make = typeof(RecordContract).GetMethod(nameof(BindTyped), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(valueType);
        try
        {
            return (MemberBinding)make.Invoke(null, new object[] { key, member, factory })!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // Unwraps the reflection wrapper, so a NotSupportedException from a nested member type
            // reaches the caller as itself.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            // Not reached at run time; the compiler does not know that the call above never
            // returns and needs the block to end in a throw.
            throw;
        }
    }

    /// <summary>
    /// Asking the factory for T may build the contract of another record, so binding one type can
    /// recurse through the types of its members.
    /// </summary>
    private static MemberBinding BindTyped<T>(string key, MemberInfo member, ValueReaderFactory factory) =>
        new TypedMemberBinding<T>(key, MakeSetter<T>(member), factory.For<T>());

    private static Action<object, T> MakeSetter<T>(MemberInfo member)
    {
        Type owner = member.DeclaringType!;
        // Skipping visibility lets the generated code store into private fields and call private
        // setters.
        var method = new DynamicMethod("set_" + member.Name, null, new[] { typeof(object), typeof(T) }, owner.Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        // The stack holds the target, cast from object to the declaring class, and then the value.
        // T is exactly the member's type, so the store needs no conversion.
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
        // The new reference can be returned as object without boxing, because Build has turned
        // value types away.
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object>>();
    }
}
