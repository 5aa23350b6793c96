/*
 * Checks what happens when a system is created while a phase is running: Counting asks for
 * MadeLate from inside its own EarlyUpdate, and the counters show which phases each one took part
 * in.
 */
namespace Engine.Tests;

public class SystemPhaseTests
{
    sealed class Counting : EngineSystem
    {
        public int Early, Updates;
        public override int Order => 100;
        public override void EarlyUpdate()
        {
            Early++;
            World.Current.GetSystem<MadeLate>(); // a lazily made system that sorts in before this one
        }
        public override void Update() => Updates++;
    }

    sealed class MadeLate : EngineSystem
    {
        public int Early, Updates;
        /// <summary>
        /// Lower than Counting's 100, so MadeLate is inserted ahead of the system now running;
        /// Counting must still run once, not twice.
        /// </summary>
        public override int Order => -100;
        public override void EarlyUpdate() => Early++;
        public override void Update() => Updates++;
    }

    [Fact]
    public void A_system_made_during_a_phase_joins_from_the_next_and_runs_no_other_twice()
    {
        using var host = new TestHost();
        var counting = host.World.GetSystem<Counting>();
        host.Step();
        var late = host.World.GetSystem<MadeLate>();
        Assert.Equal((1, 1), (counting.Early, counting.Updates));
        Assert.Equal((0, 1), (late.Early, late.Updates));
        host.Step(2);
        Assert.Equal((3, 3), (counting.Early, counting.Updates));
        Assert.Equal((2, 3), (late.Early, late.Updates));
    }
}
