using tevro.engine;

namespace tevro.platform;

/// <summary>An offline social SDK: it starts at once and counts app activations.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Info("DesktopSocialSdk - app activated");
    }
}
