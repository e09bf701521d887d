using tevro.engine;

namespace tevro;

/// <summary>
/// A settings switch on a kit button: a click flips <see cref="Value"/>, runs <see cref="OnStateChanged"/> and shows the
/// new value on the optional progress indicator (1 or 0) and switcher. It shows the value at start.
/// </summary>
public abstract class UIBaseToggle : Component
{
    public ProgressIndicator? progressIndicator;
    public UISwitcher? switcher;
    private KitButton? _button;

    public KitButton? Button => _button ??= GetComponent<KitButton>();

    public abstract bool Value { get; set; }

    public abstract void OnStateChanged(bool value);

    protected override void Awake() => Button?.OnClick.AddListener(OnClicked);

    protected override void Start() => UpdateUI();

    public virtual void OnClicked()
    {
        Value = !Value;
        OnStateChanged(Value);
        UpdateUI();
    }

    public virtual void UpdateUI()
    {
        if (progressIndicator is not null) progressIndicator.Value = Value ? 1 : 0;
        if (switcher is not null) switcher.On = Value;
    }
}

/// <summary>The player's vibration switch.</summary>
public class UIHapticToggle : UIBaseToggle
{
    public override bool Value { get => UserData.HapticOn; set => UserData.HapticOn = value; }

    public override void OnStateChanged(bool value) { }
}

/// <summary>The player's music switch: fades the music volume in or out over half a second.</summary>
public class UIMusicToggle : UIBaseToggle
{
    public override bool Value { get => UserData.MusicOn; set => UserData.MusicOn = value; }

    public override void OnStateChanged(bool value)
    {
        if (value) MixerVolume.ToUnmute(MixerVolume.MusicParam, 0.5f);
        else MixerVolume.ToMute(MixerVolume.MusicParam, 0.5f);
    }
}

/// <summary>The player's sound-effect switch: fades the effect volume in or out over half a second.</summary>
public class UISoundToggle : UIBaseToggle
{
    public override bool Value { get => UserData.SfxOn; set => UserData.SfxOn = value; }

    public override void OnStateChanged(bool value)
    {
        if (value) MixerVolume.ToUnmute(MixerVolume.SfxParam, 0.5f);
        else MixerVolume.ToMute(MixerVolume.SfxParam, 0.5f);
    }
}

/// <summary>One choice of a radio button: the text it shows and its value.</summary>
[Serializable]
public class RadioNode
{
    public string name = "";
    public int value;

    public RadioNode() { }

    public RadioNode(string name, int value)
    {
        this.name = name;
        this.value = value;
    }
}

/// <summary>A button that cycles through its nodes, one per click, showing the chosen node's name as its caption.</summary>
public class UIRadioButton : Component
{
    public int defaultValue;
    public RadioNode[] nodes = Array.Empty<RadioNode>();
    public Action<int> onChanged = static _ => { };
    public int index;
    private KitButton? _button;

    public int Value { get; private set; }
    public string DisplayValue { get; private set; } = "";

    protected override void Start()
    {
        if (nodes.Length > 0)
        {
            var at = GetIndex(defaultValue);
            if (at < 0)
            {
                Log.Warning($"UIRadioButton - {SceneObject.Name} has no node of value {defaultValue}; it starts at its first node");
                at = 0;
            }
            SetIndex(at);
        }
        (_button ??= GetComponent<KitButton>())?.OnClick.AddListener(OnClick);
    }

    public int GetIndex(int value) => Array.FindIndex(nodes, n => n.value == value);

    public void SetIndex(int index)
    {
        if (index < 0 || index >= nodes.Length) return;
        this.index = index;
        Value = nodes[index].value;
        DisplayValue = nodes[index].name;
        if ((_button ??= GetComponent<KitButton>())?.Label is not { } label) return;
        if (label.GetComponent<LocalizedLabel>() is { } localized) localized.Term = DisplayValue;
        else label.Text = DisplayValue;
    }

    public void OnClick()
    {
        if (nodes.Length == 0) return;
        SetIndex((index + 1) % nodes.Length);
        onChanged?.Invoke(Value);
    }
}

/// <summary>A star rating panel: stars pick the rating, the rating button sends it, and only the top ratings open the store.</summary>
public class UIRating : Component
{
    public int initStar = 4;
    public int openStoreStar = 4;
    public UIRatingStar[] stars = Array.Empty<UIRatingStar>();
    public KitButton? ratingButton;
    public Action<int> onRated = static _ => { };
    public int currentRating;

    protected override void Start()
    {
        foreach (var star in stars) star.OnClick += OnStartSelect;
        ratingButton?.OnClick.AddListener(DoRate);
        OnStartSelect(initStar);
    }

    public void OnStartSelect(int star)
    {
        foreach (var s in stars)
            s.starNode?.SetActive(star >= s.star);
        currentRating = star;
    }

    public void DoRate()
    {
        if (currentRating > openStoreStar) ApplicationExt.OpenStoreReview();
        onRated?.Invoke(currentRating);
    }
}

/// <summary>One star of a rating panel; its kit button picks its number.</summary>
public class UIRatingStar : Component
{
    public int star;
    public SceneObject? starNode;
    public Action<int> OnClick = static _ => { };

    protected override void Start() => GetComponent<KitButton>()?.OnClick.AddListener(() => OnClick?.Invoke(star));
}

/// <summary>A kit button that opens its link in the browser.</summary>
public class UIOpenLinkButton : Component
{
    public LinkUrl? link;
    private KitButton? _button;

    protected override void Start() => (_button ??= GetComponent<KitButton>())?.OnClick.AddListener(() => link?.Open());
}

/// <summary>Shows "v" and the application's version on its label.</summary>
public class UIVersionText : Component
{
    public Label? versionTxt;

    protected override void Awake()
    {
        if ((versionTxt ??= GetComponent<Label>()) is { } label) label.Text = "v" + Application.Version;
    }
}
