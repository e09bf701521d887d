using tevro.engine;

namespace tevro.platform;

public static class JavaRuntime
{
    /// <summary>The runtime calls go to; on the desktop a stand-in that answers with safe defaults.</summary>
    public static IJavaRuntime Current
    {
        get => GameServices.Current.Get<IJavaRuntime>();
        set => GameServices.Current.Set(value);
    }
}
