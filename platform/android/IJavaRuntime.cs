namespace tevro.platform;

/// <summary>The device's Java runtime as the framework reaches it: class handles, static calls and new objects.</summary>
public interface IJavaRuntime
{
    /// <summary>Takes a handle on a class; each is released once with <see cref="ReleaseClass"/>.</summary>
    void OpenClass(string className);

    void ReleaseClass(string className);

    /// <summary>Calls a static method; a Java exception, a missing class or method, or a null argument is thrown to the caller.</summary>
    object? CallStatic(string className, string method, Type returnType, object?[] args);

    JavaObject NewObject(string className, object?[] args);
}
