/*
 * Builds the controls of five account popups and hands them to the screen component added to each
 * popup. Register ties each builder to its popup table entry. A builder adds its component, takes
 * a frame from Frame, then stores the inputs, error label and buttons in the component's fields;
 * CreateAccount and ChangePassword share FormOfThree for this. Hide is the only click action
 * attached here. Field and ErrorLine place their rows by the same top offset and FieldGap, so the
 * two have to change together.
 */
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The sign-in screen and the e-mail account popups in the look of the game's settings: a frame with its ribbon,
/// fields on paper, the error line in coral under them and the answer buttons at the bottom.
/// </summary>
public static class AccountPopups
{
    /// <summary>
    /// FieldGap is the step from one row to the next, not the space between: with fields 110 high,
    /// 40 units stay free.
    /// </summary>
    public const float FieldWidth = 760, FieldHeight = 110, FieldGap = 150;
    /// <summary>
    /// Anchors within the frame. Offsets from Top are negative to go down, and offsets from Bottom
    /// are positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0), Middle = new(0.5f);
    private static readonly Vector2 AnswerSize = new(460, 130);
    /// <summary>The error line's red: the coral of the art is too light to read on the cream of a frame.</summary>
    public static readonly Color ErrorInk = Color.FromBytes(196, 38, 58);

    /// <summary>
    /// Stores the builder methods themselves; no popup is built by this call.
    /// </summary>
    public static void Register()
    {
        PopupDatabase.Register(PopupTable.SignInByEmail, SignInByEmail);
        PopupDatabase.Register(PopupTable.CreateAccount, CreateAccount);
        PopupDatabase.Register(PopupTable.ForgotPasswordPopup, ForgotPassword);
        PopupDatabase.Register(PopupTable.ChangePassword, ChangePassword);
        PopupDatabase.Register(PopupTable.Info, Info);
    }

    /// <summary>
    /// The width comes from the kit's popup size, so callers choose only the height. The close
    /// button is returned without an action, and each builder has to attach Hide to it.
    /// </summary>
    private static (RectLayout frame, KitButton close) Frame(Popup popup, float height, string title)
    {
        var (frame, _, close, _) = KitArt.PopupFrame(popup, KitStyle.Ocean, new Vector2(KitStyle.PopupSize.X, height), title);
        return (frame, close);
    }

    public static void SignInByEmail(Popup popup)
    {
        var screen = popup.AddComponent<SignInByEmailPopup>();
        var (frame, close) = Frame(popup, 1040, "Sign in");
        close.OnClick.AddListener(screen.Hide);
        screen.emailField = Field(frame.SceneObject, "Email", "E-mail", 0, password: false);
        screen.passwordField = Field(frame.SceneObject, "Password", "Password", 1, password: true);
        // Row 2 is the first one free under two fields: -230 - 2 * 150 + 20 puts the line at -510,
        // above the button at -650.
        screen.errorText = ErrorLine(frame.SceneObject, 2);
        screen.signInButton = KitArt.Button(frame.SceneObject, "Sign in", "Sign in", KitStyle.Grass, AnswerSize, KitButton.GeneralCategory);
        // Hung from the top instead of through Answer, because the two small buttons below take
        // the place at the bottom that Answer uses.
        KitArt.Place(screen.signInButton.Rect, Top, new Vector2(0, -650), AnswerSize);
        var small = new Vector2(370, 110);
        screen.forgotPasswordButton = KitArt.Button(frame.SceneObject, "Forgot password", "Forgot password?", KitStyle.Paper, small, KitButton.GeneralCategory);
        // The two small buttons stand 390 apart, at -195 and 195, and are 370 wide, which leaves
        // 20 between them.
        KitArt.Place(screen.forgotPasswordButton.Rect, Bottom, new Vector2(-195, 110), small);
        screen.createAccountButton = KitArt.Button(frame.SceneObject, "Create account", "New account", KitStyle.Sky, small, KitButton.GeneralCategory);
        KitArt.Place(screen.createAccountButton.Rect, Bottom, new Vector2(195, 110), small);
    }

    public static void CreateAccount(Popup popup)
    {
        var screen = popup.AddComponent<CreateAccountPopup>();
        // The "6 or more" is only placeholder text at this point; Field sets an upper limit on the
        // length and no lower one.
        var form = FormOfThree(popup, screen, "New account", ("Email", "E-mail", false), ("Password", "Password (6 or more)", true),
            ("Repeat password", "Repeat the password", true), "Create");
        (screen.emailField, screen.passwordField, screen.rePasswordField, screen.createButton, screen.backButton) = (form.First, form.Second, form.Third, form.Answer, form.Back);
    }

    public static void ForgotPassword(Popup popup)
    {
        var screen = popup.AddComponent<ForgotPasswordPopup>();
        var (frame, close) = Frame(popup, 800, "Forgot password");
        close.OnClick.AddListener(screen.Hide);
        screen.backButton = close;
        // The text at -220 takes the place of a first row, so the field starts one FieldGap lower,
        // at -370. Field and ErrorLine below must be given that same top, or the error line would
        // land on the field.
        var body = KitArt.Place(RectLayout.Create("Body", frame.SceneObject), Top, new Vector2(0, -220), new Vector2(FieldWidth, 110));
        // The wrap setting belongs to the Label on the created text object, so it is fetched from
        // there; the sentence can then break within the body's width.
        KitArt.Text(body.SceneObject, "Text", "We mail you a link to set a new password.", KitStyle.SmallSize, KitStyle.Ink).GetComponent<Label>()!.Wrap = true;
        screen.emailField = Field(frame.SceneObject, "Email", "E-mail", 0, password: false, top: -370);
        screen.errorText = ErrorLine(frame.SceneObject, 1, top: -370);
        screen.resetButton = Answer(frame.SceneObject, "Send", "Send");
    }

