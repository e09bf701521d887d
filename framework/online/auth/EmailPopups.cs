using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// Base of the e-mail account popups: their error line, which shows one input error for 3 s of unscaled time. A new
/// error replaces the one shown and counts its 3 s afresh. Every text shown goes through the localisation first.
/// </summary>
public abstract class EmailAccountPopup : BasePopup
{
    public const double ErrorSeconds = 3;

    public Label? errorText;
    public DelayedCall? errorDT;

    protected static string L(string term) => (term ?? "").ToLocalized(true);

    public void SetError(string text)
    {
        errorDT?.Cancel();
        if (errorText is not null) errorText.Text = text;
        errorDT = Game.Current?.Scheduler.After(ErrorSeconds, () =>
        {
            if (errorText is { IsAlive: true }) errorText.Text = "";
            errorDT = null;
        }, this, realTime: true);
    }

    protected void ClearError()
    {
        errorDT?.Cancel();
        errorDT = null;
        if (errorText is not null) errorText.Text = "";
    }

    protected static void Clear(TextInput? field)
    {
        if (field is not null) field.Text = "";
    }

    protected static void Usable(bool usable, params KitButton?[] buttons)
    {
        foreach (var b in buttons)
            if (b is not null) b.Interactable = usable;
    }

    /// <summary>Runs an account call; a call that cannot even start counts as its failure.</summary>
    protected static async Task<bool> Succeeds(Func<Task> call)
    {
        try
        {
            await call();
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Authenticate - {ex.Message}");
            return false;
        }
    }
}

/// <summary>The e-mail sign-in: address and password, with the ways to a new account and to a password reset.</summary>
public sealed class SignInByEmailPopup : EmailAccountPopup
{
    public TextInput? emailField;
    public TextInput? passwordField;
    public KitButton? signInButton;
    public KitButton? forgotPasswordButton;
    public KitButton? createAccountButton;
    public string loginFailedTerm = "TXT_LOGIN_FAILED";
    public string unverifiedEmailTerm = "TXT_EMAIL_UNVERIFIED";
    public Action onBack = static () => { };
    public bool hideByAuthSuccess;

    // A sign-in is on its way: further clicks wait for its outcome instead of starting another.
    private bool _signingIn;

    public static SignInByEmailPopup? Show() => Show<SignInByEmailPopup>(PopupTable.SignInByEmail, PopupShowMethod.NO_QUEUE);

    /// <summary>Whether a sign-in started here waits for its outcome.</summary>
    public bool SigningIn => _signingIn;

    protected override void Start()
    {
        signInButton?.OnClick.AddListener(SignInClick);
        forgotPasswordButton?.OnClick.AddListener(ForgotPasswordClick);
        createAccountButton?.OnClick.AddListener(CreateAccountClick);
    }

    protected override void OnEnable()
    {
        ClearError();
        Clear(emailField);
        Clear(passwordField);
    }

    protected override void OnDisable()
    {
        if (Game.Current is null || !_signingIn) return;
        _signingIn = false;
        Authenticate.authenticateFailed -= OnAuthenticateFailed;
        Authenticate.authenticateSuccess -= OnAuthenticateSuccess;
    }

    public void SignInClick()
    {
        if (_signingIn) return;
        var email = emailField?.Text ?? "";
        var password = passwordField?.Text ?? "";
        if (!StringExt.ValidateEmail(email)) SetError(L("TXT_EMAIL_INVALID"));
        else if (password.Length == 0) SetError(L("TXT_PASSWORD_EMPTY"));
        else
        {
            _signingIn = true;
            Authenticate.authenticateFailed += OnAuthenticateFailed;
            Authenticate.authenticateSuccess += OnAuthenticateSuccess;
            Authenticate.LoginWithEmail(email, password);
        }
    }

    private void Leave()
    {
        _signingIn = false;
        Authenticate.authenticateFailed -= OnAuthenticateFailed;
        Authenticate.authenticateSuccess -= OnAuthenticateSuccess;
    }

    public void OnAuthenticateSuccess(CloudUser user)
    {
        Leave();
        hideByAuthSuccess = true;
        Hide();
    }

    public void OnAuthenticateFailed(int code)
    {
        Leave();
        InfoPopup.Show(L(code == AuthError.UnverifiedEmail ? unverifiedEmailTerm : loginFailedTerm));
    }

    public void CreateAccountClick() => CreateAccountPopup.Show();

    public void ForgotPasswordClick() => ForgotPasswordPopup.Show();

    public override void OnHide()
    {
        base.OnHide();
        if (!hideByAuthSuccess) onBack();
    }
}

/// <summary>A new e-mail account: the address, a password of at least six characters twice; the verification mail goes out with it.</summary>
public sealed class CreateAccountPopup : EmailAccountPopup
{
    public const int MinPasswordLength = 6;

    public TextInput? emailField;
    public TextInput? passwordField;
    public TextInput? rePasswordField;
    public KitButton? createButton;
    public KitButton? backButton;
    public string createAccountTerm = "TXT_ACCOUNT_CREATED";
    public string invalidEmailTerm = "TXT_EMAIL_INVALID";
    public string emailExistTerm = "TXT_EMAIL_EXISTS";
    public string passwordTooShortTerm = "TXT_PASSWORD_TOO_SHORT";
    public string passwordNotMatchTerm = "TXT_PASSWORD_NOT_MATCH";

