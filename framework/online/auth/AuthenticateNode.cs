using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// The sign-in screen: one button per provider, the automatic sign-in when it is shown, and the e-mail popup.
/// Hooks: start wires the buttons (and hides the providers this device has not), enable and disable join and leave
/// the account service's events. Only the automatic attempt of <see cref="Show"/> falls back to an anonymous
/// sign-in when it fails; a sign-in the player chose never turns into a fresh guest account.
/// </summary>
public sealed class AuthenticateNode : Component
{
    public const string kFirstAuth = "kuv-first-auth";

    public bool autoLoginGameCenter;
    public KitButton? gameCenterButton;
    public KitButton? signInAppleButton;
    public bool autoLoginPlayGames;
    public KitButton? playGamesButton;
    public KitButton? googleButton;
    public KitButton? facebookButton;
    public KitButton? signInByEmailButton;
    public KitButton? anonymousButton;
    public bool anonymousOnDevice = true;
    public bool autoLoginAnonymous = true;
    public SceneObject? signInMethodsNode;
    public UIEvent doAuth = new();
    public UIEvent authFailed = new();
    public UIEvent<CloudUser> authSuccess = new();
    public AuthType authType;

    // The attempt Show started by itself and not yet answered: only its failure falls back to a guest account.
    private bool _automaticPending;

    protected override void Start()
    {
        gameCenterButton?.SceneObject.SetActive(false);
        signInAppleButton?.SceneObject.SetActive(false);
        playGamesButton?.SceneObject.SetActive(Available(AuthType.PlayGames));
        googleButton?.SceneObject.SetActive(Available(AuthType.Google));
        signInByEmailButton?.SceneObject.SetActive(true);
        if (!anonymousOnDevice) anonymousButton?.SceneObject.SetActive(false);
        if (!Available(AuthType.Facebook)) facebookButton?.SceneObject.SetActive(false);
        gameCenterButton?.OnClick.AddListener(() => Login(AuthType.GameCenter));
        signInAppleButton?.OnClick.AddListener(() => Login(AuthType.Apple));
        googleButton?.OnClick.AddListener(() => Login(AuthType.Google));
        playGamesButton?.OnClick.AddListener(() => Login(AuthType.PlayGames));
        facebookButton?.OnClick.AddListener(() => Login(AuthType.Facebook));
        anonymousButton?.OnClick.AddListener(() => Login(AuthType.Anonymous));
        signInByEmailButton?.OnClick.AddListener(SignInByEmailClick);
    }

    /// <summary>Whether this device has the provider's sign-in at all; the desktop has none but the cloud's own.</summary>
    public static bool Available(AuthType type)
    {
        var providers = GameServices.Current.Find<ISignInProviders>();
        return type switch
        {
            AuthType.Anonymous => true,
            AuthType.Google => providers?.Google.HasDefaultInstance ?? false,
            AuthType.PlayGames => providers?.PlayGames.IsAvailable ?? false,
            AuthType.GameCenter => providers?.GameCenter.IsAvailable ?? false,
            AuthType.Apple => providers?.Apple.IsCurrentPlatformSupported ?? false,
            AuthType.Facebook => FBManager.Initialized,
            _ => false,
        };
    }

    protected override void OnEnable()
    {
        signInMethodsNode?.SetActive(true);
        Authenticate.authenticateFailed += OnAuthenticateFailed;
        Authenticate.authenticateSuccess += OnAuthenticateSuccess;
    }

    protected override void OnDisable()
    {
        if (Game.Current is null) return;
        Authenticate.authenticateFailed -= OnAuthenticateFailed;
        Authenticate.authenticateSuccess -= OnAuthenticateSuccess;
    }

    /// <summary>Shows the screen and starts the automatic sign-in: a guest account on the device's first run, else Play Games when asked for.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        if (anonymousOnDevice && autoLoginAnonymous && Preferences.GetInt(kFirstAuth, 1) == 1)
        {
            Login(AuthType.Anonymous);
            Preferences.SetInt(kFirstAuth, 0);
            Preferences.Save();
        }
        else if (autoLoginPlayGames) Begin(AuthType.PlayGames, automatic: true);
    }

    public void Login(AuthType type) => Begin(type, automatic: false);

    private void Begin(AuthType type, bool automatic)
    {
        // Set before the service is asked: a provider that is not there answers within the call.
        _automaticPending = automatic;
        authType = type;
        doAuth.Invoke();
        signInMethodsNode?.SetActive(false);
        Authenticate.Login(type);
    }

    public void DisableAutoAnonymousLogin() => autoLoginAnonymous = false;

    public void OnAuthenticateSuccess(CloudUser user)
    {
        _automaticPending = false;
        signInMethodsNode?.SetActive(false);
        authSuccess.Invoke(user);
    }

    public void OnAuthenticateFailed(int code)
    {
        var automatic = _automaticPending;
        _automaticPending = false;
        if (automatic && autoLoginPlayGames && authType == AuthType.PlayGames)
        {
            Login(AuthType.Anonymous);
            return;
        }
        signInMethodsNode?.SetActive(true);
        authFailed.Invoke();
    }

    public void SignInByEmailClick()
    {
        signInMethodsNode?.SetActive(false);
        if (SignInByEmailPopup.Show() is { } popup) popup.onBack = OnBackFromSignInByEmail;
    }

    public void OnBackFromSignInByEmail() => signInMethodsNode?.SetActive(true);
}
