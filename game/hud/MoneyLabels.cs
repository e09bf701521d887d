using System.Numerics;
using tevro.engine;

/// <summary>
/// The gold and pot labels (a canvas <see cref="Label"/> or a world <see cref="TextDrawer"/>), shown from the
/// economy's change event. Gold shows at once; a pot gain pulses the pot label up to 1.2 in 0.1 s, shows the sum of
/// both pots at the peak and goes back to 1 in 0.1 s (a gain after the peak shows at once); a collection pulses both
/// labels afresh. Hooks: enabling subscribes and shows the present values, disabling unsubscribes, Update runs the
/// pulses, on timers rather than tweens, so the hits of play allocate nothing.
/// </summary>
public sealed class MoneyLabels : Component
{
    public const float PulseSeconds = 0.1f, PulseScale = 1.2f;

    public Component? m_playerGoldText, m_playerGoldCollectText;
    /// <summary>The running pulses of the pot and gold labels.</summary>
    public LabelPulse moneyCollectionAnim, moneyConvertAnim;

    private GameEconomy? _economy;
    private bool _subscribed;

    /// <summary>The economy shown; setting it shows its present values.</summary>
    public GameEconomy? Economy
    {
        get => _economy;
        set
        {
            Unsubscribe();
            _economy = value;
            if (IsActiveAndEnabled) Subscribe();
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (_subscribed || _economy is null) return;
        _subscribed = true;
        _economy.Changed += OnChanged;
        ShowGold();
        ShowPot();
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _economy is null) return;
        _subscribed = false;
        _economy.Changed -= OnChanged;
    }

    private void OnChanged(EconomyChange change)
    {
        switch (change)
        {
            case EconomyChange.Gold:
                ShowGold();
                break;
            case EconomyChange.Pot:
                // A pulse past its peak shows the new sum at once; one still rising shows it at its peak.
                if (moneyCollectionAnim.Running) { if (moneyCollectionAnim.PastPeak) ShowPot(); }
                else moneyCollectionAnim.Start(m_playerGoldCollectText);
                break;
            case EconomyChange.Collected:
                moneyConvertAnim.Start(m_playerGoldText);
                moneyCollectionAnim.Start(m_playerGoldCollectText);
                break;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (moneyConvertAnim.Step(dt)) ShowGold();
        if (moneyCollectionAnim.Step(dt)) ShowPot();
    }

    private void ShowGold()
    {
        if (_economy is not null) Show(m_playerGoldText, _economy.Gold);
    }

    private void ShowPot()
    {
        if (_economy is not null) Show(m_playerGoldCollectText, _economy.Pots);
    }

    // The pot changes with nearly every hit: its text is set from characters, making no string.
    private static void Show(Component? label, BigNumber value)
    {
        Span<char> text = stackalloc char[64];
        var shortText = value.TryFormatShort(text, out var length) ? text[..length] : value.ToShortString().AsSpan();
        switch (label)
        {
            case Label l: l.SetText(shortText); break;
            case TextDrawer d: d.SetText(shortText); break;
        }
    }
}

/// <summary>
/// One label's pulse: its scale eases up to <see cref="MoneyLabels.PulseScale"/> and back, each way in
/// <see cref="MoneyLabels.PulseSeconds"/>; a new start stops the running one with the label back at scale 1.
/// </summary>
public struct LabelPulse
{
    private Component? _label;
    private float _elapsed;
    private bool _shown;

    public readonly bool Running => _label is not null;
    public readonly bool PastPeak => _elapsed >= MoneyLabels.PulseSeconds;

    public void Start(Component? label)
    {
        if (_label is { IsAlive: true } running) running.Transform.LocalScale = Vector2.One;
        _label = label;
        if (label is null) return;
        label.Transform.LocalScale = Vector2.One;
        _elapsed = 0;
        _shown = false;
    }

    /// <summary>Advances the pulse; true in the step that reaches its peak, where the label takes its new value.</summary>
    public bool Step(float dt)
    {
        if (_label is not { } shown) return false;
        if (!shown.IsAlive)
        {
            _label = null;
            return false;
        }
        var label = shown.Transform;
        _elapsed += dt;
        const float Up = MoneyLabels.PulseSeconds, Whole = 2 * MoneyLabels.PulseSeconds;
        var peak = !_shown && _elapsed >= Up;
        if (peak) _shown = true;
        if (_elapsed >= Whole)
        {
            label.LocalScale = Vector2.One;
            _label = null;
            return peak;
        }
        var rising = _elapsed < Up;
        var t = rising ? _elapsed / Up : (_elapsed - Up) / Up;
        var (from, to) = rising ? (1f, MoneyLabels.PulseScale) : (MoneyLabels.PulseScale, 1f);
        label.LocalScale = new Vector2(from + (to - from) * Easing.Evaluate(Tweens.DefaultEase, t));
        return peak;
    }
}