    public static void ChangePassword(Popup popup)
    {
        var screen = popup.AddComponent<ChangePasswordPopup>();
        // The order of the three tuples decides both the rows on screen and which of First, Second
        // and Third each input becomes, so the assignment below has to keep it.
        var form = FormOfThree(popup, screen, "Change password", ("Old password", "Password now", true), ("New password", "New password (6 or more)", true),
            ("Confirm password", "Repeat the new password", true), "Change");
        (screen.oldPasswordField, screen.newPasswordField, screen.confirmPasswordField, screen.changeButton, screen.backButton) = (form.First, form.Second, form.Third, form.Answer, form.Back);
    }

    /// <summary>
    /// Carries the controls back to the caller, since each screen keeps them under field names of
    /// its own that the shared base type does not offer FormOfThree.
    /// </summary>
    private readonly record struct Form(TextInput First, TextInput Second, TextInput Third, KitButton Answer, KitButton Back);

    /// <summary>A popup of three fields, the error line under them and its answer button; its close button is the way back.</summary>
    private static Form FormOfThree(Popup popup, EmailAccountPopup screen, string title, (string Name, string Placeholder, bool Password) first,
        (string Name, string Placeholder, bool Password) second, (string Name, string Placeholder, bool Password) third, string answer)
    {
        var (frame, close) = Frame(popup, 1040, title);
        close.OnClick.AddListener(screen.Hide);
        var o = frame.SceneObject;
        // The index from Select becomes the row, giving tops of -230, -380 and -530. ToArray runs
        // the builders once, in order; enumerating the query again would create the fields a
        // second time.
        var fields = new[] { first, second, third }.Select((f, row) => Field(o, f.Name, f.Placeholder, row, f.Password)).ToArray();
        // Row 3 comes just after the last field: -230 - 3 * 150 + 20 = -660.
        screen.errorText = ErrorLine(o, 3);
        return new Form(fields[0], fields[1], fields[2], Answer(o, answer, answer), close);
    }

    public static void Info(Popup popup)
    {
        // The message is left unset by this builder; infoText is the label to write it to. The
        // close button and OK both just hide the popup.
        var screen = popup.AddComponent<InfoPopup>();
        var (frame, close) = Frame(popup, 640, "Account");
        close.OnClick.AddListener(screen.Hide);
        var body = KitArt.Place(RectLayout.Create("Body", frame.SceneObject), Middle, new Vector2(0, 40), new Vector2(FieldWidth, 240));
        screen.infoText = KitArt.Plain(body.SceneObject, "Text", KitStyle.BodySize, KitStyle.Ink);
        screen.infoText.Wrap = true;
        KitArt.Button(frame.SceneObject, "OK", "OK", KitStyle.Grass, Bottom, new Vector2(0, 110), AnswerSize, screen.Hide);
    }

    /// <summary>
    /// The main button of a form, centred 110 above the frame's bottom edge. It gets no click
    /// action here; the caller stores it in its screen.
    /// </summary>
    private static KitButton Answer(SceneObject frame, string name, string term)
    {
        var button = KitArt.Button(frame, name, term, KitStyle.Grass, AnswerSize, KitButton.GeneralCategory);
        KitArt.Place(button.Rect, Bottom, new Vector2(0, 110), AnswerSize);
        return button;
    }

    /// <summary>A field on paper, the <paramref name="row"/>-th under the ribbon, with its placeholder in grey.</summary>
    public static TextInput Field(SceneObject frame, string name, string placeholder, int row, bool password, float top = -230)
    {
        var box = KitArt.Panel(frame, name, KitStyle.Paper);
        KitArt.Place(box, Top, new Vector2(0, top - row * FieldGap), new Vector2(FieldWidth, FieldHeight));
        // The text does not wrap, so a long entry runs on in one line; the mask cuts it off at the
        // edge of the paper.
        box.SceneObject.AddComponent<RectMask>();
        var text = KitArt.Plain(box.SceneObject, "Text", KitStyle.BodySize, KitStyle.Ink, Alignment.MiddleLeft);
        text.Wrap = false;
        text.Rect.Stretch(30, 0, 30, 0);
        // The input sits on the panel's own object, so the panel's graphic has to accept pointers
        // for a tap on the paper to reach it.
        box.SceneObject.GetComponent<Graphic>()!.PointerTarget = true;
        // The input draws through the label made above. A password is limited to 64 characters,
        // other text to 100.
        var field = box.SceneObject.AddComponent<TextInput>();
        (field.TextLabel, field.TextColor, field.Password, field.CharacterLimit) = (text, KitStyle.Ink, password, password ? 64 : 100);
        field.PlaceholderColor = KitStyle.Slate;
        field.CaretColor = KitStyle.Ink;
        // The passed text is also the lookup key. Without a kit or a localizer, or when the lookup
        // gives null, the text itself is shown.
        field.Placeholder = UIKit.Current?.Localizer?.Get(placeholder) ?? placeholder;
        return field;
    }

    private static Label ErrorLine(SceneObject frame, int row, float top = -230)
    {
        // Uses the row formula of Field, raised by 20 so that the message sits nearer the field it
        // follows. The caller passes the number of fields above as the row.
        var rect = KitArt.Place(RectLayout.Create("Error", frame), Top, new Vector2(0, top - row * FieldGap + 20), new Vector2(FieldWidth, 80));
        var label = KitArt.Plain(rect.SceneObject, "Text", KitStyle.SmallSize, ErrorInk);
        label.Wrap = true;
        return label;
    }
}
