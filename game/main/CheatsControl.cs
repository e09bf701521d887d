using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The debug panel of a development build: jump to a level, add gold. A button toggles its two rows; a text that is
/// no number is refused with a logged error and the field turns red, and the value before it stays.
/// </summary>
public sealed class CheatsControl : Component
{
    public const string StartLevel = "1", StartMoney = "100";
    private static readonly Color Refused = KitStyle.Coral;

    public SceneObject? levelCheatObj, moneyCheatObj;
    public TextInput? levelField, moneyField;
    public int levelSelected;
    public BigNumber moneyValue;

    private GameManager? _core;

    protected override void Start()
    {
        _core ??= GameManager.Ins;
        levelSelected = 1;
        moneyValue = 100;
        if (levelField is not null) levelField.Text = StartLevel;
        if (moneyField is not null) moneyField.Text = StartMoney;
    }

    public void UpdateLevelSelect()
    {
        var text = levelField?.Text ?? "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var level))
            levelSelected = level;
        else Refuse(levelField, $"CheatsControl: the level \"{text}\" is not a whole number; it stays {levelSelected}");
    }

    public void UpdateMoneyValue()
    {
        var text = moneyField?.Text ?? "";
        if (!BigNumber.TryParse(text, out var money))
            Refuse(moneyField, $"CheatsControl: the gold \"{text}\" is not a number; it stays {moneyValue.ToShortString()}");
        // Adding a negative amount would take the gold below zero, which nothing else in the game allows.
        else if (money.IsNegative)
            Refuse(moneyField, $"CheatsControl: the gold \"{text}\" is below zero; it stays {moneyValue.ToShortString()}");
        else moneyValue = money;
    }

    public void CheatFocusLevel() => _core?.MoveToLevelSelected(levelSelected);

    public void CheatAddMoney() => _core?.GainGold(moneyValue);

    public void ShowCheats()
    {
        levelCheatObj?.SetActive(!levelCheatObj.ActiveSelf);
        moneyCheatObj?.SetActive(!moneyCheatObj.ActiveSelf);
    }

    private static void Refuse(TextInput? field, string why)
    {
        Log.Error(why);
        // Typing again repaints the text in its own colour.
        if (field?.TextLabel is { } label) label.Color = Refused;
    }

    /// <summary>
    /// The panel in the left column beside the top of the board: a toggle button, and the two rows over the board.
    /// Shown exactly when the launch profile turns cheats on.
    /// </summary>
    public static SceneObject Build(SceneObject screen, GameManager core)
    {
        var panel = RectLayout.Create("Cheats", screen);
        panel.Stretch();
        var cheats = panel.SceneObject.AddComponent<CheatsControl>();
        cheats._core = core;
        var toggle = GarageArt.Button(panel.SceneObject, "Cheats Toggle", KitStyle.Grape, new Vector2(0, 0.5f), new Vector2(120, 540), new Vector2(200, 100), "Cheats");
        toggle.OnClick.AddListener(cheats.ShowCheats);
        (cheats.levelCheatObj, cheats.levelField) = Row(panel.SceneObject, "Level Cheat", "Level", 600, "Go", cheats.CheatFocusLevel);
        (cheats.moneyCheatObj, cheats.moneyField) = Row(panel.SceneObject, "Money Cheat", "Gold", 480, "Add", cheats.CheatAddMoney);
        cheats.levelField.OnEndEdit.AddListener(_ => cheats.UpdateLevelSelect());
        cheats.moneyField.OnEndEdit.AddListener(_ => cheats.UpdateMoneyValue());
        cheats.levelCheatObj.SetActive(false);
        cheats.moneyCheatObj.SetActive(false);
        panel.SceneObject.SetActive(GlobalConfig.Ins is { CheatEnabled: true });
        return panel.SceneObject;
    }

    private static (SceneObject row, TextInput field) Row(SceneObject parent, string name, string caption, float y, string action, Action onClick)
    {
        var row = KitArt.Panel(parent, name, KitStyle.Night);
        // The panel art is cream: tinted, it takes the row's colour.
        row.SceneObject.GetComponent<Graphic>()!.Color = KitStyle.Night;
        KitArt.Place(row, new Vector2(0.5f), new Vector2(0, y), new Vector2(620, 116));
        GarageArt.Line(row.SceneObject, "Caption", 38, KitStyle.Paper, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(130, 80)).Text = caption;
        var box = KitArt.Panel(row.SceneObject, "Field", KitStyle.Paper);
        KitArt.Place(box, new Vector2(0.5f), new Vector2(-20, 0), new Vector2(250, 80));
        var text = GarageArt.Line(box.SceneObject, "Text", 38, KitStyle.Ink, new Vector2(0.5f), Vector2.Zero, new Vector2(230, 70), Alignment.MiddleLeft);
        // The field's own face takes the tap that focuses it.
        box.SceneObject.GetComponent<Graphic>()!.PointerTarget = true;
        var field = box.SceneObject.AddComponent<TextInput>();
        (field.TextLabel, field.TextColor, field.CharacterLimit) = (text, KitStyle.Ink, 40);
        var button = GarageArt.Button(row.SceneObject, action, KitStyle.Grass, new Vector2(1, 0.5f), new Vector2(-90, 2), new Vector2(160, 96), action);
        button.OnClick.AddListener(onClick);
        return (row.SceneObject, field);
    }
}
