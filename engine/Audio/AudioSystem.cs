namespace tevro.engine;

/// <summary>The audio of one game: its device, its main mixer and the sources playing, advanced once a frame.</summary>
internal sealed class AudioSystem
{
    private readonly List<AudioSource> _playing = new();
    private AudioSource[] _buffer = new AudioSource[16];
    private SceneObject? _soundRoot;

    private AudioSystem(Game game)
    {
        Game = game;
        MainMixer = CreateMainMixer();
        // With the frame's output: every change of the frame (fades included) reaches the device together.
        game.AddSystem(FramePhase.Draw, Update, 100);
    }

    public Game Game { get; }
    public IAudioDevice Device { get; set; } = SilentAudioDevice.Instance;
    public AudioMixer MainMixer { get; }
    public int PlayingCount => _playing.Count;

    /// <summary>While set, no source advances and every voice holds where it is; sources started meanwhile wait too.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var source in _playing.ToArray()) source.HoldVoice(value);
        }
    }

    private bool _paused;

    public static AudioSystem For(Game? game)
    {
        if (game is null) throw new InvalidOperationException("Audio needs a running game");
        return game.Services.GetOrAdd(static g => new AudioSystem(g));
    }

    /// <summary>Master, with music and effects under it and the in-game effects under the effects.</summary>
    private static AudioMixer CreateMainMixer()
    {
        var mixer = new AudioMixer("Main");
        mixer.AddGroup("Music", volumeParameter: "music");
        var sfx = mixer.AddGroup("SFX", volumeParameter: "sfx");
        mixer.AddGroup("InGameSFX", sfx, "ingame-sfx");
        return mixer;
    }

    /// <summary>The kept root that one-shot sound objects hang under, so music outlives scene loads.</summary>
    public SceneObject SoundRoot
    {
        get
        {
            if (_soundRoot is { IsAlive: true }) return _soundRoot;
            _soundRoot = new SceneObject("(Sounds)");
            _soundRoot.KeepAcrossLoads();
            return _soundRoot;
        }
    }

    public void Add(AudioSource source)
    {
        if (!_playing.Contains(source)) _playing.Add(source);
    }

    public void Remove(AudioSource source) => _playing.Remove(source);

    private void Update()
    {
        var count = _playing.Count;
        if (count == 0 || _paused) return;
        if (_buffer.Length < count) _buffer = new AudioSource[Math.Max(count, _buffer.Length * 2)];
        _playing.CopyTo(_buffer);
        var dt = Game.Time.UnscaledDeltaTime;
        var frame = Game.Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var s = _buffer[i];
            _buffer[i] = null!;
            if (!s.IsPlaying) continue;
            // A source started during this frame has not sounded for any of its time yet.
            s.Advance(s.StartFrame == frame ? 0 : dt);
        }
    }
}
