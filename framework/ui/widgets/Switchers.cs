using tevro.engine;

namespace tevro;

/// <summary>An on/off state fanned out to its visual targets. At start every target shows the state.</summary>
public class UISwitcher : Component
{
    public bool on;
    public List<UISwitchTarget> targets = new();
    public Action<bool> OnSwitched = static _ => { };
    /// <summary>Whether <see cref="Toggle"/> may switch it off.</summary>
    public bool SelfOff = true;

    public bool On
    {
        get => on;
        set
        {
            if (value == on) return;
            on = value;
            ApplyTargets();
            OnSwitched?.Invoke(on);
        }
    }

    protected override void Start() => ApplyTargets();

    public void Toggle()
    {
        if (SelfOff) On = !on;
        else if (!on) On = true;
    }

    private void ApplyTargets()
    {
        foreach (var t in targets)
            if (t is { IsAlive: true }) t.On = on;
    }
}

/// <summary>A switcher toggled by the kit button on its object.</summary>
public class UISwitcherButton : UISwitcher
{
    private KitButton? _button;

    public KitButton? Button => _button ??= GetComponent<KitButton>();

    protected override void Start()
    {
        base.Start();
        Button?.OnClick.AddListener(Toggle);
    }
}

/// <summary>A radio group: of the switchers in its subtree at most one is on, and a click cannot switch that one off.</summary>
public class UISwitcherGroup : Component
{
    public UISwitcher[] switchers = Array.Empty<UISwitcher>();
    public UISwitcher? switcherOn;

    protected override void Start()
    {
        switchers = SceneObject.GetComponentsInChildren<UISwitcher>(includeInactive: true).ToArray();
        switcherOn = Array.Find(switchers, static s => s.on);
        foreach (var s in switchers)
        {
            if (s != switcherOn) s.On = false;
            s.SelfOff = false;
            var switcher = s;
            s.OnSwitched += value => OnSwitched(switcher, value);
        }
    }

    private void OnSwitched(UISwitcher switcher, bool value)
    {
        if (!value || switcher == switcherOn) return;
        var previous = switcherOn;
        switcherOn = switcher;
        if (previous is not null) previous.On = false;
    }
}

/// <summary>Something that shows a switcher's state.</summary>
public abstract class UISwitchTarget : Component
{
    protected bool _on;

    public virtual bool On { get => _on; set => _on = value; }
}

/// <summary>Tints the image on its object by the state.</summary>
public class UISwitchColorTarget : UISwitchTarget
{
    public Color on = Color.White;
    public Color off = new(1, 0, 0, 1);
    private Image? _image;

    public override bool On
    {
        get => _on;
        set
        {
            _on = value;
            if ((_image ??= GetComponent<Image>()) is { } image) image.Color = value ? on : off;
        }
    }
}

/// <summary>Swaps the picture of the image on its object by the state.</summary>
public class UISwitchImageTarget : UISwitchTarget
{
    public Picture? on;
    public Picture? off;
    private Image? _image;

    public override bool On
    {
        get => _on;
        set
        {
            _on = value;
            if ((_image ??= GetComponent<Image>()) is { } image) image.Picture = value ? on : off;
        }
    }
}

/// <summary>Shows one of two texts on the label of its object: as the term of its localised label when it has one.</summary>
public class UISwitchTextTarget : UISwitchTarget
{
    public string on = "";
    public string off = "";
    private Label? _target;
    private LocalizedLabel? _targetLoc;
    private bool _looked;

    public override bool On
    {
        get => _on;
        set
        {
            _on = value;
            if (!_looked)
            {
                _target = GetComponent<Label>();
                _targetLoc = _target?.GetComponent<LocalizedLabel>();
                _looked = true;
            }
            if (_target is null) return;
            var text = value ? on : off;
            if (_targetLoc is not null) _targetLoc.Term = text;
            else _target.Text = text;
        }
    }
}
