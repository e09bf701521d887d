/*
 * Checks the mixer volume fades, their cancelling of one another, and where the parameter names
 * come from. Volumes are in decibels, with 0 as full level and -80 as mute. A test starts a fade,
 * steps the game clock and reads the level part way or at the end. The later tests swap the
 * configuration or the audio settings service and read the names again.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.audio;

public class MixerVolumeTests
{
    [Fact]
    public void AMuteFadesLinearlyToSilenceAndAnUnmuteTakesOverFromWhereItIs()
    {
        using var t = TestGame.Create();
        var music = MixerVolume.MusicParam;
        Assert.Equal("music", music);

        // The fade is linear in decibels: from 0 to -80 over 1 s, so it stands at -40 after 0.5 s.
        MixerVolume.ToMute(music, 1f);
        t.StepSeconds(0.5);
        Assert.Equal(-40f, MixerVolume.GetVolume(music), 1);

        MixerVolume.ToUnmute(music, 0.5f);   // the mute is killed, not completed
        // The unmute starts from the -40 reached so far and takes 0.5 s to reach 0, so it is at
        // -20 half way.
        t.StepSeconds(0.25);
        Assert.Equal(-20f, MixerVolume.GetVolume(music), 1);
        t.StepSeconds(0.25);
        Assert.Equal(0f, MixerVolume.GetVolume(music), 3);
        // Runs past the time the first mute would have ended; if it were still alive, it would
        // pull the level down again.
        t.StepSeconds(1);
        Assert.Equal(0f, MixerVolume.GetVolume(music), 3);
        Assert.Equal(0f, Audio.FindGroup("Music")!.VolumeDb, 3);

        MixerVolume.ToMute(music);
        t.StepSeconds(0.5);
        Assert.Equal(-80f, MixerVolume.GetVolume(music));
        // At -80 dB the gain is expected to be exactly 0, not the 0.0001 that the decibel formula
        // gives. The SFX group keeps its gain of 1.
        Assert.Equal(0f, Audio.FindGroup("Music")!.Gain);
        Assert.Equal(1f, Audio.FindGroup("SFX")!.Gain);
    }

    [Fact]
    public void DurationZeroMutesAtOnceAndStopsARunningFade()
    {
        using var t = TestGame.Create();
        MixerVolume.ToMute(MixerVolume.SfxParam, 2f);
        t.Step();
        MixerVolume.ToMute(MixerVolume.SfxParam, 0);
        Assert.Equal(-80f, MixerVolume.GetVolume("sfx"));
        MixerVolume.ToUnmute(MixerVolume.SfxParam, 0);
        // Waits out the full 2 s of the first fade, which would end at -80 if the immediate calls
        // had not stopped it.
        t.StepSeconds(2);
        Assert.Equal(0f, MixerVolume.GetVolume("sfx"));
    }

    [Fact]
    public void AParameterTheMixerLacksReadsZeroAndItsFadeChangesNothing()
    {
        using var t = TestGame.Create();
        MixerVolume.ToMute("no-such-param");
        t.StepSeconds(1);
        Assert.Equal(0f, MixerVolume.GetVolume("no-such-param"));
        Assert.All(Audio.MainMixer.Groups, g => Assert.Equal(0f, g.VolumeDb));
    }

    [Fact]
    public void TheNamesComeFromTheConfigurationOnEveryRead()
    {
        using var t = TestGame.Create();
        var config = new GlobalConfig { mainMixer = null, musicParam = "bgm", sfxParam = "ui", ingameSfxParam = "world" };
        Assets.Override("GameAssets/GlobalConfig", config);
        Assert.Equal(("bgm", "ui", "world"), (MixerVolume.MusicParam, MixerVolume.SfxParam, MixerVolume.IngameSfxParam));

        // No main group configured: no mixer, so nothing is set and everything reads 0.
        MixerVolume.SetVolume("music", -30);
        Assert.Equal(0f, MixerVolume.GetVolume("music"));
        // Changes the object already in use, without another Override, so the next call has to
        // read the configuration afresh to find the mixer.
        config.mainMixer = "Master";
        MixerVolume.SetVolume("music", -30);
        Assert.Equal(-30f, MixerVolume.GetVolume("music"));
    }

    /// <summary>
    /// Names that differ from the configured ones, so a test can tell which source answered.
    /// </summary>
    private sealed class OwnSettings : IAudioSettings
    {
        public string? MainMixer => "Master";
        public string MusicParam => "own-music";
        public string SfxParam => "own-sfx";
        public string IngameSfxParam => "own-world";
        public bool VerboseLog => false;
        public bool HapticOn => false;
    }

    [Fact]
    public void SettingsPutOnTheGameTakeOverFromTheConfigurationForThatGameOnly()
    {
        // The block disposes the first game before the next is created, which shows that the
        // settings go away with their game.
        using (var t = TestGame.Create())
        {
            t.Services.Set<IAudioSettings>(new OwnSettings());
            Assert.Equal(("own-music", "own-sfx", "own-world"), (MixerVolume.MusicParam, MixerVolume.SfxParam, MixerVolume.IngameSfxParam));
        }
        using var next = TestGame.Create();
        Assert.Equal("music", MixerVolume.MusicParam);
    }
}
