using tevro.engine;

/// <summary>
/// The game's eight effect sounds, made in code the first time they are asked for and kept by name: short, soft
/// and in one key (C major), so they sit well together when they overlap.
/// </summary>
public static class GameSfxClips
{
    public const string TabSelect = "sfx-tab-select", MoneyIn = "sfx-money-in", MoneyDrop = "sfx-money-drop", LevelUp = "sfx-level-up",
        BoostEffect = "sfx-boost", Boom = "sfx-boom", Coin = "sfx-coin", Upgrade = "sfx-upgrade";

    // Notes in Hz.
    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.5f, E6 = 1318.5f, G4 = 392f, B5 = 987.77f;

    public static void Fill(GameSfxPlayer player)
    {
        player.tabSelect = Get(TabSelect, () => SoundSynth.Click(TabSelect, 0.5f));
        player.moneyIn = Get(MoneyIn, () => SoundSynth.Chime(MoneyIn, new[] { E5, G5, C6 }, 0.05f, 0.35f));
        player.moneyDrop = Get(MoneyDrop, () => SoundSynth.Chime(MoneyDrop, new[] { G5, E5 }, 0.06f, 0.3f));
        player.levelUp = Get(LevelUp, () => SoundSynth.Chime(LevelUp, new[] { C5, E5, G5, C6 }, 0.09f, 0.4f));
        player.boostEffect = Get(BoostEffect, () => Sweep(BoostEffect, G4, C6, 0.3f, 0.3f));
        player.boom = Get(Boom, () => Thump(Boom, 0.35f, 0.5f));
        player.coin = Get(Coin, () => SoundSynth.Chime(Coin, new[] { B5, E6 }, 0.05f, 0.25f));
        player.upgrade = Get(Upgrade, () => SoundSynth.Chime(Upgrade, new[] { G4, C5, E5, G5 }, 0.06f, 0.35f));
    }

    private static AudioClip Get(string name, Func<AudioClip> make)
    {
        if (AudioClips.Get(name) is { } known) return known;
        var clip = make();
        AudioClips.Register(clip);
        return clip;
    }

    /// <summary>A tone gliding up from one pitch to another, fading out: a power-up whoosh.</summary>
    public static AudioClip Sweep(string name, float from, float to, float seconds, float volume)
    {
        var phase = 0.0;
        return Render(name, seconds, t =>
        {
            var f = from * MathF.Pow(to / from, t / seconds);
            phase += 2 * Math.PI * f / SoundSynth.SampleRate;
            var tone = MathF.Sin((float)phase) + 0.3f * MathF.Sin(2 * (float)phase);
            return tone * Fade(t, seconds) * volume / 1.3f;
        });
    }

    /// <summary>A low falling thump under a short burst of noise: a soft explosion.</summary>
    public static AudioClip Thump(string name, float seconds, float volume)
    {
        // A fixed noise sequence: the clip is the same on every run, and the game's random stream stays untouched.
        var state = 0x2545F491u;
        var phase = 0.0;
        var low = 0f;
        return Render(name, seconds, t =>
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            var noise = state / (float)uint.MaxValue * 2 - 1;
            low += (noise - low) * 0.15f;
            var f = 120f * MathF.Exp(-6f * t) + 40f;
            phase += 2 * Math.PI * f / SoundSynth.SampleRate;
            var body = MathF.Sin((float)phase) * MathF.Exp(-7f * t);
            return (0.7f * body + 0.8f * low * MathF.Exp(-14f * t)) * Fade(t, seconds) * volume;
        });
    }

    // A quick rise and a fall to silence at the end, so the clip neither clicks in nor out.
    private static float Fade(float t, float seconds) => MathF.Min(1f, t / 0.004f) * MathF.Min(1f, MathF.Max(0f, (seconds - t) / 0.03f));

    private static AudioClip Render(string name, float seconds, Func<float, float> wave)
    {
        var samples = new short[Math.Max(1, (int)MathF.Round(seconds * SoundSynth.SampleRate))];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)MathF.Round(Math.Clamp(wave((float)i / SoundSynth.SampleRate), -1f, 1f) * short.MaxValue);
        return new AudioClip(name, samples, SoundSynth.SampleRate);
    }
}
