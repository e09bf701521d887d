using System.Numerics;
using tevro;
using tevro.engine;
using tevro.platform;

/// <summary>
/// The account screen around the sign-in node: who is signed in, one button per provider the device has, the
/// e-mail sign-in, the guest account and, for a signed-in e-mail account, the password change. At boot it is what
/// the sign-in step shows; from the settings it opens over the game with a close button, and a sign-in made there
/// is the account of the game's next start.
/// </summary>
public sealed class SignInScreen : Component
{
    public const string ScreenName = "Sign-in screen";
    private static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0);
    private static readonly Vector2 MethodSize = new(640, 120);
    private const float MethodStep = 145;

    public AuthenticateNode? node;
    public Label? statusText;
    public Label? waitingText;
    public KitButton? changePasswordButton;
    public KitButton? closeButton;
    /// <summary>Raised when the screen closes from its close button or after a sign-in from the settings.</summary>
    public Action onClose = static () => { };
    public bool fromSettings;

    /// <summary>The screen shown over the game from the settings.</summary>
    public static SignInScreen Open(Action onClose)
    {
        var screen = Build(fromSettings: true);
        screen.onClose = onClose;
        screen.node!.DisableAutoAnonymousLogin();
        screen.node.Show();
        return screen;
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Says who plays now, and offers the password change to a verified e-mail account.</summary>
    public void Refresh()
    {
        var user = Game.Current is null ? null : FirebaseManager.Backend.Auth.CurrentUser;
        if (statusText is not null)
            statusText.Text = user is null ? "Not signed in" : user.IsAnonymous ? "Playing as a guest" : "Signed in as " + (user.Email ?? user.DisplayName);
        var password = user is { IsEmailVerified: true } && AuthenticateUser.CheckUserHavePassword(user);
        changePasswordButton?.SceneObject.SetActive(password);
        // A guest is one already: another guest account would leave this one's progress behind.
        if (fromSettings && node?.anonymousButton is { } guest) guest.SceneObject.SetActive(user is not { IsAnonymous: true } && (node?.anonymousOnDevice ?? false));
        if (waitingText is not null) waitingText.SceneObject.SetActive(false);
    }

    private void OnDoAuth() => waitingText?.SceneObject.SetActive(true);

    private void OnFailed() => Refresh();

    private void OnSuccess(CloudUser user)
    {
        Refresh();
        if (!fromSettings)
        {
            SceneObject.SetActive(false);
            return;
        }
        InfoPopup.Show("Signed in as " + (user.IsAnonymous ? "a guest" : user.Email ?? user.DisplayName) + ". The game plays with this account from its next start.");
        Close();
    }

    public void Close()
    {
        SceneObject.Destroy(SceneObject);
        onClose();
    }

    public static SignInScreen Build(bool fromSettings)
    {
        var canvas = new SceneObject(ScreenName).AddComponent<Canvas>();
        canvas.SortOrder = (CanvasOrder.Views + CanvasOrder.Popups) / 2;
        canvas.AddComponent<CanvasScaler>();
        var root = canvas.SceneObject;
        root.SetActive(false);
        var screen = root.AddComponent<SignInScreen>();
        screen.fromSettings = fromSettings;
        ClickBlocker.Create(root, KitStyle.Dim);
        var frame = KitArt.Panel(root, "Frame", KitStyle.Cream, KitStyle.InHue(KitStyle.PopupFramePicture, KitStyle.Ocean), KitStyle.PopupFrameScale);
        KitArt.Place(frame, new Vector2(0.5f), Vector2.Zero, new Vector2(KitStyle.PopupSize.X, 1300));
        var header = RectLayout.Create("Header", frame.SceneObject);
        header.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, KitStyle.PopupHeader));
        KitArt.Text(header.SceneObject, "Title", "Account", KitStyle.HeadingSize, KitStyle.TextOnArt(KitStyle.Ocean), bold: true).GetComponent<Label>()!.Rect.Stretch(120, 12, 120, 0);

        // Room for an address on a line of its own under "Signed in as".
        var status = KitArt.Place(RectLayout.Create("Status", frame.SceneObject), Top, new Vector2(0, -230), new Vector2(760, 110));
        screen.statusText = KitArt.Plain(status.SceneObject, "Text", KitStyle.SmallSize, KitStyle.Ink);
        screen.statusText.Wrap = true;

        var node = root.AddComponent<AuthenticateNode>();
        screen.node = node;
        var methods = RectLayout.Create("Sign-in methods", frame.SceneObject);
        methods.Stretch();
        node.signInMethodsNode = methods.SceneObject;
        var at = -380f;
        KitButton? Method(string name, string term, Color fill, AuthType? type)
        {
            var button = KitArt.Button(methods.SceneObject, name, term, fill, MethodSize, KitButton.GeneralCategory);
            KitArt.Place(button.Rect, Top, new Vector2(0, at), MethodSize);
            // A provider the device has not is hidden, and the ones under it move up.
            if (type is not { } t || AuthenticateNode.Available(t)) at -= MethodStep;
            else button.SceneObject.SetActive(false);
            return button;
        }
        node.googleButton = Method("Google", "Sign in with Google", KitStyle.Paper, AuthType.Google);
        node.playGamesButton = Method("Play Games", "Sign in with Play Games", KitStyle.Grass, AuthType.PlayGames);
        node.facebookButton = Method("Facebook", "Sign in with Facebook", KitStyle.Sky, AuthType.Facebook);
        node.signInAppleButton = Method("Apple", "Sign in with Apple", KitStyle.Night, AuthType.Apple);
        node.gameCenterButton = Method("Game Center", "Sign in with Game Center", KitStyle.Paper, AuthType.GameCenter);
        node.signInByEmailButton = Method("E-mail", "Sign in with e-mail", KitStyle.Orange, null);
        node.anonymousButton = Method("Guest", "Play as a guest", KitStyle.Paper, null);
        // The frame holds the buttons there are, the waiting line and the password change under them.
        frame.SizeDelta = new Vector2(KitStyle.PopupSize.X, -at + 330);

        var waiting = KitArt.Place(RectLayout.Create("Waiting", frame.SceneObject), Bottom, new Vector2(0, 290), new Vector2(760, 80));
        screen.waitingText = KitArt.Text(waiting.SceneObject, "Text", "Signing in...", KitStyle.BodySize, KitStyle.Night).GetComponent<Label>();
        screen.changePasswordButton = KitArt.Button(frame.SceneObject, "Change password", "Change password", KitStyle.Grape, Bottom, new Vector2(0, 150), MethodSize,
            static () => ChangePasswordPopup.Show());

        if (fromSettings)
        {
            screen.closeButton = KitArt.CloseButton(frame.SceneObject);
            KitArt.Place(screen.closeButton.Rect, new Vector2(1, 1), new Vector2(-70, -KitStyle.PopupHeader / 2 + 6), KitStyle.CloseSize);
            screen.closeButton.OnClick.AddListener(screen.Close);
        }
        node.doAuth.AddListener(screen.OnDoAuth);
        node.authFailed.AddListener(screen.OnFailed);
        node.authSuccess.AddListener(screen.OnSuccess);
        return screen;
    }
}
