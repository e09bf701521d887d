using System.Reflection;

namespace tevro.tracking;

/// <summary>
/// An analytics vendor, made by the hub from its class name in the configuration. Hooks, in the order they
/// first run: <see cref="Init"/> once when the hub starts, <see cref="OnEvent"/> for each event routed to it,
/// <see cref="OnUserLogin"/> at each sign-in and <see cref="OnAppQuit"/> at quit (those two for default vendors).
/// </summary>
public abstract class TrackingVendor
{
    public const string Namespace = "tevro.tracking";

    /// <summary>The id of the configuration entry it was made from.</summary>
    public int id;

    public abstract void Init();

    public abstract void OnEvent(TrackingEvent trackingEvent);

    public virtual void OnAppQuit() { }

    public virtual void OnUserLogin(string authId) { }

    /// <summary>
    /// A new vendor of the class "tevro.tracking." + <paramref name="className"/>, looked up in the framework and
    /// then in the program's other assemblies; fails with a message naming the class when there is none, when
    /// the class is not a vendor, or when its constructor fails.
    /// </summary>
    public static TrackingVendor Create(string className)
    {
        var qualified = Namespace + "." + className;
        var type = Find(qualified) ?? throw new TypeLoadException($"no vendor class {qualified}");
        if (!typeof(TrackingVendor).IsAssignableFrom(type) || type.IsAbstract)
            throw new InvalidCastException($"{qualified} is not a tracking vendor");
        try
        {
            return (TrackingVendor)(Activator.CreateInstance(type)
                ?? throw new InvalidOperationException($"{qualified} could not be made"));
        }
        catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
        {
            throw new InvalidOperationException($"{qualified} failed to start: {inner.Message}", inner);
        }
        catch (MissingMethodException)
        {
            throw new MissingMethodException($"{qualified} has no constructor without arguments");
        }
    }

    private static Type? Find(string qualified)
    {
        if (typeof(TrackingVendor).Assembly.GetType(qualified) is { } own) return own;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetType(qualified) is { } found) return found;
        return null;
    }
}
