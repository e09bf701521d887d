using tevro.engine;
using tevro.platform;

namespace tevro.ads;

/// <summary>
/// Asks the consent plugin for the user's consent and hands the four consent flags to the cloud backend. A
/// plugin that has not answered after <see cref="AnswerTimeout"/> seconds of real time counts as an empty
/// answer, so the boot that waits for it goes on.
/// </summary>
public sealed class ConsentInfoUpdator : SingletonComponent<ConsentInfoUpdator>
{
    public const string PluginClass = "com.vuzuvo.ConsentInfoUpdator";
    public const string ReceiverName = "ConsentInfoUpdator";

    private DelayedCall? _watchdog;

    /// <summary>The consent plugin, registered on the game.</summary>
    public static IConsentPlugin Plugin
    {
        get => GameServices.Current.Get<IConsentPlugin>();
        set => GameServices.Current.Set(value);
    }

    /// <summary>Seconds of real time to wait for the plugin's answer.</summary>
    public static double AnswerTimeout { get; set; } = 10;

    /// <summary>Raised once for every answer, an empty one included, after its consent has been applied.</summary>
    public static event Action? OnUpdateCompleted
    {
        add => Listeners.UpdateCompleted += value;
        remove => Listeners.UpdateCompleted -= value;
    }

    private sealed class Events { public Action? UpdateCompleted; }
    private static Events Listeners => GameServices.Current.GetOrAdd(static _ => new Events());

    protected override void Start()
    {
        base.Start();
        SceneObject.Name = ReceiverName;
    }

    /// <summary>Asks the plugin and returns; the answer arrives in <see cref="OnCompleted"/>.</summary>
    public void UpdateConsentInfo()
    {
        _watchdog?.Cancel();
        _watchdog = null;
        var answered = false;
        Plugin.UpdateConsentInfo(result =>
        {
            answered = true;
            OnCompleted(result);
        });
        if (!answered && Game.Current is { } game)
            _watchdog = game.Scheduler.After(AnswerTimeout, OnNoAnswer, this, realTime: true);
    }

    private void OnNoAnswer()
    {
        Log.Warning($"ConsentInfoUpdator - no answer from the consent plugin within {AnswerTimeout} s; going on without consent");
        OnCompleted("");
    }

    /// <summary>The plugin's answer: the purpose-consent string, empty when it has none.</summary>
    public void OnCompleted(string result)
    {
        _watchdog?.Cancel();
        _watchdog = null;
        var consents = new PurposeConsents(result);
        if (consents.Valid())
        {
            var p1 = consents.CheckAt(1);
            var adPersonalization = consents.CheckAt(3) && consents.CheckAt(4);
            var adUserData = p1 && consents.CheckAt(7);
            FirebaseManager.SetConsent(p1, p1, adUserData, adPersonalization);
        }
        Listeners.UpdateCompleted?.Invoke();
    }

    /// <summary>Purpose n is granted when the character at index n-1 is '1'.</summary>
    public sealed class PurposeConsents(string? purposeConsentsText)
    {
        public string? purposeConsentsText = purposeConsentsText;

        public bool Valid() => !string.IsNullOrEmpty(purposeConsentsText);

        public bool CheckAt(int id) =>
            purposeConsentsText is { } text && id >= 1 && id - 1 < text.Length && text[id - 1] == '1';
    }
}
