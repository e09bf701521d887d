namespace tevro.platform;

/// <summary>The consent plugin: one request without arguments, one answer with the purpose-consent string.</summary>
public interface IConsentPlugin
{
    /// <summary>
    /// Asks for the user's consent state; <paramref name="onCompleted"/> gets the purpose-consent string
    /// ('1' at index n-1 when purpose n is granted), empty when there is none. It may answer inside the call.
    /// </summary>
    void UpdateConsentInfo(Action<string> onCompleted);
}
