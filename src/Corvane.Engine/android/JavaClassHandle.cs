namespace Corvane.Engine.Android;

/// <summary>A handle to a Java class for static calls; release it with <see cref="Dispose"/>. Opening a handle to a
/// class the bridge does not know fails.</summary>
public sealed class JavaClassHandle : IDisposable
{
    private Func<string, object?[], object?>? handler;

    public JavaClassHandle(string className)
    {
        ClassName = className ?? throw new ArgumentNullException(nameof(className));
        handler = JavaBridge.Find(className);
    }

    public string ClassName { get; }

    /// <summary>Calls the static method; whatever the Java side throws reaches the caller.</summary>
    public object? CallStatic(string method, params object?[] arguments)
    {
        ObjectDisposedException.ThrowIf(handler is null, this);
        return handler(method, arguments);
    }

    public void Dispose() => handler = null;
}
