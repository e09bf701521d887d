using tevro.engine;

namespace tevro;

/// <summary>Plays one background music for the whole game, cross-fading when another player's music takes over. Hooks as <see cref="SoundPlayer"/>.</summary>
public class MusicPlayer : SoundPlayer
{
    public bool playWithFading = true;
    public float fadingDuration = 0.5f;
    public SoundEntry? musicData;

    private static SoundEntry? playingMusicData;
    private static SoundController? playingMusicController;
    private static SoundController? fadingOutMusicController;

    static MusicPlayer() => Game.Created += _ =>
    {
        playingMusicData = null;
        playingMusicController = null;
        fadingOutMusicController = null;
    };

    /// <summary>The entry playing now, or none.</summary>
    public static SoundEntry? PlayingMusicData => playingMusicData;
    public static SoundController? PlayingMusicController => playingMusicController;
    public static SoundController? FadingOutMusicController => fadingOutMusicController;

    public MusicPlayer() : base(playOnStart: true) { }

    public override void Play()
    {
        if (musicData is null)
        {
            Log.Warning($"MusicPlayer: '{Name}' has no music to play");
            return;
        }
        if (playingMusicData is { } playing && playing.databaseName == musicData.databaseName && playing.soundName == musicData.soundName) return;
        if (playWithFading)
        {
            if (playingMusicController is { IsPlaying: true } current) FadeOut(current);
            playingMusicData = musicData;
            playingMusicController = StartSound(musicData);
            if (playingMusicController is { } started)
            {
                var source = started.Source;
                var target = source.Volume;
                source.Volume = 0;
                Tweens.To(() => source.Volume, v => source.Volume = v, target, fadingDuration).SetEase(Ease.Linear).SetTarget(started);
            }
        }
        else
        {
            if (playingMusicController is { IsPlaying: true } current) current.Stop();
            playingMusicData = musicData;
            playingMusicController = StartSound(musicData);
        }
    }

    /// <summary>Stops the music of every player, fading it out unless told otherwise.</summary>
    public void Stop(bool withFading = true)
    {
        if (playingMusicController is { IsPlaying: true } current)
        {
            if (withFading) FadeOut(current);
            else current.Stop();
        }
        playingMusicData = null;
        playingMusicController = null;
    }

    private void FadeOut(SoundController controller)
    {
        fadingOutMusicController = controller;
        // A fade-in still running would fight the fade-out.
        Tweens.Kill(controller);
        var source = controller.Source;
        Tweens.To(() => source.Volume, v => source.Volume = v, 0f, fadingDuration).SetEase(Ease.Linear).SetTarget(controller)
            .OnComplete(controller.Stop);
    }
}
