using tevro;
using tevro.engine;

/// <summary>
/// Gives every button of the loaded scenes a click, made in code. Awake registers the sound; Start hooks the
/// buttons that exist by then, hidden ones included. The cue is single-channel so a burst of presses does not pile up.
/// </summary>
public sealed class ButtonSounds : Component
{
    public const string Database = "UI";
    public const string Click = "click";
    public const string ClickClip = "ui-click";

    private SoundCuePlayer _cue = null!;

    protected override void Awake()
    {
        if (!AudioClips.Contains(ClickClip)) AudioClips.Register(SoundSynth.Click(ClickClip));
        if (SoundDatabases.Get(Database) is null)
            SoundDatabases.Register(new SoundDatabase(Database).Add(new SoundSettings { soundName = Click, clip = ClickClip, outputGroup = "SFX" }));
        _cue = AddComponent<SoundCuePlayer>();
        _cue.soundData = SoundEntry.FromDatabase(Database, Click);
        _cue.singleChannel = true;
    }

    protected override void Start()
    {
        foreach (var button in Game.Current!.FindAll<Button>(includeInactive: true)) button.OnClick.AddListener(_cue.Play);
    }
}
