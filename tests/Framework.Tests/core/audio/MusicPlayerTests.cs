/*
 * Checks which music plays when several MusicPlayer components compete, and how one gives way to
 * another. The playing and fading-out controllers are static on MusicPlayer, so the tests read
 * them there and not from a single player. Starts are counted on the recording device by clip
 * name, and volumes are read from the controllers' sources as the clock is stepped.
 */
using tevro.engine;

namespace tevro.tests.core.audio;

public class MusicPlayerTests
{
    private static MusicPlayer Music(AudioFixture f, string sound, Action<MusicPlayer>? setup = null) =>
        f.Player<MusicPlayer>("music " + sound, p =>
        {
            // Set before the caller's setup runs, so a test can turn it on again there; otherwise
            // nothing plays until Play is called.
            p.playOnStart = false;
            p.musicData = AudioFixture.Sound(sound);
            setup?.Invoke(p);
        });

    [Fact]
    public void TheSameMusicIsNotStartedAgainByAnotherPlayer()
    {
        using var f = new AudioFixture();
        var first = Music(f, "theme");
        var second = Music(f, "theme");
        first.Play();
        var playing = MusicPlayer.PlayingMusicController;
        second.Play();
        f.Game.Step();
        // The second player asked for the sound that is already playing, so there is one start and
        // the controller is unchanged.
        Assert.Equal(1, f.Device.StartsOf("test-theme"));
        Assert.Same(playing, MusicPlayer.PlayingMusicController);
    }

    [Fact]
    public void AnotherMusicCrossFadesOverHalfASecond()
    {
        using var f = new AudioFixture();
        var theme = Music(f, "theme");
        var battle = Music(f, "battle");
        theme.Play();
        f.Game.StepSeconds(0.5);
        var old = MusicPlayer.PlayingMusicController!;
        Assert.Equal(0.8f, old.Source.Volume, 3);  // faded in to the volume stored with the sound

        battle.Play();
        var current = MusicPlayer.PlayingMusicController!;
        Assert.Same(old, MusicPlayer.FadingOutMusicController);
        f.Game.StepSeconds(0.25);
        // Half way through the 0.5 s fade the old source is at half of its stored 0.8, and the new
        // one at half of its stored 1.
        Assert.Equal(0.4f, old.Source.Volume, 2);
        Assert.Equal(0.5f, current.Source.Volume, 2);
        f.Game.StepSeconds(0.25);
        Assert.False(old.IsPlaying);
        Assert.Equal(1f, current.Source.Volume, 3);
        Assert.Equal("battle", MusicPlayer.PlayingMusicData!.soundName);
    }

    [Fact]
    public void StopWithoutFadingEndsAtOnceAndTheSameMusicCanStartAgain()
    {
        using var f = new AudioFixture();
        var theme = Music(f, "theme", p => p.playWithFading = false);
        theme.Play();
        var controller = MusicPlayer.PlayingMusicController!;
        Assert.Equal(0.8f, controller.Source.Volume);   // no fade in
        // Stopping clears the record of the playing music; without that, the second Play would
        // count as the same music and be ignored.
        theme.Stop(false);
        Assert.False(controller.IsPlaying);
        Assert.Null(MusicPlayer.PlayingMusicData);
        theme.Play();
        Assert.Equal(2, f.Device.StartsOf("test-theme"));
    }

    [Fact]
    public void PlayOnStartWaitsItsDelayOnTheUnscaledClockAndPlaysAgainWhenReEnabled()
    {
        using var f = new AudioFixture();
        // Scaled time now stands still, so a delay measured on it would never end. The 0.5 s wait
        // is still pending at 0.4 s and over at 0.6 s.
        Time.TimeScale = 0;
        var theme = Music(f, "theme", p => { p.playOnStart = true; p.delayOnStart = 0.5f; });
        f.Game.StepSeconds(0.4);
        Assert.Equal(0, f.Device.StartsOf("test-theme"));
        f.Game.StepSeconds(0.2);
        Assert.Equal(1, f.Device.StartsOf("test-theme"));

        // Stopped first so that the same-music rule does not swallow the restart. With no delay,
        // re-enabling starts the music at once, without a step.
        theme.Stop(false);
        theme.delayOnStart = 0;
        theme.Enabled = false;
        theme.Enabled = true;
        Assert.Equal(2, f.Device.StartsOf("test-theme"));
    }

    [Fact]
    public void MusicOfTheOutsideManagerIsRecordedButNotPlayed()
    {
        using var f = new AudioFixture();
        Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { SelectedProfile = new ProfileConfig { verboseLog = true } });
        var outside = Music(f, "theme", p => p.musicData!.source = SoundSourceKind.AudioManager);
        outside.Play();
        // The sound is noted as the playing music, but no controller is made and the device
        // receives no start.
        Assert.Equal("theme", MusicPlayer.PlayingMusicData!.soundName);
        Assert.Null(MusicPlayer.PlayingMusicController);
        Assert.Empty(f.Device.Started);
        Assert.True(f.Game.Log.Contains("Play 'theme' with AudioManager"));
    }
}
