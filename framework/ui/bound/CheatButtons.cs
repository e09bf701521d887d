using tevro.engine;

namespace tevro;

// Debug buttons. Each takes itself off the screen when it wakes unless the launch profile has cheats on, so a
// release build never shows one; a development build keeps them where the scene put them.
internal static class Cheats
{
    public static bool On => GlobalConfig.Ins is { CheatEnabled: true };

    public static void HideUnlessOn(SceneObject node)
    {
        if (!On) node.SetActive(false);
    }
}

/// <summary>Base of the debug buttons that hide themselves when they wake. Hook: Awake.</summary>
public class CheatButton : Component
{
    protected override void Awake() => Cheats.HideUnlessOn(SceneObject);
}

/// <summary>Ends the running tutorial as finished, not skipped. Hook: Start wires the button once.</summary>
public class CheatSkipButton : CheatButton
{
    private Button? button;
    private bool _wired;

    protected override void Start()
    {
        if (_wired) return;
        _wired = true;
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(static () => TutorialManager.Live?.EndTutorial(false));
    }
}

/// <summary>Plays a tutorial again: the one chosen in the list, which is refilled from the tutorials each time it is enabled.</summary>
public class CheatTutorial : CheatButton
{
    public KitButton? replayButton;
    public Dropdown? dropdown;

    protected override void Awake()
    {
        base.Awake();
        replayButton?.OnClick.AddListener(Replay);
    }

    protected override void OnEnable()
    {
        if (dropdown is null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions((TutorialAsset.Ins?.tutorials ?? new()).Select(t => t.name));
    }

    public void Replay()
    {
        var tutorials = TutorialAsset.Ins?.tutorials;
        var index = dropdown?.Value ?? -1;
        if (tutorials is null || index < 0 || index >= tutorials.Count) return;
        UserTutorial.Ins?.ResetTutorial(tutorials[index].id);
    }
}

/// <summary>Adds <see cref="value"/> of the named currency, saved at once; a currency the player lacks is ignored.</summary>
public class CheatCurrencyBtn : Component
{
    public string currencyName = "";
    public int value = 100000;
    private Button? _button;

    protected override void Awake()
    {
        Cheats.HideUnlessOn(SceneObject);
        _button ??= GetComponent<Button>();
        _button?.OnClick.AddListener(Add);
    }

    public void Add() => UserCurrency.Get(currencyName)?.AddValue(value, true, UnitApplyType.Single);
}

/// <summary>A stat cheat with no behaviour of its own.</summary>
public class CheatUserStatButton : Component
{
    public UserStatId id = new();
    public int value;
    private Button? _button;

    protected override void Awake()
    {
        Cheats.HideUnlessOn(SceneObject);
        _button ??= GetComponent<Button>();
    }
}

/// <summary>An action cheat with no behaviour of its own.</summary>
public class CheatActionButton : CheatButton
{
    public ActionId actionId = new();
    public int time = 1;
}

/// <summary>A battle cheat with no behaviour of its own.</summary>
public class CheatBattleButton : CheatButton
{
    public int value = 20;
}
