/*
 * Drives the sign-in screen and its e-mail popups end to end, from tapped buttons and typed text
 * to the backend's answer and the info popup it raises. Each test gets its own TestGame with
 * OnlineServices on top, while the backend comes from the class fixture and is shared, so tests
 * keep apart by asking for new addresses. Popup work is started through _online, and frames are
 * then stepped by Settle for a fixed count or by StepUntil when an answer has to arrive. Info and
 * CloseInfo read and dismiss the message, and a message has to be closed before the next one is
 * awaited.
 */
using tevro.engine;
using tevro.platform;
using tevro.tests.online.auth;

using tevro.testkit;

namespace tevro.tests.popups;

// Each task is stepped to its end before its result is read: nothing blocks but the wait for the backend's answer.
#pragma warning disable xUnit1031
/// <summary>The account screen and the e-mail popups over the game's backend on 127.0.0.1, driven with the scripted pointer and typed text.</summary>
public sealed class AccountPopupsTests : IClassFixture<BackendOnce>, IDisposable
{
    private readonly BackendOnce _backend;
    private readonly TestGame _t;
    private readonly OnlineServices _online;

    /// <summary>
    /// The order matters: the services are set up on the game, so the game comes first, and the
    /// popups are registered before a test opens one by name. The localizer is set here because the
    /// tests compare popup texts with localized terms.
    /// </summary>
    public AccountPopupsTests(BackendOnce backend)
    {
        _backend = backend;
        _t = TestGame.Create();
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        _online = OnlineServices.Use(_t, backend.Backend);
        AccountPopups.Register();
    }

    /// <summary>
    /// The services go before the game they were set up on. The backend belongs to the class
    /// fixture and is left running for the next test.
    /// </summary>
    public void Dispose()
    {
        _online.Dispose();
        _t.Dispose();
    }

    private static string L(string term) => term.ToLocalized(true);

    /// <summary>
    /// Steps a fixed number of frames and checks nothing, so it suits animations and layout. Where
    /// an answer from the backend is needed, the tests use StepUntil with a condition instead.
    /// </summary>
    private void Settle(int frames = 30)
    {
        for (var i = 0; i < frames; i++) _online.Step();
    }

    private void Tap(Component target)
    {
        _online.Start(() => _t.Tap(target.SceneObject));
        Settle();
    }

    /// <summary>
    /// The tap comes first because the text goes to the game's input and not to the field, so the
    /// field has to be focused. Text the field already holds is not cleared here; a test that types
    /// into a filled field empties it first.
    /// </summary>
    private void Type(TextInput field, string text)
    {
        Tap(field);
        _t.Game.Input.TypeText(text);
        Settle(2);
    }

    /// <summary>
    /// The popup is caught in a local because show runs inside the delegate given to Start. If show
    /// gives null, the null is returned as it is and the caller fails on first use.
    /// </summary>
    private T Open<T>(Func<T?> show) where T : BasePopup
    {
        T? popup = null;
        _online.Start(() => popup = show());
        Settle();
        return popup!;
    }

    /// <summary>
    /// Text of the last info popup that is active and not yet hidden, or null when there is none.
    /// Tests wait for it to become non-null, so a message left open would end the next wait at once
    /// with the old text.
    /// </summary>
    private string? Info => _t.Game.FindAll<InfoPopup>().LastOrDefault(p => p.SceneObject.ActiveInHierarchy && !p.Popup.HasHidden)?.infoText?.Text;

    /// <summary>
    /// Picks the popup by the same filter as Info, but throws when none is open. The button is
    /// found by its object name, "OK", so renaming that object breaks the tests that close a
    /// message.
    /// </summary>
    private void CloseInfo()
    {
        var info = _t.Game.FindAll<InfoPopup>().Last(p => p.SceneObject.ActiveInHierarchy && !p.Popup.HasHidden);
        Tap(info.SceneObject.Children.SelectMany(Descendants).Select(o => o.GetComponent<KitButton>()).First(b => b?.SceneObject.Name == "OK")!);
    }

    /// <summary>
    /// Walks depth first, parent before children and children in order. The refusal test depends on
    /// this order to match its texts to the fields.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));

    /// <summary>
    /// Makes the account through Authenticate directly, without the popups, so a test can begin at
    /// the sign-in. A verified account has had its mailed link visited; with verified false the
    /// link is left unused. On return the logout has been started and the address is handed back.
    /// </summary>
    private string NewAccount(string password = "secret1", bool verified = true)
    {
        var email = BackendOnce.NewEmail();
        _online.Run(() => Authenticate.CreateUserWithEmailAndPassword(email, password)).GetAwaiter().GetResult();
        if (verified) BackendOnce.Visit(_backend.MailedLink(email, "verifyEmail"));
        // A new account is signed in at once; these tests sign in themselves.
        _online.Start(Authenticate.Logout);
        return email;
    }

