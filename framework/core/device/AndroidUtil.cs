using tevro.platform;

namespace tevro;

/// <summary>Static calls into the Java runtime; the class handle is released after the call, also when it fails.</summary>
public static class AndroidUtil
{
    /// <summary>Calls a static method; each argument that is exactly an array of strings goes as a Java string array.</summary>
    public static void CallJavaStaticMethod(string className, string method, params object?[] args)
    {
        args = AsArguments(args);
        using var javaClass = new JavaClass(className);
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
            converted[i] = args[i]?.GetType() == typeof(string[]) ? ToJavaArray((string[])args[i]!) : args[i];
        javaClass.CallStatic(method, converted);
    }

    /// <summary>Calls a static method and returns its result; the arguments go unchanged.</summary>
    public static T CallJavaStaticMethod<T>(string className, string method, params object?[] args)
    {
        args = AsArguments(args);
        using var javaClass = new JavaClass(className);
        return javaClass.CallStatic<T>(method, args);
    }

    // A lone string array would otherwise stand in for the argument list itself and be spread into strings.
    private static object?[] AsArguments(object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.GetType() == typeof(object[]) ? args : new object?[] { args };
    }

    private static JavaObject ToJavaArray(string[] values)
    {
        using var arrayClass = new JavaClass("java.lang.reflect.Array");
        using var stringClass = new JavaClass("java.lang.String");
        var array = arrayClass.CallStatic<JavaObject>("newInstance", stringClass, values.Length)
            ?? throw new InvalidOperationException("AndroidUtil: the Java runtime made no string array");
        for (var i = 0; i < values.Length; i++)
            arrayClass.CallStatic("set", array, i, JavaObject.New("java.lang.String", values[i]));
        return array;
    }
}
