using tevro.engine;
using tevro.testkit;
using tevro.tests.core;

namespace tevro.tests.main;

public sealed class GameSfxPlayerTests
{
    private static GameSfxPlayer Player(TestGame t, float volume = 0.6f)
    {
        var o = t.Object("Sfx");
        var source = o.AddComponent<AudioSource>();
        source.Volume = volume;
        var player = o.AddComponent<GameSfxPlayer>();
        GameSfxClips.Fill(player);
        return player;
    }

    [Fact]
    public void SpeakPlaysOnceAtTheSourcesVolumeWhateverItIsAskedAndIsFoundFromItsScene()
    {
        using var t = TestGame.Create();
        var device = RecordingAudioDevice.Install();
        var player = Player(t);
        Assert.Same(player, GameSfxPlayer.Instance);
        Assert.Same(player.GetComponent<AudioSource>(), player.audioSource);

        player.Speak(player.levelUp, volume: 0.1f, loop: true);
        var voice = Assert.Single(device.Started);
        Assert.Equal((GameSfxClips.LevelUp, false, 0.6f), (voice.Clip.Name, voice.Loop, voice.Gain));
        t.StepSeconds(player.levelUp!.Length + 0.1);
        Assert.True(voice.Stopped);
        Assert.Single(device.Started);
        Assert.Equal(0, Audio.PlayingCount);
    }

    [Fact]
    public void OneShotsOverlapTheSameClipWaitsItsGapAndStopAndMuteReachEveryVoice()
    {
        using var t = TestGame.Create();
        var device = RecordingAudioDevice.Install();
        var player = Player(t);

        player.PlayCoin();
        player.PlayCoin();
        player.PlayBoomFx();
        player.PlayUpgrade();
        Assert.Equal(new[] { GameSfxClips.Coin, GameSfxClips.Boom, GameSfxClips.Upgrade }, device.Started.Select(v => v.Clip.Name));
        Assert.DoesNotContain(device.Started, v => v.Stopped);

        player.Mute = true;
        t.Step();
        Assert.All(device.Started, v => Assert.Equal(0f, v.Gain));
        player.Mute = false;
        t.StepSeconds(GameSfxPlayer.RepeatGap);
        player.PlayCoin();
        Assert.Equal(2, device.StartsOf(GameSfxClips.Coin));

        player.Stop();
        Assert.All(device.Started, v => Assert.True(v.Stopped));

        // More long sounds than there are voices: the oldest give way.
        device.Started.Clear();
        var longs = Enumerable.Range(0, GameSfxPlayer.Voices + 2).Select(i => SoundSynth.Tone("long " + i, 440 + i, 2f)).ToList();
        foreach (var clip in longs) player.Speak(clip);
        Assert.Equal(longs.Select(c => c.Name), device.Started.Select(v => v.Clip.Name));
        Assert.Equal(new[] { true, true }, device.Started.Take(2).Select(v => v.Stopped));
        Assert.DoesNotContain(device.Started.Skip(2), v => v.Stopped);
    }

    [Fact]
    public void NothingPlaysWhereNoSoundCanBeHeard()
    {
        using var t = TestGame.Create();
        var player = Player(t);
        player.PlayLevelUp();
        Assert.Equal(0, Audio.PlayingCount);
        Assert.DoesNotContain(player.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying);
    }

    [Fact]
    public void TheEightClipsAreShortDistinctSounds()
    {
        using var t = TestGame.Create();
        var player = Player(t);
        var clips = new[] { player.tabSelect, player.moneyIn, player.moneyDrop, player.levelUp, player.boostEffect, player.boom, player.coin, player.upgrade };
        Assert.Equal(8, clips.Select(c => c!.Name).Distinct().Count());
        Assert.All(clips, c =>
        {
            Assert.InRange(c!.Length, 0.03f, 1f);
            var peak = c.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, short.MaxValue / 10, short.MaxValue - 1);
            // Starts and ends quietly, so no click.
            Assert.InRange(Math.Abs((int)c.Samples[0]), 0, short.MaxValue / 20);
            Assert.InRange(Math.Abs((int)c.Samples[^1]), 0, short.MaxValue / 20);
        });
    }

    [Fact]
    public void TheGameSoundsAtATabAHitATapGoldInAndOutABoosterAndALevelCleared()
    {
        using var f = new SessionFixture(save: SessionFixture.Profile(3, 1000, 1, 1));
        var device = RecordingAudioDevice.Install();
        f.StepUntilPlaying();
        int Starts(string clip) => device.StartsOf(clip);

        f.T.Tap(MainGameView.Ins!.uIPages!.TabItems.Single(i => i.SceneObject.Name == "TRUCK").SceneObject);
        Assert.Equal(1, Starts(GameSfxClips.TabSelect));

        f.Core.GainGold(500);
        f.T.Step();
        Assert.Equal(1, Starts(GameSfxClips.MoneyIn));
        f.Core.UseGold(100);
        f.T.Step();
        Assert.Equal(1, Starts(GameSfxClips.MoneyDrop));

        var shape = f.Live[0];
        var at = shape.Transform.Position;
        f.Core.OnPointerDownDelegate(Camera.Main is { } camera ? camera.Transform.InverseTransformPoint(at) : at);
        Assert.Equal(1, Starts(GameSfxClips.Boom));
        Assert.True(Starts(GameSfxClips.Coin) >= 1);

        f.Core.m_boosterDurations[(int)BoosterType.Speedx2] = 10;
        f.T.Step();
        f.T.Step();
        Assert.Equal(1, Starts(GameSfxClips.BoostEffect));

        f.ClearBoard();
        Assert.Equal(1, Starts(GameSfxClips.LevelUp));
    }
}