    // Popup, its fields' texts in order, the error line it shows; nothing reaches the backend.
    public static TheoryData<string, string[], string> Refused => new()
    {
        { PopupTable.SignInByEmail, ["player@example", "secret1"], "TXT_EMAIL_INVALID" },
        { PopupTable.SignInByEmail, ["player@example.com", ""], "TXT_PASSWORD_EMPTY" },
        { PopupTable.CreateAccount, ["player@", "secret1", "secret1"], "TXT_EMAIL_INVALID" },
        { PopupTable.CreateAccount, ["player@example.com", "12345", "12345"], "TXT_PASSWORD_TOO_SHORT" },
        { PopupTable.CreateAccount, ["player@example.com", "secret1", "secret2"], "TXT_PASSWORD_NOT_MATCH" },
        { PopupTable.ForgotPasswordPopup, ["no address"], "TXT_EMAIL_INVALID" },
        { PopupTable.ChangePassword, ["12345", "secret2", "secret2"], "TXT_PASSWORD_TOO_SHORT" },
        { PopupTable.ChangePassword, ["secret1", "secret2", "secret3"], "TXT_PASSWORD_NOT_MATCH" },
    };

    /// <summary>
    /// Fields are filled by position, so a row's texts must follow the order in which the popup's
    /// text inputs stand in its tree. The count check catches a field added to or removed from a
    /// popup before texts land in the wrong place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void InputThePopupRefusesShowsItsErrorLineForThreeSecondsAndAsksNothing(string name, string[] texts, string term)
    {
        var popup = Open(() => BasePopup.Show<EmailAccountPopup>(name, PopupShowMethod.NO_QUEUE));
        var fields = Descendants(popup.SceneObject).Select(o => o.GetComponent<TextInput>()).OfType<TextInput>().ToList();
        Assert.Equal(texts.Length, fields.Count);
        for (var i = 0; i < texts.Length; i++) Type(fields[i], texts[i]);
        // Each popup type names its confirm button differently. A popup type missing here gives
        // null and the tap below throws, so a new row for another popup needs an arm of its own.
        var answer = popup switch
        {
            SignInByEmailPopup s => s.signInButton,
            CreateAccountPopup c => c.createButton,
            ForgotPasswordPopup f => f.resetButton,
            ChangePasswordPopup p => p.changeButton,
            _ => null,
        };
        Tap(answer!);
        Assert.Equal(L(term), popup.errorText!.Text);
        Assert.Null(Info);
        Assert.Null(Authenticate.Auth.CurrentUser);

        // A second error within the 3 s replaces the first and is shown its own full 3 s.
        _t.StepSeconds(2);
        popup.SetError("again");
        // By now the first error is more than 4.5 s old, so a timer still running for it would
        // have emptied the line. The next 0.6 s brings the second error to 3.1 s, just past its
        // own 3 s.
        _t.StepSeconds(2.5);
        Assert.Equal("again", popup.errorText.Text);
        _t.StepSeconds(0.6);
        Assert.Equal("", popup.errorText.Text);
    }

