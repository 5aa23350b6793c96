/*
 * Tests the coin flights, the push on freed cargo and the particle bursts without loading a level.
 * Fx builds a small canvas with the targets and a pool of hidden coin images, and the tests then
 * step the host frame by frame. Two clocks matter: the waits between coins follow game time, while
 * the flights themselves go on when the time scale is 0. The field i of FXManager is the index of
 * the pool image used last, so it also tells how many coins have been sent while the pool has not
 * wrapped.
 */
using System.Numerics;

namespace Game.Tests;

public class EffectsTests
{
    static RectTransform Rect(string name, Transform parent, Vector2 position) => UIFactory.Rect(name, parent, position, new Vector2(60, 60));

    static FXManager Fx(int images)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var hud = Rect("Hud", canvas.Transform, Vector2.Zero);
        var fx = new GameObject("FX").AddComponent<FXManager>();
        fx.coinsTarget = Rect("CoinCounter", hud, new Vector2(400, 800));
        fx.uicoin = Rect("CoinIcon", hud, new Vector2(350, 800));
        fx.levelEndCoinsTarget = Rect("LevelEndTarget", hud, new Vector2(0, 600));
        // Placed inside a Row so that its grandparent is the Hud, the same parent the target has.
        // The payout test relies on this nesting.
        fx.uiLevelEndCoinPOsition = Rect("LevelEndStart", Rect("Row", hud, Vector2.Zero), new Vector2(0, -300));
        fx.coinImages = new RectTransform[images];
        for (int i = 0; i < images; i++)
        {
            fx.coinImages[i] = Rect("Coin" + i, hud, Vector2.Zero);
            // Images start hidden, so an active one means a coin in flight.
            fx.coinImages[i].GameObject.SetActive(false);
        }
        return fx;
    }

    [Fact]
    public void Coin_images_are_taken_in_turn_starting_after_the_last_used()
    {
        using var t = new GameTestHost();
        var fx = Fx(5);
        var used = new List<int>();
        for (int n = 0; n < 6; n++)
        {
            fx.ShowCoins(fx.uiLevelEndCoinPOsition!);
            used.Add(fx.i);
        }
        // The index advances before it is used and wraps at the pool size: from 0 the five images
        // go 1, 2, 3, 4, 0, and the sixth coin takes 1 again.
        Assert.Equal([1, 2, 3, 4, 0, 1], used);
    }

    [Fact]
    public void A_level_end_payout_sends_three_coins_that_fly_on_real_time_and_punch_the_icon()
    {
        using var t = new GameTestHost();
        var fx = Fx(5);
        var start = fx.uiLevelEndCoinPOsition!;
        fx.transferCoinFromEnemyToCanvas(start);
        t.Step(20); // 0.33 s of game time: the three waits of 0.1 s are over
        var flying = fx.coinImages.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, flying.Count);
        Assert.All(flying, c => Assert.Same(start.Parent!.Parent, c.Parent)); // hung below the start's grandparent

        // The time is frozen only after all three coins have left, as their waits would stop with
        // it. The 70 steps then give the flights more than a second of real time.
        Time.TimeScale = 0f; // a paused game: the flights go on
        t.Step(70);
        Assert.All(fx.coinImages, c => Assert.False(c.GameObject.ActiveSelf));
        // Image 1 was the first one taken. Coin and target share the Hud as parent, so their
        // anchored positions can be compared directly.
        Assert.Equal(new Vector2(0, 600), fx.coinImages[1].AnchoredPosition);
        Assert.True(fx.IconPunching); // the counter icon is punched
    }

    [Fact]
    public void The_waits_between_pickup_coins_run_on_game_time()
    {
        using var t = new GameTestHost();
        var fx = Fx(8);
        fx.numberOfCoins = 4;
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 5, -10);
        var coin = new GameObject("Coin");
        fx.TransferCoinFromEnemyToCanvas(coin);
        Time.TimeScale = 0f;
        t.Step(60);
        // Nothing shows after 60 frozen steps, so even the first coin waits on game time before it
        // appears.
        Assert.All(fx.coinImages, c => Assert.False(c.GameObject.ActiveSelf));
        Time.TimeScale = 1f;
        t.Step(30);
        // Starting from index 0, four coins end at 4. The pool of 8 is larger than that, so the
        // index has not wrapped.
        Assert.Equal(4, fx.i);
    }

    [Fact]
    public void Pickups_coins_their_flights_and_the_icon_punch_allocate_nothing_once_warm()
    {
        using var t = new GameTestHost();
        var fx = Fx(8);
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Camera>();
        var coin = new GameObject("Coin");
        fx.TransferCoinFromEnemyToCanvas(coin);
        // The first pickup may allocate what later ones reuse, so it must finish completely before
        // the measuring starts.
        t.Step(120); // the first pickup's coins have flown and punched the icon

        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.TransferCoinFromEnemyToCanvas(coin);
        fx.TransferCoinFromEnemyToCanvas(coin); // a second one while the first still sends
        for (int frame = 0; frame < 120; frame++)
        {
            t.Step();
            // Proves that the icon punch falls inside the measured frames and is not simply
            // missing from the count.
            if (frame == 60) Assert.True(fx.IconPunching);
        }
        // Compared before Assert.All runs, since the allocations of the check itself would
        // otherwise be counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(fx.coinImages, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_freed_box_is_pushed_for_three_seconds_then_loses_its_body_but_keeps_its_collider()
    {
        using var t = new GameTestHost();
        var ground = new GameObject("Ground").AddComponent<GroundArea>();
        ground.Size = new Vector2(500, 500);
        new GameObject("Thresholds").AddComponent<VehicleParkingThresholdManager>().boxEffectPower = 50f;
        var box = new GameObject("Cargo");
        var effect = box.AddComponent<CollisionEffect>();
        t.Step();
        // The push strength comes from the threshold manager, which therefore has to exist before
        // the box takes its first step.
        Assert.Equal(50f, effect.forceEffect);
        Assert.Equal(3f, effect.dragHere);

        effect.EnableIt();
        effect.EnableIt(); // once only
        // A second call must not add another body.
        Assert.Single(box.GetComponents<Rigidbody>());
        t.Step(30);
        Assert.NotEqual(Vector3.Zero, box.GetComponent<Rigidbody>()!.Velocity);
        // With the 30 steps before it, this makes about 3.5 s, safely past the three seconds of
        // pushing.
        t.Host.RunSeconds(3);
        Assert.Null(box.GetComponent<Rigidbody>());
        // The collider stays, so the box can still be hit once it is no longer simulated as a
        // body.
        Assert.NotNull(box.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Bursts_play_where_they_are_asked_for()
    {
        using var t = new GameTestHost();
        var fx = Fx(1);
        fx.playerHit = new GameObject("Hit").AddComponent<ParticleEmitter>();
        fx.confetti = new GameObject("Confetti").AddComponent<ParticleEmitter>();
        fx.PlayPlayerHitParticles(new Vector3(1, 2, 3));
        var target = new GameObject("Truck");
        target.Transform.Position = new Vector3(5, 0, 5);
        fx.PlayConfettiParticles(target);
        Assert.True(fx.playerHit.IsPlaying);
        Assert.Equal(new Vector3(1, 2, 3), fx.playerHit.Transform.Position);
        // Confetti starts one unit above its target: a truck at height 0 gives 1. The hit burst
        // uses its point unchanged.
        Assert.Equal(new Vector3(5, 1, 5), fx.confetti.Transform.Position);
        Assert.Same(fx, FXManager.instance);
    }
}
