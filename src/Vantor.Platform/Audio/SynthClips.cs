namespace Vantor.Platform;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>One synthesised note: a waveform sliding from <see cref="Frequency"/> to <see cref="EndFrequency"/>
/// with a linear attack and an exponential decay to silence.</summary>
public readonly record struct Blip(Waveform Wave, float Frequency, float Seconds, float EndFrequency = 0f,
    float Volume = 0.6f, float Attack = 0.005f, float Decay = 6f, float Delay = 0f);

/// <summary>
/// Small synthesised sounds as 16-bit mono WAV bytes, for where no recording exists: a few named effects and a
/// short music loop. Deterministic (the noise has a fixed seed).
/// </summary>
public static class SynthClips
{
    public const int SampleRate = 22050;

    /// <summary>Mixes blips (each at its delay) into WAV bytes.</summary>
    public static byte[] Render(params Blip[] blips)
    {
        if (blips.Length == 0) throw new ArgumentException("Nothing to render.", nameof(blips));
        float total = blips.Max(b => b.Delay + b.Seconds);
        var buf = new float[Math.Max(1, (int)MathF.Ceiling(total * SampleRate))];
        foreach (var b in blips) Add(buf, b);
        float peak = buf.Max(MathF.Abs);
        if (peak > 1f) for (int i = 0; i < buf.Length; i++) buf[i] /= peak;
        return Wav.Encode(buf, 1, SampleRate);
    }

    private static void Add(float[] buf, in Blip b)
    {
        if (!(b.Seconds > 0) || !(b.Frequency >= 0)) throw new ArgumentOutOfRangeException(nameof(b), b, "A blip needs a positive length and a frequency ≥ 0.");
        int start = (int)(b.Delay * SampleRate), n = (int)(b.Seconds * SampleRate);
        float f1 = b.EndFrequency > 0 ? b.EndFrequency : b.Frequency;
        var rng = new Random(1234);
        double phase = 0;
        float noise = 0;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate, u = i / (float)n;
            float f = b.Frequency + (f1 - b.Frequency) * u;
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            // Noise holds each random value for one period of the frequency: lower means rumblier.
            if (b.Wave == Waveform.Noise && (i == 0 || (int)(phase) != (int)(phase - f / SampleRate))) noise = (float)(rng.NextDouble() * 2 - 1);
            float s = b.Wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f,
                _ => noise,
            };
            float env = (b.Attack > 0 ? Math.Min(1f, t / b.Attack) : 1f) * MathF.Exp(-b.Decay * u) * (1f - u * u * u * u);
            buf[start + i] += s * env * b.Volume;
        }
    }

    public static byte[] Shot() => Render(new Blip(Waveform.Square, 880, 0.12f, 220, 0.35f, Decay: 5f));
    public static byte[] Hit() => Render(new Blip(Waveform.Noise, 3000, 0.1f, 800, 0.5f, Decay: 8f), new Blip(Waveform.Sine, 180, 0.1f, 90, 0.5f));
    public static byte[] Explosion() => Render(new Blip(Waveform.Noise, 1200, 0.7f, 150, 0.8f, Decay: 4f), new Blip(Waveform.Sine, 90, 0.5f, 40, 0.6f, Decay: 3f));
    public static byte[] Shield() => Render(new Blip(Waveform.Triangle, 520, 0.18f, 1040, 0.5f, Decay: 3f));
    public static byte[] Button() => Render(new Blip(Waveform.Sine, 1200, 0.05f, 1000, 0.4f, Decay: 5f));
    public static byte[] Reward() => Render(
        new Blip(Waveform.Triangle, 660, 0.12f, Volume: 0.45f, Decay: 2f),
        new Blip(Waveform.Triangle, 880, 0.12f, Volume: 0.45f, Decay: 2f, Delay: 0.09f),
        new Blip(Waveform.Triangle, 1320, 0.25f, Volume: 0.45f, Decay: 3f, Delay: 0.18f));

    /// <summary>A calm eight-second loop: a bass line and an arpeggio over four chords.</summary>
    public static byte[] MusicLoop()
    {
        float[][] chords = [[220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [196f, 246.9f, 293.7f], [164.8f, 207.7f, 246.9f]];
        var notes = new List<Blip>();
        for (int c = 0; c < 4; c++)
        {
            float bar = c * 2f;
            notes.Add(new Blip(Waveform.Triangle, chords[c][0] / 2, 2f, Volume: 0.35f, Attack: 0.02f, Decay: 1.5f, Delay: bar));
            for (int k = 0; k < 8; k++)
                notes.Add(new Blip(Waveform.Sine, chords[c][k % 3] * 2, 0.24f, Volume: 0.18f, Decay: 4f, Delay: bar + k * 0.25f));
        }
        return Render(notes.ToArray());
    }

    /// <summary>The named effects as clips: "shot", "hit", "explosion", "shield", "button", "reward", "music".</summary>
    public static IReadOnlyDictionary<string, AudioClip> StandardSet() => new Dictionary<string, AudioClip>
    {
        ["shot"] = AudioClip.Load(Shot(), "shot")!,
        ["hit"] = AudioClip.Load(Hit(), "hit")!,
        ["explosion"] = AudioClip.Load(Explosion(), "explosion")!,
        ["shield"] = AudioClip.Load(Shield(), "shield")!,
        ["button"] = AudioClip.Load(Button(), "button")!,
        ["reward"] = AudioClip.Load(Reward(), "reward")!,
        ["music"] = AudioClip.Load(MusicLoop(), "music")!,
    };
}
