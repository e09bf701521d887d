/*
 * Checks when SoundCuePlayer starts a cue and when it holds back. Two limits are at work: a player
 * does not restart while its own cue sounds, and single-channel players of the same sound share a
 * window of 0.1 s. The tests time their steps against the clip lengths, 1 s for "coin" and 0.05 s
 * for "tick", and count starts on the device.
 */
using tevro.engine;

namespace tevro.tests.core.audio;

public class SoundCuePlayerTests
{
    private static SoundCuePlayer Cue(AudioFixture f, string sound, bool singleChannel = true) =>
        f.Player<SoundCuePlayer>("cue " + sound, p =>
        {
            p.soundData = AudioFixture.Sound(sound);
            p.singleChannel = singleChannel;
        });

    [Fact]
    public void ASingleChannelSoundStartsAtMostOncePerTenthOfASecondAcrossPlayers()
    {
        using var f = new AudioFixture();
        var players = Enumerable.Range(0, 3).Select(_ => Cue(f, "coin")).ToArray();
        f.Game.Step();
        foreach (var p in players) p.Play();
        Assert.Equal(1, f.Device.StartsOf("test-coin"));
        Assert.Equal(players[0].Id, players[2].Id);

        f.Game.StepSeconds(0.05);
        players[1].Play();
        Assert.Equal(1, f.Device.StartsOf("test-coin"));

        // Exactly 0.1 s is already enough for a new start; the 0.05 s before it was not.
        f.Game.StepSeconds(0.05);   // 0.1 s after the start
        // The first player declines because its 1 s cue is still running, the second starts, and
        // the third falls into the window the second has just opened.
        foreach (var p in players) p.Play();
        Assert.Equal(2, f.Device.StartsOf("test-coin"));
        Assert.NotNull(players[1].SoundController);   // the first still sounds, so the second took it

        // The first player's cue (1 s) still sounds: it does not start again, whatever the channel says.
        f.Game.StepSeconds(0.2);
        players[0].Play();
        Assert.Equal(2, f.Device.StartsOf("test-coin"));
        // The window has passed and this player has no cue of its own, so it is the one that can
        // start.
        players[2].Play();
        Assert.Equal(3, f.Device.StartsOf("test-coin"));
    }

    [Fact]
    public void APlayerDisabledInsideTheWindowDoesNotHoldTheChannel()
    {
        using var f = new AudioFixture();
        var first = Cue(f, "tick");
        var second = Cue(f, "tick");
        f.Game.Step();
        first.Play();
        // Switched off before any step, so the end of the window cannot depend on this player's
        // own updates.
        first.SceneObject.SetActive(false);
        f.Game.StepSeconds(0.1);
        second.Play();
        Assert.Equal(2, f.Device.StartsOf("test-tick"));
    }

    [Fact]
    public void WithoutASingleChannelOnlyTheSamePlayerWaitsForItsCue()
    {
        using var f = new AudioFixture();
        var first = Cue(f, "coin", singleChannel: false);
        var second = Cue(f, "coin", singleChannel: false);
        f.Game.Step();
        first.Play();
        // Ignored because this player's cue is still sounding; the second player is free to start,
        // which makes two.
        first.Play();
        second.Play();
        Assert.Equal(2, f.Device.StartsOf("test-coin"));

        f.Game.StepSeconds(1.05);   // the cue ran out and told its player
        Assert.Null(first.SoundController);
        first.Play();
        Assert.Equal(3, f.Device.StartsOf("test-coin"));
        first.Stop();
        Assert.Null(first.SoundController);
    }

    [Fact]
    public void TheIdNamesTheSoundAndIsMinusOneForTheOutsideManager()
    {
        using var f = new AudioFixture();
        var clip = AudioClips.Get("test-coin")!;
        var direct = f.Player<SoundCuePlayer>("direct", p => p.soundData = SoundEntry.FromClip(clip, null));
        var outside = f.Player<SoundCuePlayer>("outside", p => p.soundData = new SoundEntry { soundName = "coin", source = SoundSourceKind.AudioManager });
        // String hashes differ from one process to the next in .NET, so the expected values are
        // computed here and not written as numbers.
        Assert.Equal(clip.Name.GetHashCode(), direct.Id);
        // The sum of two hashes can leave the int range, and unchecked lets it wrap.
        Assert.Equal(unchecked(AudioFixture.Database.GetHashCode() + "coin".GetHashCode()), Cue(f, "coin").Id);
        Assert.Equal(-1, outside.Id);
        Assert.NotEqual(Cue(f, "coin").Id, Cue(f, "tick").Id);
    }
}
