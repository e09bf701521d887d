using tevro.engine;
using tevro.testkit;

namespace tevro.tests.AudioTesting;

public class AudioTests
{
    // 0.25 s at the synth's rate: 15 frames of 1/60 s.
    private static AudioClip Quarter(string name = "quarter") => new(name, new short[SoundSynth.SampleRate / 4], SoundSynth.SampleRate);

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(-200f, 0f, 0f)]       // kept at -80
    [InlineData(0f, -80f, 0f)]        // a silent parent silences its children
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(40f, 0f, 10f)]        // kept at +20
    public void AGroupScalesByItsOwnAndItsParentsDecibels(float childDb, float parentDb, float gain)
    {
        using var t = TestGame.Create();
        var mixer = Audio.MainMixer;
        Assert.True(mixer.SetFloat("ingame-sfx", childDb));
        Assert.True(mixer.SetFloat("sfx", parentDb));
        Assert.Equal(gain, mixer.FindGroup("InGameSFX")!.Gain, 3);
    }

    [Fact]
    public void AnUnknownParameterReadsZeroAndCannotBeSet()
    {
        using var t = TestGame.Create();
        Assert.False(Audio.MainMixer.SetFloat("nope", -10));
        Assert.False(Audio.MainMixer.GetFloat("nope", out var value));
        Assert.Equal(0f, value);
        Assert.False(Audio.MainMixer.SetFloat("music", float.NaN));
    }

    [Fact]
    public void ASourcePlaysForItsLengthOnUnscaledTimeAndSendsTheMixedGain()
    {
        using var t = TestGame.Create();
        var device = RecordingAudioDevice.Install();
        Audio.MainMixer.SetFloat("music", -6.0206f);
        var source = t.Object("music").AddComponent<AudioSource>();
        source.Clip = Quarter();
        source.OutputGroup = Audio.FindGroup("Music");
        source.Volume = 0.5f;
        var finished = 0;
        source.Finished += _ => finished++;
        Time.TimeScale = 0;              // a paused game still sounds

        source.Play();
        Assert.Equal(0.25f, device.Started.Single().Gain, 3);
        t.Step(14);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, finished);
        t.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, finished);
        Assert.True(device.Started.Single().Stopped);

        source.Stop();                   // not playing: no second report
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ALoopingSourceWrapsUntilStoppedAndDisablingStopsIt()
    {
        using var t = TestGame.Create();
        var source = t.Object("loop").AddComponent<AudioSource>();
        source.Clip = Quarter();
        source.Loop = true;
        source.Play();                   // the silent device: still playing in the engine
        t.Step(40);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.25f);
        var copy = SceneObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);    // a copy starts silent
        Assert.Equal(1, Audio.PlayingCount);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.PlayingCount);
    }

    [Fact]
    public void ADatabaseSoundPlaysWithItsStoredSettingsAndReportsItsEndOnce()
    {
        using var t = TestGame.Create();
        var device = RecordingAudioDevice.Install();
        AudioClips.Register(Quarter("db-quarter"));
        SoundDatabases.Register(new SoundDatabase("Tests").Add(new SoundSettings
        {
            soundName = "tick", clip = "db-quarter", volume = 0.5f, pitch = 2f, outputGroup = "SFX",
        }));
        Audio.MainMixer.SetFloat("sfx", -80);

        var controller = SoundDatabases.Play("Tests", "tick")!;
        var ends = 0;
        controller.StopCallback = _ => ends++;
        Assert.Equal("SFX", controller.Source.OutputGroup!.Name);
        Assert.Equal(0f, device.Started.Single().Gain);
        SceneManager.Register("audio-empty", _ => { });
        t.Game.Scenes.Load("audio-empty"); // sounds outlive scene loads
        t.Step(8);                       // 0.25 s at pitch 2 is 7.5 frames
        Assert.Equal(1, ends);
        Assert.False(controller.IsPlaying);
        t.Step();
        Assert.False(controller.IsAlive);
    }

    [Theory]
    [InlineData("Missing", "tick", "no sound database named 'Missing'")]
    [InlineData("Broken", "none", "'Broken' has no sound named 'none'")]
    [InlineData("Broken", "lost", "the clip 'lost-clip' of 'Broken/lost' is not registered")]
    public void AnUnknownDatabaseSoundOrClipPlaysNothingAndSaysWhy(string database, string sound, string error)
    {
        using var t = TestGame.Create();
        SoundDatabases.Register(new SoundDatabase("Broken").Add(new SoundSettings { soundName = "lost", clip = "lost-clip" }));
        Assert.Null(SoundDatabases.Play(database, sound));
        Assert.True(t.Log.Contains("SoundDatabases: " + error));
        Assert.Equal(0, Audio.PlayingCount);
    }
}
