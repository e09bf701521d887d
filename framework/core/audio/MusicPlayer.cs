/*
 * Keeps a single background music going across players by holding the current entry, its
 * controller and the controller last faded out in one record from the game's services. Play
 * returns early when its entry is already the current one; otherwise it fades out or stops the old
 * sound, then starts its own. Fades are tweens tagged with the sound's controller, which lets a
 * later fade-out cancel a fade-in.
 */
using tevro.engine;

namespace tevro;

/// <summary>Plays one background music for the whole game, cross-fading when another player's music takes over. Hooks as <see cref="SoundPlayer"/>.</summary>
public class MusicPlayer : SoundPlayer
{
    public bool playWithFading = true;
    public float fadingDuration = 0.5f;
    public SoundEntry? musicData;

    // The one music of the game.
    private sealed class Music
    {
        public SoundEntry? Data;
        public SoundController? Controller;
        public SoundController? FadingOut;
    }

    private static Music Playing => GameServices.Current.GetOrAdd(static _ => new Music());

    /// <summary>The entry playing now, or none.</summary>
    public static SoundEntry? PlayingMusicData => Playing.Data;
    public static SoundController? PlayingMusicController => Playing.Controller;
    public static SoundController? FadingOutMusicController => Playing.FadingOut;

    public MusicPlayer() : base(playOnStart: true) { }

    public override void Play()
    {
        if (musicData is null)
        {
            Log.Warning($"MusicPlayer: '{Name}' has no music to play");
            return;
        }
        // Entries match by both names, not by reference, so another player with the same music
        // leaves it running instead of restarting it.
        if (Playing.Data is { } playing && playing.databaseName == musicData.databaseName && playing.soundName == musicData.soundName) return;
        if (playWithFading)
        {
            if (Playing.Controller is { IsPlaying: true } current) FadeOut(current);
            Playing.Data = musicData;
            Playing.Controller = StartSound(musicData);
            if (Playing.Controller is { } started)
            {
                var source = started.Source;
                // Read before the volume drops to 0, since this is the level the fade-in must
                // climb back to.
                var target = source.Volume;
                source.Volume = 0;
                Tweens.To(() => source.Volume, v => source.Volume = v, target, fadingDuration).SetEase(Ease.Linear).SetTarget(started);
            }
        }
        else
        {
            if (Playing.Controller is { IsPlaying: true } current) current.Stop();
            Playing.Data = musicData;
            Playing.Controller = StartSound(musicData);
        }
    }

    /// <summary>Stops the music of every player, fading it out unless told otherwise.</summary>
    public void Stop(bool withFading = true)
    {
        if (Playing.Controller is { IsPlaying: true } current)
        {
            if (withFading) FadeOut(current);
            else current.Stop();
        }
        Playing.Data = null;
        Playing.Controller = null;
    }

    private void FadeOut(SoundController controller)
    {
        Playing.FadingOut = controller;
        // A fade-in still running would fight the fade-out.
        Tweens.Kill(controller);
        var source = controller.Source;
        // The sound stops only when the fade ends: from volume 0.8 over 0.5 s it is at 0.4 after
        // 0.25 s.
        Tweens.To(() => source.Volume, v => source.Volume = v, 0f, fadingDuration).SetEase(Ease.Linear).SetTarget(controller)
            .OnComplete(controller.Stop);
    }
}
