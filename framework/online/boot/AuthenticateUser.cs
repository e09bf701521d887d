using tevro.engine;
using tevro.platform;
using tevro.tracking;

namespace tevro;

/// <summary>
/// The sign-in boot step: gives the run its user id. When the launch profile wants a sign-in, it waits for the cloud
/// platform, takes the user it kept from an earlier run or asks for a sign-in (<see cref="requireAuthEvent"/>), and
/// completes on the first successful one; otherwise it makes an offline id on the device. Both waits are bounded:
/// a cloud that never reports ready, or a sign-in that does not come, ends in the offline id and the boot goes on.
/// </summary>
public class AuthenticateUser : BootStep
{
    /// <summary>Raised whenever the player has to sign in; the boot scene connects the sign-in to it.</summary>
    public UIEvent requireAuthEvent = new();
    /// <summary>Seconds of real time to wait for the cloud platform to report ready.</summary>
    public float cloudReadyTimeout = 15f;
    /// <summary>Seconds of real time to wait for a sign-in once it was asked for; 0 waits as long as the player takes.</summary>
    public float signInTimeout = 60f;

    private const double Delay = 0.2;
    private sealed class RunState { public bool Offline; }
    private bool _finished;
    private DelayedCall? _bound;

    protected override void OnStep()
    {
        if (GlobalConfig.Ins is { AuthenticateUser: true })
        {
            Scheduler.After(Delay, DoFirebaseAuthenticate, this, realTime: true);
            return;
        }
        CreateOfflineUser();
        Complete();
    }

    private static Scheduler Scheduler => Game.Current!.Scheduler;

    /// <summary>Whether this run's sign-in gave up and went on with the offline id; then nothing is bound to the cloud.</summary>
    public static bool WentOffline => GameServices.Current.Find<RunState>()?.Offline ?? false;

    /// <summary>Makes the offline user id and profile id when none is stored; a stored one stays.</summary>
    public void CreateOfflineUser()
    {
        if (!string.IsNullOrEmpty(UserData.UserId)) return;
        UserData.UserId = StringExt.RandomAlphabet(12);
        UserData.ProfileId = StringExt.RandomAlphabetWithNumber(6);
    }

    public void DoFirebaseAuthenticate()
    {
        if (FirebaseManager.Initialized)
        {
            Authentication();
            return;
        }
        if (FirebaseManager.InitializeFailed)
        {
            OnCloudFailed();
            return;
        }
        FirebaseManager.onInitialized += Authentication;
        FirebaseManager.onInitializeFailed += OnCloudFailed;
        Bound(cloudReadyTimeout, $"the cloud platform did not report ready within {cloudReadyTimeout:0} s");
    }

    private void OnCloudFailed() => GoOffline("the cloud platform did not start");

    private void Authentication()
    {
        StopWaitingForCloud();
        _bound?.Cancel();
        if (_finished) return;
        Authenticate.authenticateSuccess += OnAuthenticateSuccess;
        if (Authenticate.Auth.CurrentUser is { } kept)
        {
            if (!CheckUserHavePassword(kept) || kept.IsEmailVerified) OnAuthenticateSuccess(kept);
            else
            {
                Authenticate.Logout();
                OnAuthenticateFailed();
            }
            return;
        }
        Scheduler.After(Delay, DoAuth, this, realTime: true);
    }

    /// <summary>Whether one of the user's providers is a password.</summary>
    public static bool CheckUserHavePassword(CloudUser user)
    {
        try { return user.ProviderData.Any(p => p.ProviderId.Contains("password", StringComparison.Ordinal)); }
        catch (Exception) { return false; }
    }

    public void DoAuth()
    {
        TrackingManager.OnAuthRequired();
        AskForSignIn();
    }

    public void OnAuthenticateFailed()
    {
        TrackingManager.OnAuthFailed();
        AskForSignIn();
    }

    private void AskForSignIn()
    {
        if (signInTimeout > 0) Bound(signInTimeout, $"no sign-in within {signInTimeout:0} s");
        requireAuthEvent.Invoke();
    }

    public void OnAuthenticateSuccess(CloudUser user)
    {
        if (_finished) return;
        _finished = true;
        _bound?.Cancel();
        if (GlobalConfig.Ins is not { SelectedProfile: { } profile } || profile.verboseLog) Log.Info("OnAuthenticateSuccess " + user.UserId);
        Authenticate.authenticateSuccess -= OnAuthenticateSuccess;
        if (UserData.UserId != user.UserId)
        {
            UserData.UserId = user.UserId;
            UserData.Linked = !user.IsAnonymous;
            // An account without a display name leaves the player's name as it is: the name the cloud document holds stays.
            if (!string.IsNullOrEmpty(user.DisplayName)) UserData.SetAttr(UserPropertyDefinition.kName, user.DisplayName);
        }
        TrackingManager.OnAuthSuccess();
        TrackingManager.OnUserLogin(user.UserId);
        Complete();
    }

    private void Bound(float seconds, string why)
    {
        _bound?.Cancel();
        _bound = Scheduler.After(seconds, () => GoOffline(why), this, realTime: true);
    }

    /// <summary>The cancel path of both waits: the offline id, and the boot goes on with the records local.</summary>
    private void GoOffline(string why)
    {
        if (_finished) return;
        _finished = true;
        _bound?.Cancel();
        StopWaitingForCloud();
        Authenticate.authenticateSuccess -= OnAuthenticateSuccess;
        Log.Warning($"AuthenticateUser - {why}; the game goes on offline this run");
        GameServices.Current.GetOrAdd(static _ => new RunState()).Offline = true;
        CreateOfflineUser();
        Complete();
    }

    private void StopWaitingForCloud()
    {
        FirebaseManager.onInitialized = (FirebaseManager.onInitialized - Authentication) ?? (() => { });
        FirebaseManager.onInitializeFailed = (FirebaseManager.onInitializeFailed - OnCloudFailed) ?? (() => { });
    }

    protected override void OnDestroy()
    {
        if (Game.Current is null) return;
        StopWaitingForCloud();
        Authenticate.authenticateSuccess -= OnAuthenticateSuccess;
    }

    public override string ToString() => "Authenticate User";
}