    /// <summary>
    /// One address is carried through the whole walk, and each stage needs the state left by the
    /// one before: created, refused as a duplicate, refused as unverified, verified, signed in,
    /// password changed. The sign-in popup opened at the start is used again after the create popup
    /// is gone.
    /// </summary>
    [Fact]
    public void AnAccountIsMadeWithThePointerVerifiedFromTheOutboxSignedInAndItsPasswordChanged()
    {
        var screen = SignInScreen.Open(static () => { });
        Settle();
        Assert.Equal("Not signed in", screen.statusText!.Text);
        Assert.False(screen.node!.playGamesButton!.SceneObject.ActiveSelf);
        Assert.False(screen.node.googleButton!.SceneObject.ActiveSelf);

        Tap(screen.node.signInByEmailButton!);
        // The choice of methods is hidden while the e-mail popup is open; another test checks that
        // it returns when the popup is hidden.
        Assert.False(screen.node.signInMethodsNode!.ActiveSelf);
        var signIn = _t.Game.FindAll<SignInByEmailPopup>().Single();
        Tap(signIn.createAccountButton!);
        var create = _t.Game.FindAll<CreateAccountPopup>().Single();
        var email = BackendOnce.NewEmail();
        Type(create.emailField!, email);
        Type(create.passwordField!, "secret1");
        Type(create.rePasswordField!, "secret1");
        Tap(create.createButton!);
        _online.StepUntil(() => Info is not null);
        Assert.Equal(L("TXT_ACCOUNT_CREATED"), Info);
        // After a success the button stays disabled, so the same form cannot be sent twice while
        // the message is up. Closing the message is what closes the popup, unlike after a refusal.
        Assert.False(create.createButton!.Interactable);
        CloseInfo();
        Assert.True(create.Popup.HasHidden);

        // The same address again: refused, and the popup is usable again.
        create = Open(CreateAccountPopup.Show);
        Type(create.emailField!, email);
        Type(create.passwordField!, "secret1");
        Type(create.rePasswordField!, "secret1");
        Tap(create.createButton!);
        _online.StepUntil(() => Info is not null);
        Assert.Equal(L("TXT_EMAIL_EXISTS"), Info);
        Assert.True(create.createButton!.Interactable && create.backButton!.Interactable);
        CloseInfo();
        // A refusal leaves the popup open for another try, so it is hidden by hand before the test
        // goes back to the sign-in popup.
        _online.Start(create.Hide);
        Settle();

        // Not verified yet: told so, and nobody is signed in.
        Type(signIn.emailField!, email);
        Type(signIn.passwordField!, "secret1");
        Tap(signIn.signInButton!);
        _online.StepUntil(() => Info is not null);
        Assert.Equal(L("TXT_EMAIL_UNVERIFIED"), Info);
        Assert.Null(Authenticate.Auth.CurrentUser);
        CloseInfo();

        Assert.Contains("is verified", BackendOnce.Visit(_backend.MailedLink(email, "verifyEmail")));
        // Address and password are still in the fields from the refused attempt, so a second tap
        // is enough.
        Tap(signIn.signInButton!);
        _online.StepUntil(() => Authenticate.Auth.CurrentUser is not null);
        Settle();
        Assert.Equal(email, Authenticate.Auth.CurrentUser!.Email);
        Assert.True(signIn.Popup.HasHidden);
        // Signed in from the settings: the screen closes and says whose account the next start plays with.
        Assert.False(screen.IsAlive);
        Assert.StartsWith("Signed in as " + email, Info);
        CloseInfo();

        // The screen opened again offers the password change to the verified account.
        screen = SignInScreen.Open(static () => { });
        Settle();
        Assert.Equal("Signed in as " + email, screen.statusText!.Text);
        Tap(screen.changePasswordButton!);
        var change = _t.Game.FindAll<ChangePasswordPopup>().Single(p => !p.Popup.HasHidden);
        // The wrong password has seven characters, as many as the right one, so it passes the
        // popup's own length check and it is the backend that refuses it.
        Type(change.oldPasswordField!, "wrong-1");
        Type(change.newPasswordField!, "secret2");
        Type(change.confirmPasswordField!, "secret2");
        Tap(change.changeButton!);
        _online.StepUntil(() => Info is not null);
        Assert.Equal(L("TXT_PASSWORD_NOT_CORRECT"), Info);
        Assert.True(change.changeButton!.Interactable && change.backButton!.Interactable);
        CloseInfo();

        // Only the old password is replaced. Without emptying the field the new text would join
        // the wrong one, while the two new-password fields still hold "secret2".
        change.oldPasswordField!.Text = "";
        Type(change.oldPasswordField, "secret1");
        Tap(change.changeButton!);
        _online.StepUntil(() => Info is not null);
        Assert.Equal(L("TXT_PASSWORD_CHANGED"), Info);
        Assert.True(change.Popup.HasHidden);

        // The new password is the one the backend takes.
        _online.Start(Authenticate.Logout);
        // Created before the login starts so that its result is recorded. The logout above makes
        // sure that the success comes from the new password and not from the session still open.
        var outcome = new Outcomes();
        _online.Start(() => Authenticate.LoginWithEmail(email, "secret2"));
        _online.StepUntil(() => outcome.Said.Count > 0);
        Assert.Equal(["success"], outcome.Said);
        outcome.Dispose();
    }

    /// <summary>
    /// The unknown address is tried first, which also shows that the popup can be used again after
    /// a refusal. The "nobody-" prefix on a fresh address gives one that no account was made for.
    /// </summary>
    [Fact]
    public void ThePasswordResetMailGoesToAnAccountAndAnUnknownAddressIsTold()
    {
        var email = NewAccount();
        var forgot = Open(ForgotPasswordPopup.Show);
        Type(forgot.emailField!, "nobody-" + email);
        Tap(forgot.resetButton!);
        _online.StepUntil(() => Info is not null);
        Assert.Equal(L("TXT_EMAIL_NOT_REGISTERED"), Info);
        Assert.True(forgot.resetButton!.Interactable);
        CloseInfo();

        forgot.emailField!.Text = email;
        Tap(forgot.resetButton!);
        _online.StepUntil(() => Info is not null);
        Assert.Equal(L("TXT_PASSWORD_RESET_SENT"), Info);
        Assert.Contains("reset", _backend.MailedLink(email, "resetPassword"));
        CloseInfo();
        Assert.True(forgot.Popup.HasHidden);
    }

