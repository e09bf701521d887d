using tevro.engine;

namespace tevro;

/// <summary>Plays the animator's "On" or "Off" trigger by the switch's state.</summary>
public sealed class UISwitchAnimtionTarget : UISwitchTarget
{
    public Animator? anim;
    public int k_On, k_Off;

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        k_On = Animator.ParameterId("On");
        k_Off = Animator.ParameterId("Off");
    }

    public override bool On
    {
        get => _on;
        set
        {
            _on = value;
            if (anim is not { HasController: true }) return;
            if (value) AnimOn = true;
            else AnimOff = true;
        }
    }

    public bool AnimOn { set { if (value) anim?.SetTrigger(k_On); } }
    public bool AnimOff { set { if (value) anim?.SetTrigger(k_Off); } }
}

/// <summary>Colours the label on its object by the switch's state.</summary>
public sealed class UISwitchTextColorTarget : UISwitchTarget
{
    public Color32 on = new(255, 255, 255, 255);
    public Color32 off = new(128, 128, 128, 255);
    private Label? _target;

    public Label? Target => _target ??= GetComponent<Label>();

    public override bool On
    {
        get => _on;
        set
        {
            _on = value;
            if (Target is { } label) label.Color = (value ? on : off).ToColor();
        }
    }
}

/// <summary>A colour of one byte each of red, green, blue and alpha.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
