namespace Engine.Particles;

/// <summary>
/// The emission side of an emitter: time into the current cycle, the rate's fractional carry, and
/// which bursts fall into each step. Each instant belongs to exactly one step ([previous, now)), so
/// a burst fires once per cycle however the frames fall.
/// </summary>
struct EmissionClock
{
    public float Time;
    public bool Emitting;
    float carry;

    public void Start()
    {
        Time = 0f;
        carry = 0f;
        Emitting = true;
    }

    public void Stop() => Emitting = false;

    /// <summary>Advances by <paramref name="dt"/> and returns how many particles to emit now.</summary>
    public int Advance(float dt, float duration, bool looping, float rate, List<ParticleBurst>? bursts)
    {
        if (!Emitting || dt < 0f) return 0;
        if (duration <= 0f) duration = 0.0001f;
        int count = 0;
        float remaining = dt;
        // a long frame of a looping emitter may cross several cycle ends
        for (int guard = 0; guard < 64; guard++)
        {
            float start = Time;
            float end = Time + remaining;
            bool wraps = end >= duration;
            float stepEnd = wraps ? duration : end;
            count += Bursts(bursts, start, stepEnd, wraps);
            float span = stepEnd - start;
            if (rate > 0f && span > 0f)
            {
                carry += rate * span;
                int n = (int)carry;
                carry -= n;
                count += n;
            }
            if (!wraps)
            {
                Time = end;
                break;
            }
            remaining = end - duration;
            if (!looping)
            {
                Time = duration;
                Emitting = false;
                break;
            }
            Time = 0f;
            if (remaining <= 0f) break;
        }
        return count;
    }

    static int Bursts(List<ParticleBurst>? bursts, float start, float end, bool includeEnd)
    {
        if (bursts is null) return 0;
        int n = 0;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.Count <= 0) continue;
            if (b.Time >= start && (b.Time < end || (includeEnd && b.Time <= end && start < end))) n += b.Count;
        }
        return n;
    }
}
