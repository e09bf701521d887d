using tevro;
using tevro.engine;

/// <summary>
/// The game's sound effects: eight clips made in code, each played once over one source's volume, mute and mixer
/// group. One-shots overlap on a few voices of the same object; nothing is played where the sound cannot be
/// heard (no sound card, headless runs). <see cref="Attach"/> ties the clips to the moments a player hears them.
/// </summary>
public sealed class GameSfxPlayer : Component
{
    /// <summary>One-shots that can sound at once.</summary>
    public const int Voices = 8;
    /// <summary>The same clip starts at most once in this many seconds, so a burst of hits is one clink, not a buzz.</summary>
    public const float RepeatGap = 0.06f;

    public AudioSource? audioSource;
    public AudioClip? tabSelect, moneyIn, moneyDrop, levelUp, boostEffect, boom, coin, upgrade;

    private readonly List<AudioSource> _voices = new(Voices);
    private readonly Dictionary<AudioClip, float> _lastStart = new(ReferenceEqualityComparer.Instance);
    private int _nextVoice;
    private bool _mute;

    private GameManager? _core;
    private UITab? _pages;
    private BigNumber _gold;
    private readonly bool[] _boosting = new bool[(int)BoosterType.Count];

    /// <summary>The player of the running game, found in the scene the first time it is asked for.</summary>
    public static GameSfxPlayer? Instance => SceneInstance<GameSfxPlayer>.Get();

    /// <summary>The source's mute flag: muting silences the one-shots already sounding too.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            foreach (var voice in _voices) voice.Volume = VoiceVolume;
        }
    }

    protected override void Awake() => TakeOwnSource();

    // The tab items are gathered once the page bar is up; a player's click sounds, the bar's first selection does not.
    protected override void Start()
    {
        if (_pages is null) return;
        foreach (var tab in _pages.TabItems) tab.onClick += _ => PlaySelectTab();
    }

    private void TakeOwnSource() => audioSource ??= GetComponent<AudioSource>();

    private float VoiceVolume => _mute ? 0f : audioSource?.Volume ?? 1f;

    /// <summary>Plays a clip once at the source's volume; the volume and loop asked for are not used.</summary>
    public void Speak(AudioClip? clip, float volume = 1f, bool loop = false)
    {
        if (clip is null || audioSource is null || !IsActiveAndEnabled || !Audio.Device.IsAudible) return;
        var now = Time.UnscaledTime;
        if (_lastStart.TryGetValue(clip, out var last) && now - last < RepeatGap) return;
        _lastStart[clip] = now;
        var voice = NextVoice();
        voice.Clip = clip;
        voice.Loop = false;
        voice.OutputGroup = audioSource.OutputGroup;
        voice.Pitch = audioSource.Pitch;
        voice.Volume = VoiceVolume;
        voice.Play();
    }

    public void Stop()
    {
        audioSource?.Stop();
        foreach (var voice in _voices) voice.Stop();
    }

    public void PlaySelectTab() => Speak(tabSelect, 1, false);
    public void PlayMoneyIn() => Speak(moneyIn, 1, false);
    public void PlayMoneyDrop() => Speak(moneyDrop, 1, false);
    public void PlayLevelUp() => Speak(levelUp, 1, false);
    public void PlayBoostEffect() => Speak(boostEffect, 1, false);
    public void PlayBoomFx() => Speak(boom, 1, false);
    public void PlayCoin() => Speak(coin, 1, false);
    public void PlayUpgrade() => Speak(upgrade, 1, false);

    // A free voice, else each busy one in turn, so the oldest sounds give way first.
    private AudioSource NextVoice()
    {
        foreach (var voice in _voices)
            if (!voice.IsPlaying) return voice;
        if (_voices.Count < Voices)
        {
            var added = AddComponent<AudioSource>();
            _voices.Add(added);
            return added;
        }
        var oldest = _voices[_nextVoice];
        _nextVoice = (_nextVoice + 1) % Voices;
        return oldest;
    }

    /// <summary>Gold going up (the pot collected, a reward) and down (spent), as the economy tells it.</summary>
    private void OnEconomyChanged(EconomyChange change)
    {
        if (change == EconomyChange.Pot || _core is not { IsAlive: true } core) return;
        var gold = core.m_playerGold;
        if (gold > _gold) PlayMoneyIn();
        else if (gold < _gold) PlayMoneyDrop();
        _gold = gold;
    }

    protected override void OnDestroy()
    {
        if (_core is { } core) core.Economy.Changed -= OnEconomyChanged;
    }

    /// <summary>A booster switching on is read from the core each frame: it has no event of its own.</summary>
    protected override void Update()
    {
        if (_core is not { IsAlive: true } core) return;
        for (var i = 0; i < _boosting.Length; i++)
        {
            var on = core.IsActiveBooster((BoosterType)i);
            if (on && !_boosting[i]) PlayBoostEffect();
            _boosting[i] = on;
        }
    }

    /// <summary>
    /// The player on its own object with the game's clips, playing at the tabs of the page bar, the coins of a hit,
    /// a tap's explosion, a level cleared, a car bought or upgraded, gold in and out and a booster used.
    /// </summary>
    public static GameSfxPlayer Attach(GameManager core, UITab? pages)
    {
        var o = new SceneObject("Game Sfx");
        var source = o.AddComponent<AudioSource>();
        source.OutputGroup = Audio.FindGroup("InGameSFX");
        var player = o.AddComponent<GameSfxPlayer>();
        player.audioSource = source;
        GameSfxClips.Fill(player);
        player._core = core;
        player._gold = core.m_playerGold;
        core.Economy.Changed += player.OnEconomyChanged;
        core.LevelEnded += player.PlayLevelUp;
        core.OnUpdateBuyBall += _ => player.PlayUpgrade();
        if (core.Effects is { } effects && effects is not SoundingEffects) core.Effects = new SoundingEffects(effects, player);
        player._pages = pages;
        return player;
    }

    /// <summary>The board's effects with their sounds: the coins of a hit clink, a tap's explosion booms.</summary>
    private sealed class SoundingEffects(IBoardEffects inner, GameSfxPlayer player) : IBoardEffects
    {
        public void MakeMoneyExplosion(System.Numerics.Vector2 worldPoint, CustomShape? shape) { inner.MakeMoneyExplosion(worldPoint, shape); player.PlayCoin(); }
        public void MakeMoneyUIExplosion(System.Numerics.Vector2 worldPoint) { inner.MakeMoneyUIExplosion(worldPoint); player.PlayCoin(); }
        public void MakeExplosion(System.Numerics.Vector2 worldPoint) { inner.MakeExplosion(worldPoint); player.PlayBoomFx(); }
        public void AddDamageInfo(BigNumber damage, System.Numerics.Vector2 localPosition, DamageStyle style) => inner.AddDamageInfo(damage, localPosition, style);
    }
}
