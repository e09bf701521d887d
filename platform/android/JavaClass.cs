namespace tevro.platform;

/// <summary>A handle on a Java class by its full name; dispose it to release the handle.</summary>
public sealed class JavaClass : IDisposable
{
    private readonly IJavaRuntime _runtime;
    private bool _released;

    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        _runtime = JavaRuntime.Current;
        _runtime.OpenClass(className);
    }

    public string ClassName { get; }

    public void CallStatic(string method, params object?[] args) => Invoke(method, typeof(void), args);

    public T CallStatic<T>(string method, params object?[] args) => Invoke(method, typeof(T), args) is T value ? value : default!;

    private object? Invoke(string method, Type returnType, object?[] args)
    {
        ObjectDisposedException.ThrowIf(_released, this);
        ArgumentException.ThrowIfNullOrEmpty(method);
        return _runtime.CallStatic(ClassName, method, returnType, args ?? Array.Empty<object?>());
    }

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        _runtime.ReleaseClass(ClassName);
    }

    public override string ToString() => ClassName;
}
