using System.Numerics;
using tevro.engine;
using tevro.host;
using tevro.platform;
using tevro.tests.online.auth;
using tevro.testkit;

namespace tevro.tests.demos;

/// <summary>
/// The sign-in demo in a real window (the display scripts/test gives) over the game's backend on 127.0.0.1: the
/// pointer goes in through the host's input each frame, as the mouse does, and each popup is photographed.
/// Raylib has one window a process: this is the only window test of the project.
/// </summary>
public sealed class SignInDemoSceneTests : IClassFixture<BackendOnce>, IDisposable
{
    private readonly BackendOnce _backend;
    private readonly TestGame _t = TestGame.Create();
    private readonly OnlineServices _online;
    private readonly RaylibHost _host = new();
    private readonly string _shots;

    public SignInDemoSceneTests(BackendOnce backend)
    {
        _backend = backend;
        UIKit.For(_t.Game).Localizer = Localizer.Load();
        _online = OnlineServices.Use(_t, backend.Backend);
        // Where the pictures go to be looked at; the test's own folder unless told.
        _shots = Environment.GetEnvironmentVariable("TEVRO_SIGNIN_SHOTS") is { Length: > 0 } dir ? dir : Path.Combine(_t.DataFolder, "shots");
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        _host.Dispose();
        _online.Dispose();
        _t.Dispose();
    }

    /// <summary>Frames in the window, each once the backend has answered what was asked.</summary>
    private void Frames(int count = 20)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.True(_online.Connection.WaitIdle(TimeSpan.FromSeconds(20)), "the backend did not answer");
            _host.BeginFrame(_t.Game);
            _online.Start(_t.Game.Frame);
            _host.EndFrame(_t.Game);
        }
    }

    private void Click(Component target)
    {
        var rect = target.SceneObject.UseTransform<RectLayout>();
        var at = rect.LocalToScreen(rect.Rect.center);
        _host.BeginFrame(_t.Game);
        _t.Game.Input.PressPointer(at);
        _online.Start(_t.Game.Frame);
        _host.EndFrame(_t.Game);
        _host.BeginFrame(_t.Game);
        _t.Game.Input.ReleasePointer(at);
        _online.Start(_t.Game.Frame);
        _host.EndFrame(_t.Game);
        Frames();
    }

    private void Type(TextInput field, string text)
    {
        Click(field);
        _t.Game.Input.TypeText(text);
        Frames(2);
    }

    private void Until(Func<bool> condition)
    {
        for (var i = 0; i < 300 && !condition(); i++) Frames(1);
        if (!condition()) Shot("never-got-there");
        Assert.True(condition(), "the screen never got there: " + string.Join(" | ", _t.Log.Texts.TakeLast(6)));
        Frames();
    }

    private void Shot(string name) => Assert.True(_host.SaveScreenshot(Path.Combine(_shots, name + ".png")));

    private T Open<T>() where T : BasePopup => _t.Game.FindAll<T>().Single(p => !p.Popup.HasHidden);

    private InfoPopup? Info => _t.Game.FindAll<InfoPopup>().SingleOrDefault(p => !p.Popup.HasHidden);

    // Closing a message may close the popup under it too: both hide animations run out before the next click.
    private void CloseInfo()
    {
        Click(Info!.SceneObject.Children.SelectMany(Flat).Select(o => o.GetComponent<KitButton>()).First(b => b?.SceneObject.Name == "OK")!);
        Frames(40);
    }

    private static IEnumerable<SceneObject> Flat(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Flat));

    [Fact]
    public void ThePointerMakesAnAccountVerifiesItFromTheOutboxSignsInAndChangesThePassword()
    {
        Assert.True(_host.Open(_t.Game, out var error), error);
        _t.Game.TargetFrameRate = -1;
        SignInDemoScene.Register();
        _t.Game.Scenes.Load(SignInDemoScene.Name);
        Frames(30);
        var screen = _t.Game.FindAll<SignInScreen>().Single();
        Shot("1-account");

        Click(screen.node!.signInByEmailButton!);
        var signIn = Open<SignInByEmailPopup>();
        Type(signIn.emailField!, "player@example");
        Click(signIn.signInButton!);
        Assert.Equal("TXT_EMAIL_INVALID".ToLocalized(true), signIn.errorText!.Text);
        Shot("2-sign-in-error");

        Click(signIn.createAccountButton!);
        var create = Open<CreateAccountPopup>();
        var email = BackendOnce.NewEmail();
        Type(create.emailField!, email);
        Type(create.passwordField!, "secret1");
        Type(create.rePasswordField!, "secret1");
        Shot("3-new-account");
        Click(create.createButton!);
        Until(() => Info is not null);
        Shot("4-info");
        CloseInfo();

        // The player opens the link the backend mailed.
        Assert.Contains("is verified", BackendOnce.Visit(_backend.MailedLink(email, "verifyEmail")));
        signIn.emailField!.Text = "";
        Type(signIn.emailField, email);
        Type(signIn.passwordField!, "secret1");
        Click(signIn.signInButton!);
        Until(() => Info is not null);
        Assert.Equal(email, Authenticate.Auth.CurrentUser?.Email);
        CloseInfo();

        screen = _t.Game.FindAll<SignInScreen>().Single(s => s.IsAlive);
        Assert.Equal("Signed in as " + email, screen.statusText!.Text);
        Shot("5-signed-in");
        Click(screen.node!.signInByEmailButton!);
        Click(Open<SignInByEmailPopup>().forgotPasswordButton!);
        Shot("6-forgot-password");
        Click(Flat(Open<ForgotPasswordPopup>().SceneObject).Select(o => o.GetComponent<KitButton>()).First(b => b?.SceneObject.Name == "Close")!);
        Click(Flat(Open<SignInByEmailPopup>().SceneObject).Select(o => o.GetComponent<KitButton>()).First(b => b?.SceneObject.Name == "Close")!);

        Click(screen.changePasswordButton!);
        var change = Open<ChangePasswordPopup>();
        Type(change.oldPasswordField!, "secret1");
        Type(change.newPasswordField!, "secret2");
        Type(change.confirmPasswordField!, "secret2");
        Shot("7-change-password");
        Click(change.changeButton!);
        Until(() => Info is not null);
        Assert.Equal("TXT_PASSWORD_CHANGED".ToLocalized(true), Info!.infoText!.Text);
        CloseInfo();

        var outcome = new Outcomes();
        _online.Start(Authenticate.Logout);
        _online.Start(() => Authenticate.LoginWithEmail(email, "secret2"));
        Until(() => outcome.Said.Count > 0);
        Assert.Equal(["success"], outcome.Said);
        outcome.Dispose();
        Assert.Empty(_t.Log.Errors);
    }
}
