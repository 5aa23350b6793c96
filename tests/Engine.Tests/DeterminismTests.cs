/*
 * Plays one small scene twice and checks that both runs end in identical numbers. Run seeds the
 * random generator, builds twenty Wanderers, steps them at full and then at half time scale, and
 * returns their final state as a string together with the engine clock. Its host is disposed when
 * it returns, so the second run begins on a host of its own.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests;

public class DeterminismTests
{
    /// <summary>A little of everything that moves with time: updates, fixed steps, routines, delayed calls.</summary>
    sealed class Wanderer : Behaviour
    {
        public float Speed;
        public Vector3 Velocity;
        public int Hops, Pulses;

        public override void Start()
        {
            StartRoutine(Hop());
            InvokeRepeating(nameof(Pulse), 0.3f, 0.7f);
        }

        public override void Update()
        {
            Transform.Rotate(new Vector3(0, Speed * 40f * Time.DeltaTime, 0));
            Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
        }

        public override void FixedUpdate()
        {
            Velocity += new Vector3(0, -9.81f, 0) * Time.FixedDeltaTime;
            var p = Transform.Position + Velocity * Time.FixedDeltaTime;
            // A bounce keeps half the speed: falling at -4 the body is put back on height 0 and
            // leaves at +2.
            if (p.Y < 0) { p.Y = 0; Velocity = new Vector3(Velocity.X, -Velocity.Y * 0.5f, Velocity.Z); }
            Transform.Position = p;
        }

        void Pulse() => Pulses++;

        IEnumerator Hop()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.5f + Speed * 0.1f);
                Velocity += new Vector3(0, 4f, 0);
                Hops++;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }

    static (string Numbers, float Time) Run()
    {
        using var t = new TestHost();
        var random = new Random(1234);
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("W" + i);
            // X, Y, Z and then the speed are drawn in this order, so an extra draw shifts all
            // values after it.
            go.Transform.Position = new Vector3(random.Next(-10, 10), random.Next(0, 5), random.Next(-10, 10));
            go.AddComponent<Wanderer>().Speed = 0.5f + (float)random.NextDouble() * 3f;
        }
        t.Step(300);
        // The first 300 frames at 1/60 s add 5 s to the clock, the next 300 only 2.5 s.
        Time.TimeScale = 0.5f;
        t.Step(300);
        var numbers = string.Join(";", GameObject.FindObjectsOfType<Wanderer>().Select(w =>
        {
            var p = w.Transform.Position;
            var r = w.Transform.Rotation;
            // Raw float bits make the comparison exact; formatted decimals could hide a difference
            // in the last digits.
            return $"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)},{BitConverter.SingleToInt32Bits(r.Y)},{w.Hops},{w.Pulses}";
        }));
        return (numbers, Time.TimeSinceStart);
    }

    [Fact]
    public void Two_headless_runs_of_the_same_scene_give_the_same_numbers()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.Equal(5f + 2.5f, first.Time, 3);
        // Only the last two fields are counters; a height of exactly 0 legitimately prints as "0".
        Assert.All(first.Numbers.Split(';'), n => Assert.All(n.Split(',')[^2..], count => Assert.NotEqual("0", count))); // each hopped and pulsed
    }
}
