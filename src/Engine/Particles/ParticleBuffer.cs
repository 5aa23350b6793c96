namespace Engine.Particles;

/// <summary>The particle array both emitters keep, sized to their cap.</summary>
static class ParticleBuffer
{
    /// <summary>Resizes the buffer to the cap (at least one), keeping as many live particles as still fit.</summary>
    public static void Fit<T>(ref T[] particles, ref int count, int maxParticles) where T : struct
    {
        int cap = Math.Max(1, maxParticles);
        if (particles.Length == cap) return;
        var resized = new T[cap];
        Array.Copy(particles, resized, Math.Min(count, cap));
        count = Math.Min(count, cap);
        particles = resized;
    }
}
