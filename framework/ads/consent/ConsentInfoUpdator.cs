using tevro.engine;
using tevro.platform;

namespace tevro.ads;

/// <summary>
/// Asks the consent plugin for the user's consent and hands the four consent flags to the cloud backend. The
/// plugin is a Java class reached over the static-call bridge; it answers with the message "OnCompleted" to the
/// object named "ConsentInfoUpdator", which this component takes once it has started. A plugin that fails, is
/// missing or has not answered after <see cref="AnswerTimeout"/> seconds of real time counts as an empty
/// answer, so the boot that waits for it goes on.
/// </summary>
public sealed class ConsentInfoUpdator : SingletonComponent<ConsentInfoUpdator>, IPluginMessageReceiver
{
    public const string PluginClass = "com.vuzuvo.ConsentInfoUpdator";
    public const string PluginMethod = "UpdateConsentInfo";
    public const string ReceiverName = "ConsentInfoUpdator";
    public const string ReplyMethod = "OnCompleted";

    private DelayedCall? _watchdog;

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
        _watchdog = Game.Current?.Scheduler.After(AnswerTimeout, OnNoAnswer, this, realTime: true);
        try
        {
            AndroidUtil.CallJavaStaticMethod(PluginClass, PluginMethod);
        }
        catch (Exception ex)
        {
            Log.Error($"ConsentInfoUpdator - the consent plugin failed ({ex.Message}); going on without consent");
            OnCompleted("");
        }
    }

    private void OnNoAnswer()
    {
        _watchdog = null;
        Log.Warning($"ConsentInfoUpdator - no answer from the consent plugin within {AnswerTimeout} s; going on without consent");
        OnCompleted("");
    }

    void IPluginMessageReceiver.OnPluginMessage(string method, string argument)
    {
        if (method == ReplyMethod) OnCompleted(argument);
        else Log.Warning($"ConsentInfoUpdator - the consent plugin sent {method}, which is not a reply of its");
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
