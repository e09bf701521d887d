namespace tevro.platform;

/// <summary>A plugin's Java class played on the desktop: it answers the static calls made to its class.</summary>
public interface IJavaClassStandIn
{
    /// <summary>Answers one static call; a method the class does not have is thrown as on the device.</summary>
    object? CallStatic(string method, Type returnType, object?[] args);
}
