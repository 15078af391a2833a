namespace Corvane.Engine.Android;

/// <summary>A Java object made through the bridge with its class's constructor; release it with
/// <see cref="Dispose"/>. Making an object of a class the bridge does not know, or with arguments its constructor
/// refuses, fails.</summary>
public sealed class JavaObjectHandle : IDisposable
{
    private Func<string, object?[], object?>? instance;

    public JavaObjectHandle(string className, params object?[] constructorArguments)
    {
        ClassName = className ?? throw new ArgumentNullException(nameof(className));
        instance = JavaBridge.FindObjectClass(className)(constructorArguments ?? []);
    }

    public string ClassName { get; }

    /// <summary>Calls a method of the object; whatever the Java side throws reaches the caller.</summary>
    public object? Call(string method, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        ObjectDisposedException.ThrowIf(instance is null, this);
        return instance(method, arguments ?? []);
    }

    /// <summary>Calls a method whose result is a <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">The method returned something else.</exception>
    public T Call<T>(string method, params object?[] arguments) =>
        Call(method, arguments) is T result
            ? result
            : throw new InvalidCastException($"{ClassName}.{method} did not return a {typeof(T).Name}");

    public void Dispose() => instance = null;
}
