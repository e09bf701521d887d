using System.Reflection;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// Stands in for the Java runtime where there is none: Java arrays and strings live in memory, the version
/// code comes from the program's assembly, the plugin classes given to <see cref="With"/> answer their own
/// calls, and every other call is logged and answers its type's default.
/// </summary>
public sealed class DesktopJavaRuntime : IJavaRuntime
{
    private const string ArrayClass = "java.lang.reflect.Array";
    private const string NativeClass = "com.vuzuvo.AndroidNative";

    private readonly Dictionary<string, IJavaClassStandIn> _classes = new(StringComparer.Ordinal);

    /// <summary>Lets <paramref name="standIn"/> answer the static calls to the class of that full name.</summary>
    public DesktopJavaRuntime With(string className, IJavaClassStandIn standIn)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(standIn);
        _classes[className] = standIn;
        return this;
    }

    /// <summary>Major·10000 + minor·100 + build of the entry assembly's version; 1 when it has none.</summary>
    public int VersionCode { get; set; } = CodeOf(Assembly.GetEntryAssembly()?.GetName().Version);

    public static int CodeOf(Version? version) =>
        version is null || version.Major <= 0 && version.Minor <= 0 && version.Build <= 0
            ? 1
            : Math.Max(0, version.Major) * 10000 + Math.Max(0, version.Minor) * 100 + Math.Max(0, version.Build);

    public void OpenClass(string className) { }

    public void ReleaseClass(string className) { }

    public object? CallStatic(string className, string method, Type returnType, object?[] args)
    {
        for (var i = 0; i < args.Length; i++)
            if (args[i] is null) throw new ArgumentNullException(nameof(args), $"AndroidJava: argument {i} of {className}.{method} is null");
        if (_classes.TryGetValue(className, out var standIn)) return standIn.CallStatic(method, returnType, args);
        switch (className, method)
        {
            case (ArrayClass, "newInstance") when args is [JavaClass element, int length] && length >= 0:
                return new JavaObject("[" + element.ClassName, new object?[length]);
            case (ArrayClass, "set") when args is [JavaObject { Value: object?[] items }, int index, var value]:
                if ((uint)index >= (uint)items.Length) throw new IndexOutOfRangeException($"AndroidJava: index {index} is outside an array of {items.Length}");
                items[index] = value;
                return null;
            case (NativeClass, "GetVersionCode"):
                return VersionCode;
        }
        Log.Info($"AndroidJava: {className}.{method} is not available on this platform");
        return DefaultOf(returnType);
    }

    public JavaObject NewObject(string className, object?[] args) =>
        new(className, args.Length == 1 ? args[0] : args.Length == 0 ? null : args);

    private static object? DefaultOf(Type type) =>
        type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
}
