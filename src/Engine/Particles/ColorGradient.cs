namespace Engine.Particles;

/// <summary>One colour of a gradient at a point of a particle's life (0 = born, 1 = dies).</summary>
public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color) { Time = time; Color = color; }
}

/// <summary>Colour over a particle's life: keys sorted by time, linear in between, held beyond the ends.</summary>
public sealed class ColorGradient
{
    public GradientKey[] Keys = [new(0f, Color.White), new(1f, Color.White)];

    public ColorGradient() { }

    public ColorGradient(params GradientKey[] keys)
    {
        Keys = keys.Length == 0 ? [new(0f, Color.White)] : keys;
        Array.Sort(Keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>From one colour to another.</summary>
    public static ColorGradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    /// <summary>Keeps the colour and fades it out towards the end of life.</summary>
    public static ColorGradient FadeOut(Color color) => Between(color, color.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            float k = span <= 0f ? 1f : (t - a.Time) / span;
            return TweenLerp.Color(a.Color, b.Color, k);
        }
        return keys[^1].Color;
    }
}
