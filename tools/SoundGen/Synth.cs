namespace SoundGen;

/// <summary>Small building blocks for the game's sounds: oscillators, envelopes and repeatable noise.</summary>
static class Synth
{
    public const int Rate = 22050;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>Repeatable white noise, so the files come out the same on every run.</summary>
    public sealed class Noise(uint seed)
    {
        uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / 8388608f - 1f;
        }
    }

    public static double Sine(double phase) => Math.Sin(phase * 2 * Math.PI);
    public static double Square(double phase) => (phase - Math.Floor(phase)) < 0.5 ? 1 : -1;
    public static double Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    /// <summary>Attack, then exponential decay.</summary>
    public static double Pluck(double t, double attack, double decay) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Linear fade in and out at the ends, so nothing clicks.</summary>
    public static double Edges(double t, double length, double fade = 0.005) =>
        Math.Clamp(Math.Min(t / fade, (length - t) / fade), 0, 1);

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Adds a tone whose frequency follows a function of time (phase is integrated, so glides are smooth).</summary>
    public static void AddTone(float[] into, double start, double length, Func<double, double> frequency,
        Func<double, double> wave, Func<double, double> envelope, double gain)
    {
        int from = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n && from + i < into.Length; i++)
        {
            double t = (double)i / Rate;
            phase += frequency(t) / Rate;
            into[from + i] += (float)(wave(phase) * envelope(t) * Edges(t, length) * gain);
        }
    }

    /// <summary>One-pole low-pass over a span of samples.</summary>
    public static void LowPass(Span<float> s, double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            s[i] = (float)y;
        }
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, double peak = 0.89)
    {
        float max = 1e-6f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        float k = (float)(peak / max);
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
