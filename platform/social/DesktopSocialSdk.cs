using tevro.engine;

namespace tevro.platform;

/// <summary>An offline social SDK: it starts at once, counts app activations and cannot sign anybody in.</summary>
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

    public Task<bool> LogInAsync()
    {
        Log.Warning("DesktopSocialSdk - the social network's login is not available on the desktop");
        return Task.FromResult(false);
    }

    public string? AccessToken => null;
}
