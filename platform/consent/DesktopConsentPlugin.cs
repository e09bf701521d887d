using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The consent plugin's Java class on the desktop. There is no consent form: it answers from a preference the
/// settings change, every purpose granted or every purpose refused (refused until the player says otherwise),
/// and replies one frame later, as the device's plugin does, once its receiver has taken its name.
/// </summary>
public sealed class DesktopConsentPlugin : IJavaClassStandIn
{
    public const string ClassName = "com.vuzuvo.ConsentInfoUpdator";
    public const string RequestMethod = "UpdateConsentInfo";
    public const string ReceiverName = "ConsentInfoUpdator";
    public const string ReplyMethod = "OnCompleted";
    /// <summary>Preference holding 1 when the player shares data, 0 or nothing when not.</summary>
    public const string PreferenceKey = "tevro_consent";
    /// <summary>Ten purposes, all granted.</summary>
    public const string EveryPurposeGranted = "1111111111";
    /// <summary>Ten purposes, none granted.</summary>
    public const string EveryPurposeRefused = "0000000000";

    public int Requests { get; private set; }

    /// <summary>Whether the player shares data; read at every request.</summary>
    public static bool Granted
    {
        get => Preferences.GetInt(PreferenceKey) == 1;
        set => Preferences.SetInt(PreferenceKey, value ? 1 : 0);
    }

    public object? CallStatic(string method, Type returnType, object?[] args)
    {
        if (method != RequestMethod || args.Length != 0)
            throw new MissingMethodException($"AndroidJava: {ClassName} has no method {method} taking {args.Length} argument(s)");
        Requests++;
        var answer = Granted ? EveryPurposeGranted : EveryPurposeRefused;
        if (Game.Current is { } game) game.Scheduler.AfterFrames(1, () => PluginMessages.Send(ReceiverName, ReplyMethod, answer));
        return null;
    }
}
