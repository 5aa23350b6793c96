using static SoundGen.Synth;

namespace SoundGen;

/// <summary>The game's sound effects, each made from scratch by a few lines of synthesis.</summary>
static class Sounds
{
    public static readonly (string Name, Func<float[]> Make)[] All =
    [
        ("gear_shift", GearShift),
        ("hit", Hit),
        ("level_win", Win),
        ("level_fail", Fail),
        ("coin", Coin),
        ("button_press", ButtonPress),
        ("engine_loop", EngineLoop),
        ("countdown_beep", CountdownBeep),
    ];

    /// <summary>A lever clunking into its gate: a low knock, a metallic click and a short rattle.</summary>
    static float[] GearShift()
    {
        var s = Buffer(0.28);
        var noise = new Noise(11);
        AddTone(s, 0, 0.2, t => 110 - 200 * t, Sine, t => Pluck(t, 0.002, 0.04), 0.8);
        AddTone(s, 0.06, 0.06, _ => 2400, Square, t => Pluck(t, 0.001, 0.008), 0.25);
        var rattle = Buffer(0.22);
        for (int i = 0; i < rattle.Length; i++)
        {
            double t = (double)i / Rate;
            rattle[i] = (float)(noise.Next() * Pluck(t, 0.003, 0.03) * 0.5);
        }
        LowPass(rattle, 1800);
        for (int i = 0; i < rattle.Length && i < s.Length; i++) s[i] += rattle[i];
        return Normalize(s, 0.8);
    }

    /// <summary>A heavy bump: a falling thud under a burst of filtered crash noise.</summary>
    static float[] Hit()
    {
        var s = Buffer(0.45);
        var noise = new Noise(23);
        AddTone(s, 0, 0.4, t => 85 * Math.Exp(-t * 4), Sine, t => Pluck(t, 0.002, 0.09), 1.0);
        var crash = Buffer(0.4);
        for (int i = 0; i < crash.Length; i++)
        {
            double t = (double)i / Rate;
            crash[i] = (float)(noise.Next() * Pluck(t, 0.001, 0.06));
        }
        LowPass(crash, 2600);
        for (int i = 0; i < crash.Length; i++) s[i] += crash[i] * 0.7f;
        return Normalize(s);
    }

    /// <summary>A bright rising arpeggio that ends on a held chord.</summary>
    static float[] Win()
    {
        var s = Buffer(1.3);
        double[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Midi(notes[i]);
            double start = i * 0.11;
            double length = i == notes.Length - 1 ? 1.3 - start : 0.5;
            AddTone(s, start, length, _ => f, Triangle, t => Pluck(t, 0.005, i == notes.Length - 1 ? 0.45 : 0.18), 0.35);
            AddTone(s, start, length, _ => f * 2, Sine, t => Pluck(t, 0.005, 0.12), 0.1);
        }
        AddTone(s, 0.44, 0.86, _ => Midi(76), Triangle, t => Pluck(t, 0.01, 0.4), 0.18);
        AddTone(s, 0.44, 0.86, _ => Midi(79), Triangle, t => Pluck(t, 0.01, 0.4), 0.18);
        return Normalize(s);
    }

    /// <summary>Three falling "wah" notes, the last one sagging and fading.</summary>
    static float[] Fail()
    {
        var s = Buffer(1.4);
        double[] notes = [67, 66, 65];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Midi(notes[i]);
            bool last = i == notes.Length - 1;
            double length = last ? 0.8 : 0.3;
            AddTone(s, i * 0.3, length,
                t => last ? f * Math.Pow(2, -t * 0.35) : f,
                p => 0.6 * Square(p) + 0.4 * Triangle(p),
                t => (1 - Math.Exp(-t / 0.03)) * (last ? Math.Exp(-t / 0.5) : 1) * (0.75 + 0.25 * Sine(t * 5)), 0.3);
        }
        LowPass(s, 2200);
        return Normalize(s, 0.8);
    }

    /// <summary>The classic two-step pickup blip.</summary>
    static float[] Coin()
    {
        var s = Buffer(0.3);
        AddTone(s, 0, 0.07, _ => Midi(83), Square, _ => 1, 0.25);
        AddTone(s, 0.07, 0.23, _ => Midi(88), Square, t => Math.Exp(-t / 0.08), 0.25);
        LowPass(s, 5000);
        return Normalize(s, 0.7);
    }

    /// <summary>A soft, short pop for interface buttons.</summary>
    static float[] ButtonPress()
    {
        var s = Buffer(0.09);
        AddTone(s, 0, 0.09, t => 900 - 4000 * t, Sine, t => Pluck(t, 0.001, 0.018), 0.8);
        return Normalize(s, 0.6);
    }

    /// <summary>
    /// A diesel idle that loops without a seam: every partial makes a whole number of cycles in the
    /// loop's length, and the firing pulses repeat exactly.
    /// </summary>
    static float[] EngineLoop()
    {
        const double length = 1.0;
        var s = Buffer(length);
        var noise = new Noise(37);
        const double firing = 36; // pulses per second: whole number, so the loop closes
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double p = t * firing;
            double pulse = Math.Pow(Math.Max(0, Sine(p)), 6);
            double body = 0.55 * Sine(p) + 0.3 * Sine(p * 2 + 0.3) + 0.15 * Sine(p * 3 + 0.7) + 0.08 * Sine(t * 3);
            s[i] = (float)(body * (0.6 + 0.4 * pulse) + noise.Next() * 0.08 * pulse);
        }
        // a gentle low-pass run twice over the loop, so the filter state matches at the seam too
        var twice = new float[s.Length * 2];
        s.CopyTo(twice, 0);
        s.CopyTo(twice, s.Length);
        LowPass(twice, 900);
        Array.Copy(twice, s.Length, s, 0, s.Length);
        return Normalize(s, 0.7);
    }

    /// <summary>A clean, short beep for the countdown.</summary>
    static float[] CountdownBeep()
    {
        var s = Buffer(0.18);
        AddTone(s, 0, 0.18, _ => 880, Sine, t => t < 0.01 ? t / 0.01 : Math.Exp(-(t - 0.01) / 0.08), 0.8);
        AddTone(s, 0, 0.18, _ => 1760, Sine, t => Math.Exp(-t / 0.04), 0.15);
        return Normalize(s, 0.7);
    }
}