    public static CreateAccountPopup? Show() => Show<CreateAccountPopup>(PopupTable.CreateAccount, PopupShowMethod.NO_QUEUE);

    protected override void Start() => createButton?.OnClick.AddListener(CreateClick);

    protected override void OnEnable()
    {
        ClearError();
        Clear(emailField);
        Clear(passwordField);
        Clear(rePasswordField);
        Usable(true, createButton, backButton);
    }

    public async void CreateClick()
    {
        var email = emailField?.Text ?? "";
        var password = passwordField?.Text ?? "";
        if (!StringExt.ValidateEmail(email)) { SetError(L(invalidEmailTerm)); return; }
        if (password.Length < MinPasswordLength) { SetError(L(passwordTooShortTerm)); return; }
        if (password != (rePasswordField?.Text ?? "")) { SetError(L(passwordNotMatchTerm)); return; }
        Usable(false, createButton, backButton);
        if (await Succeeds(() => Authenticate.CreateUserWithEmailAndPassword(email, password)))
        {
            if (InfoPopup.Show(L(createAccountTerm)) is { } info) info.onHide = Hide;
            return;
        }
        InfoPopup.Show(L(emailExistTerm));
        Usable(true, createButton, backButton);
    }
}

/// <summary>The password reset mail, sent to the address given.</summary>
public sealed class ForgotPasswordPopup : EmailAccountPopup
{
    public TextInput? emailField;
    public KitButton? resetButton;
    public KitButton? backButton;
    public string invalidEmailTerm = "TXT_EMAIL_INVALID";
    public string passwordResetTerm = "TXT_PASSWORD_RESET_SENT";
    public string emailNotRegisterTerm = "TXT_EMAIL_NOT_REGISTERED";

    public static ForgotPasswordPopup? Show() => Show<ForgotPasswordPopup>(PopupTable.ForgotPasswordPopup, PopupShowMethod.NO_QUEUE);

    protected override void Start() => resetButton?.OnClick.AddListener(ResetClick);

    // The address stays: a player who mistyped it corrects it.
    protected override void OnEnable()
    {
        ClearError();
        Usable(true, resetButton, backButton);
    }

    public async void ResetClick()
    {
        var email = emailField?.Text ?? "";
        if (!StringExt.ValidateEmail(email)) { SetError(L(invalidEmailTerm)); return; }
        Usable(false, resetButton, backButton);
        if (await Succeeds(() => Authenticate.SendPasswordResetEmail(email)))
        {
            if (InfoPopup.Show(L(passwordResetTerm)) is { } info) info.onHide = Hide;
            return;
        }
        Usable(true, resetButton, backButton);
        InfoPopup.Show(L(emailNotRegisterTerm));
    }
}

/// <summary>A new password for the signed-in e-mail account, after the old one is proved again.</summary>
public sealed class ChangePasswordPopup : EmailAccountPopup
{
    public TextInput? oldPasswordField;
    public TextInput? newPasswordField;
    public TextInput? confirmPasswordField;
    public KitButton? changeButton;
    public KitButton? backButton;
    public string passwordNotCorrectTerm = "TXT_PASSWORD_NOT_CORRECT";
    public string passwordTooShortTerm = "TXT_PASSWORD_TOO_SHORT";
    public string passwordNotMatchTerm = "TXT_PASSWORD_NOT_MATCH";
    public string changePasswordFailedTerm = "TXT_PASSWORD_CHANGE_FAILED";
    public string changePasswordSuccessTerm = "TXT_PASSWORD_CHANGED";

    public static ChangePasswordPopup? Show() => Show<ChangePasswordPopup>(PopupTable.ChangePassword, PopupShowMethod.NO_QUEUE);

    protected override void Start() => changeButton?.OnClick.AddListener(ChangeClick);

    public async void ChangeClick()
    {
        var old = oldPasswordField?.Text ?? "";
        var password = newPasswordField?.Text ?? "";
        if (old.Length < CreateAccountPopup.MinPasswordLength || password.Length < CreateAccountPopup.MinPasswordLength) { SetError(L(passwordTooShortTerm)); return; }
        if (password != (confirmPasswordField?.Text ?? "")) { SetError(L(passwordNotMatchTerm)); return; }
        Usable(false, changeButton, backButton);
        if (!await Succeeds(() => Authenticate.ReauthenticateWithPassword(old)))
        {
            InfoPopup.Show(L(passwordNotCorrectTerm));
            Usable(true, changeButton, backButton);
            return;
        }
        var result = await Authenticate.UpdatePasswordAsync(password);
        if (result.success)
        {
            Hide();
            InfoPopup.Show(L(changePasswordSuccessTerm));
        }
        else InfoPopup.Show(L(changePasswordFailedTerm) + " [" + result.error + "]");
        Usable(true, changeButton, backButton);
    }
}

/// <summary>One message, and a button that closes it.</summary>
public sealed class InfoPopup : BasePopup
{
    public Label? infoText;

    public static InfoPopup? Show(string text) =>
        ShowWithParamsAndMethod<InfoPopup>(PopupTable.Info, PopupShowMethod.NO_QUEUE, [text]);

    public override void SetParams(object[] @params)
    {
        base.SetParams(@params);
        if (infoText is not null) infoText.Text = @params.Length > 0 ? @params[0] as string ?? "" : "";
    }
}
