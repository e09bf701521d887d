namespace tevro.platform;

/// <summary>A handle on a Java object; on the desktop <see cref="Value"/> holds what stands in for it (a string's text, an array's elements).</summary>
public sealed class JavaObject : IDisposable
{
    public JavaObject(string className, object? value = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        Value = value;
    }

    public string ClassName { get; }
    public object? Value { get; }
    public bool IsReleased { get; private set; }

    /// <summary>A new object of the class, made by the current runtime.</summary>
    public static JavaObject New(string className, params object?[] args) => JavaRuntime.Current.NewObject(className, args ?? Array.Empty<object?>());

    public void Dispose() => IsReleased = true;

    public override string ToString() => Value is null ? ClassName : $"{ClassName}({Value})";
}