    [Fact]
    public void AWrongPasswordIsToldAndClosingThePopupBringsTheMethodsBack()
    {
        var email = NewAccount();
        var screen = SignInScreen.Open(static () => { });
        Settle();
        Tap(screen.node!.signInByEmailButton!);
        var signIn = _t.Game.FindAll<SignInByEmailPopup>().Single();
        Type(signIn.emailField!, email);
        Type(signIn.passwordField!, "wrong-1");
        Tap(signIn.signInButton!);
        _online.StepUntil(() => Info is not null);
        Assert.Equal(L("TXT_LOGIN_FAILED"), Info);
        Assert.Null(Authenticate.Auth.CurrentUser);
        CloseInfo();

        // Hidden without a successful sign-in, which is the case where the player must get the
        // list of methods back.
        _online.Start(signIn.Hide);
        Settle();
        Assert.True(screen.node.signInMethodsNode!.ActiveSelf);
    }

    [Fact]
    public void ASecondClickWhileTheSignInRunsStartsNoSecondOne()
    {
        var email = NewAccount();
        var signIn = Open(SignInByEmailPopup.Show);
        Type(signIn.emailField!, email);
        Type(signIn.passwordField!, "secret1");
        var outcome = new Outcomes();
        // Both clicks fall in one delegate with no frame stepped between them, so the guard has to
        // take hold within the first click and cannot wait for the next frame.
        _online.Start(() =>
        {
            signIn.signInButton!.PerformClick();
            signIn.signInButton.PerformClick();
        });
        // Sixty frames leave room for a second sign-in to report as well; the exact list below
        // would then hold two entries.
        Settle(60);
        Assert.Equal(["success"], outcome.Said);
        outcome.Dispose();
    }

    [Fact]
    public void TheFirstRunSignsInAsAGuestOnceAndLaterShowsWaitForTheChoice()
    {
        var screen = SignInScreen.Build(fromSettings: false);
        var outcome = new Outcomes();
        _online.Start(screen.node!.Show);
        // The default of 1 makes this strict: a missing key would read as 1, so 0 proves that Show
        // itself wrote the value.
        Assert.Equal(0, Preferences.GetInt(AuthenticateNode.kFirstAuth, 1));
        _online.StepUntil(() => outcome.Said.Count > 0);
        Settle(2);
        Assert.Equal(["success"], outcome.Said);
        Assert.True(Authenticate.Auth.CurrentUser!.IsAnonymous);
        Assert.False(screen.SceneObject.ActiveSelf);

        _online.Start(Authenticate.Logout);
        _online.Start(screen.node.Show);
        Settle();
        // Still the single success from before, so the second Show made no guest account, although
        // the user had been logged out.
        Assert.Equal(["success"], outcome.Said);
        Assert.True(screen.node.signInMethodsNode!.ActiveSelf);
        Assert.Null(Authenticate.Auth.CurrentUser);
        outcome.Dispose();
    }

    [Fact]
    public void OnlyTheAutomaticPlayGamesAttemptFallsBackToAGuestAndAFailedEmailSignInDoesNot()
    {
        // Marks the first run as already done, so that a guest can only come from the failed
        // automatic attempt and not from the first-run sign-in.
        Preferences.SetInt(AuthenticateNode.kFirstAuth, 0);
        var screen = SignInScreen.Build(fromSettings: false);
        screen.node!.autoLoginPlayGames = true;
        var outcome = new Outcomes();
        _online.Start(screen.node.Show);
        _online.StepUntil(() => outcome.Said.Count >= 2);
        Settle(2);
        // The desktop has no Play Games: the automatic attempt fails and a guest account follows.
        Assert.Equal(["failed 0", "success"], outcome.Said);

        // Shown again, the last sign-in of the screen Play Games, and a wrong e-mail sign-in fails: no new guest account.
        var email = NewAccount();
        screen.SceneObject.SetActive(true);
        // The last method is set to Play Games on purpose: a fallback decided by that value alone
        // would mistake the failed e-mail sign-in for a failed automatic one and make a guest.
        screen.node.authType = AuthType.PlayGames;
        _online.Start(() => Authenticate.LoginWithEmail(email, "wrong-1"));
        _online.StepUntil(() => outcome.Said.Count >= 3);
        Settle();
        // Two outcomes from the automatic attempt plus one failed e-mail sign-in. Making the
        // account adds none, and a fallback would have added a fourth entry and a second success.
        Assert.Equal(3, outcome.Said.Count);
        Assert.Equal(1, outcome.Said.Count(s => s == "success"));
        Assert.True(screen.node.signInMethodsNode!.ActiveSelf);
        outcome.Dispose();
    }
}
