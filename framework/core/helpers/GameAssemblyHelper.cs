using System.Reflection;

namespace tevro;

/// <summary>Makes objects of the game's own classes by their full names.</summary>
public static class GameAssemblyHelper
{
    /// <summary>What the game module's full name contains; tests point it at their own module.</summary>
    internal static string GameModuleName { get; set; } = "tevro.game, ";

    private static Assembly? _gameAssembly;

    /// <summary>
    /// A new object of the named class of the game module, by its parameterless constructor; null when there
    /// is no such class (or no game module). A class that is not a <typeparamref name="T"/> is a type error
    /// and is never constructed.
    /// </summary>
    public static T? CreateInstance<T>(string className) where T : class
    {
        // A failed search is repeated on the next call.
        _gameAssembly ??= GetAssemblyNameContainingType(GameModuleName);
        var type = _gameAssembly?.GetType(className, throwOnError: false);
        if (type is null) return null;
        if (!typeof(T).IsAssignableFrom(type))
            throw new InvalidCastException($"GameAssemblyHelper: {className} is not a {typeof(T).FullName}");
        return (T?)Activator.CreateInstance(type);
    }

    /// <summary>The first loaded module whose full name contains the text.</summary>
    public static Assembly? GetAssemblyNameContainingType(string assemblyName) =>
        Array.Find(AppDomain.CurrentDomain.GetAssemblies(), a => a.FullName?.Contains(assemblyName, StringComparison.Ordinal) == true);

    internal static void Forget() => _gameAssembly = null;
}
