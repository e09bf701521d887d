namespace tevro.engine;

/// <summary>Short sounds made in code, so the game needs no recorded files for its clicks and chimes.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A sine tone with a quick attack and an exponential decay, so it starts and ends without a pop.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, float decay = 8f)
    {
        if (!(frequency > 0) || !(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(frequency), "a tone needs a positive frequency and length");
        return Render(name, seconds, t => MathF.Sin(2 * MathF.PI * frequency * t) * Envelope(t, seconds, decay) * volume);
    }

    /// <summary>Several tones one after another, each <paramref name="noteSeconds"/> long and ringing into the next.</summary>
    public static AudioClip Chime(string name, float[] frequencies, float noteSeconds, float volume = 0.4f)
    {
        if (frequencies.Length == 0 || !(noteSeconds > 0)) throw new ArgumentException("a chime needs notes and a positive note length");
        var total = noteSeconds * (frequencies.Length + 1);
        return Render(name, total, t =>
        {
            var sum = 0f;
            for (var i = 0; i < frequencies.Length; i++)
            {
                var local = t - i * noteSeconds;
                if (local < 0) break;
                sum += MathF.Sin(2 * MathF.PI * frequencies[i] * local) * Envelope(local, noteSeconds * 2, 6f);
            }
            return sum * volume / MathF.Max(1, MathF.Sqrt(frequencies.Length));
        });
    }

    /// <summary>A very short burst of a falling tone: the tick of a button.</summary>
    public static AudioClip Click(string name, float volume = 0.6f)
    {
        const float seconds = 0.04f;
        return Render(name, seconds, t =>
        {
            var frequency = 2200f - 30000f * t;
            return MathF.Sin(2 * MathF.PI * frequency * t) * Envelope(t, seconds, 60f) * volume;
        });
    }

    private static float Envelope(float t, float seconds, float decay)
    {
        const float attack = 0.004f;
        var rise = MathF.Min(1f, t / attack);
        var fall = MathF.Min(1f, MathF.Max(0f, (seconds - t) / attack));
        return rise * fall * MathF.Exp(-decay * t);
    }

    private static AudioClip Render(string name, float seconds, Func<float, float> wave)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds * SampleRate));
        var samples = new short[frames];
        for (var i = 0; i < frames; i++)
        {
            var v = Math.Clamp(wave((float)i / SampleRate), -1f, 1f);
            samples[i] = (short)MathF.Round(v * short.MaxValue);
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
