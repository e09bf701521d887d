using tevro.engine;

/// <summary>
/// The account screen on its own, as the settings open it: the sign-in methods this device has, the e-mail sign-in
/// with its popups for a new account and a forgotten password, and the password change of a signed-in e-mail
/// account. Closing it, or signing in, opens it again with who is signed in now. Under "--profile Online" it talks to
/// the game's own backend; offline the e-mail accounts answer that they are not there.
/// </summary>
public static class SignInDemoScene
{
    public const string Name = "sign-in";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        AccountPopups.Register();
        var screen = KitArt.Screen(KitStyle.Sky);
        KitArt.Banner(screen, "Account", -100);
        Open();
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
    }

    private static void Open() => SignInScreen.Open(Open);
}
