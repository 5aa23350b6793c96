/*
 * Plays real levels to check the three upgrades sold in the menu: coin bonus, health and vehicle
 * body. Each test seeds Settings inside the LevelFixture callback, runs the level to the point it
 * needs, then compares the stored keys with the live objects, so a purchase has to show in both.
 * Buying goes through simulated pointer clicks in one test and through a direct call to BuyVehicle
 * in another. WornBodies packs the visible bodies of each rig into one number, which most of the
 * vehicle checks rely on.
 */
using Game.Tests.Play;

namespace Game.Tests.Economy;

public class UpgradeTests
{
    public enum Upgrade { Bonus, Health, Vehicle }

    /// <summary>
    /// Single throws when no button or more than one matches. The parent name narrows the search to
    /// the upgrade row, so a button of the same name elsewhere is not picked up.
    /// </summary>
    static Button RowButton(string name) =>
        GameObject.FindObjectsOfType<Button>().Single(b => b.Name == name && b.Transform.Parent?.Name == UpgradesLayout.RowName);

    /// <summary>
    /// Moves the pointer first and steps once, so the press lands on a frame where the pointer is
    /// already over the button. The press is held for three steps and the release gets one more, so
    /// each click advances the game by five steps, which the timings after it include.
    /// </summary>
    static void Click(HeadlessHost host, Button button)
    {
        host.Input.SetPointer(((RectTransform)button.Transform).ScreenCenter);
        host.Step();
        host.Input.SetButton(0, true);
        host.Step(3);
        host.Input.SetButton(0, false);
        host.Step();
    }


    /// <summary>
    /// One number per rig: ten times the count of active bodies plus the index of the first active
    /// one. Body 1 alone gives 11, bodies 0 and 2 together give 20, and no body gives -1, so a
    /// wrong body and an extra body both fail the same comparison.
    /// </summary>
    static int[] WornBodies() =>
        GameObject.FindObjectsOfType<TruckBodies>(includeInactive: true)
            .Select(t => Array.FindIndex(t.bodies, b => b!.ActiveSelf) + 10 * t.bodies.Count(b => b!.ActiveSelf)).ToArray();

    [Theory]
    [InlineData(Upgrade.Bonus, "BuyBonus", 40)]
    [InlineData(Upgrade.Health, "BuyHealth", 50)]
    [InlineData(Upgrade.Vehicle, "BuyVehicle", 50)]
    public void One_coin_short_buys_nothing_and_the_exact_price_buys_one_step(Upgrade upgrade, string button, int price)
    {
        using var f = new LevelFixture(() =>
        {
            Settings.SetInt("Level", 2);
            Settings.SetInt("Coin", price - 1);
        });
        // A delegate and not a stored bool, because the message is read again after each click and
        // wait.
        var notEnough = () => f.Refs.coinsUnavailableText!.GameObject.ActiveSelf;
        f.Steps(30);
        // the menu is not up during the intro: its buttons take no touches
        Click(f.Host, RowButton(button));
        Assert.False(notEnough());
        Assert.True(f.RunToControl());
        f.Seconds(1.2); // the menu has faded in

        Click(f.Host, RowButton(button));
        Assert.True(notEnough());
        Assert.Equal("Not enough coins!", f.Refs.coinsUnavailableText!.Value);
        // the message shows under the buttons, clear of them
        var message = UiRects.OnScreen(f.Refs.coinsUnavailableText.RectTransform);
        Assert.All(GameObject.Find(UpgradesLayout.RowName)!.GetComponentsInChildren<Button>(),
            b => Assert.False(UiRects.OnScreen((RectTransform)b.Transform).Overlaps(message), b.Name + " is under the message"));
        Assert.Equal(price - 1, Settings.GetInt("Coin", -1));
        // Brackets the life of the message: still up 0.45 s after the click has returned, gone 0.1
        // s later. A change to the display time must stay inside that window or move both waits.
        f.Seconds(0.45);
        Assert.True(notEnough());
        f.Seconds(0.1);
        Assert.False(notEnough());

        // The missing coin brings the purse to exactly the price, so the purchase must leave 0.
        // This also shows that the refused click took nothing.
        CoinsManager.instance!.AddBonus(1);
        Click(f.Host, RowButton(button));
        Assert.False(notEnough());
        Assert.Equal(0, Settings.GetInt("Coin", -1));
        switch (upgrade)
        {
            case Upgrade.Bonus:
                // Each upgrade moves one step from its starting value: bonus 1 to 2, lives 3 to 4,
                // body index 0 to 1. The separate level counters all go from 1 to 2.
                Assert.Equal(2f, Settings.GetFloat("BuyBonus", 0f));
                Assert.Equal(2, Settings.GetInt("BonusLevel", 0));
                Assert.Equal(2f, GameObject.FindObjectOfType<BuyBonus>()!.GetBonus());
                break;
            case Upgrade.Health:
                Assert.Equal(4f, Settings.GetFloat("BuyHealth", 0f));
                Assert.Equal(2, Settings.GetInt("HealthLevel", 0));
                Assert.Equal(4, f.Player.playerHealth);
                Assert.Equal(4, f.Events.playerStartHealth);
                Assert.Equal(4, f.Refs.hearts.Length); // the bought life is seen
                Assert.All(f.Refs.hearts, h => Assert.True(h!.ActiveInHierarchy));
                break;
            case Upgrade.Vehicle:
                Assert.Equal(1, Settings.GetInt("BuyVehicle", -1));
                Assert.Equal(2, Settings.GetInt("VehicleLevel", 0));
                Assert.Equal([11], WornBodies());
                // Changing the body must not replace the truck object itself, or the camera would
                // follow something else.
                Assert.Same(f.Truck.Transform, CameraFollow.instance!.target);
                break;
        }
    }

    [Fact]
    public void A_first_start_stores_the_starting_values_and_the_lives_half_a_second_later()
    {
        using var f = LevelFixture.AtLevel(2);
        f.Steps(3);
        Assert.Equal(1f, Settings.GetFloat("BuyBonus", 0f));
        Assert.Equal(1, Settings.GetInt("BonusLevel", 0));
        Assert.Equal(1, Settings.GetInt("HealthLevel", 0));
        Assert.Equal(0, Settings.GetInt("BuyVehicle", -1));
        Assert.Equal(1, Settings.GetInt("VehicleLevel", 0));
        // Three steps in, the lives are not stored yet, and the missing key is what tells this
        // apart from a stored value. The other starting values are there by then.
        Assert.False(Settings.HasKey("BuyHealth"));
        f.Seconds(0.5);
        Assert.Equal(3f, Settings.GetFloat("BuyHealth", 0f));
        Assert.Equal(3, f.Player.playerHealth);
        Assert.Equal([10], WornBodies()); // body 0 of three, alone
    }

    [Theory]
    [InlineData(4.5f, 4)]  // halves go to the even number
    [InlineData(5.5f, 6)]
    [InlineData(12f, 12)]  // past ten hearts a second row
    public void The_stored_health_is_the_players_lives_at_every_start_with_a_heart_for_each(float stored, int lives)
    {
        using var f = new LevelFixture(() =>
        {
            Settings.SetInt("Level", 3);
            Settings.SetFloat("BuyHealth", stored);
        });
        Assert.True(f.RunToControl());
        Assert.Equal(lives, BuyHealth.instance!.GetHealth_FromPP());
        Assert.Equal(lives, f.Player.playerHealth);
        Assert.Equal(lives, f.Events.playerStartHealth);
        Assert.Equal(lives, f.Refs.hearts.Length);
        Assert.All(f.Refs.hearts, h => Assert.True(h!.ActiveSelf));
        // As many distinct positions as lives means no heart lies on top of another, which would
        // hide a life from the player.
        var positions = f.Refs.hearts.Select(h => ((RectTransform)h!.Transform).AnchoredPosition).ToArray();
        Assert.Equal(lives, positions.Distinct().Count());
        // The heart at index PerRow is the first of the second row, so it has to sit lower than
        // heart 0. Rows with PerRow hearts or fewer have no such index.
        if (lives > HeartsRow.PerRow) Assert.True(positions[HeartsRow.PerRow].Y < positions[0].Y);

        // Losing one life swaps the full heart at index 0 for the empty one at the same index, and
        // the level goes on.
        f.Events.LoseHealth();
        Assert.False(f.Refs.hearts[0]!.ActiveSelf);
        Assert.True(f.Refs.emptyHearts[0]!.ActiveSelf);
        Assert.Null(f.Failed);
    }

    [Theory]
    [InlineData(2, 0, 0, false)]
    [InlineData(2, 2, 2, false)]   // the last body: nothing bigger is sold
    [InlineData(2, 7, 2, true)]    // an index past the list (an old or edited file) is kept within it
    [InlineData(21, 1, 1, false)]  // both rigs wear the body
    public void The_stored_body_is_worn_alone_within_the_list_and_the_last_is_not_sold_past(int level, int stored, int worn, bool clamped)
    {
        using var f = new LevelFixture(() =>
        {
            Settings.SetInt("Level", level);
            Settings.SetInt("BuyVehicle", stored);
            // Enough for a body at 50, so a refusal on the last body cannot come from a lack of
            // coins.
            Settings.SetInt("Coin", 100);
        });
        using var log = EngineLog.Capture();
        Assert.True(f.RunToControl());
        var rigs = GameObject.FindObjectsOfType<TruckBodies>(includeInactive: true);
        Assert.Equal(level == 21 ? 2 : 1, rigs.Length);
        Assert.All(WornBodies(), w => Assert.Equal(10 + worn, w));
        Assert.Equal(clamped, log.Contains("outside the 3 bodies", LogLevel.Warning));
        // The corrected index is written back: a stored 7 reads as 2 afterwards.
        Assert.Equal(worn, Settings.GetInt("BuyVehicle", -1));

        // every other body goes off, the last one included, whatever was on before
        var buy = GameObject.FindObjectOfType<BuyVehicle>()!;
        // Switching everything on first would make WornBodies give 30, so SetPlayerVehicle has to
        // turn the others off and cannot pass by leaving them alone.
        foreach (var body in buy.allVehicles) body!.SetActive(true);
        buy.SetPlayerVehicle();
        Assert.All(WornBodies(), w => Assert.Equal(10 + worn, w));

        int coins = Settings.GetInt("Coin", -1); // with any picked up on the way in
        buy.Buyvehicle();
        bool last = worn == 2;
        // From body 1 the purchase costs 50 and leads to body 2, giving 12 per rig. From body 2
        // the coins, the level and the body all stay. VehicleLevel reads 2 after one purchase
        // whichever body was stored, as it starts at 1 here and is not worked out from the body
        // index.
        Assert.Equal(last ? coins : coins - 50, Settings.GetInt("Coin", -1));
        Assert.Equal(last ? 1 : 2, Settings.GetInt("VehicleLevel", 0));
        Assert.All(WornBodies(), w => Assert.Equal(10 + (last ? worn : worn + 1), w));
    }

    /// <summary>
    /// Both values are needed: the index selects the level through Settings, and the path selects
    /// the recording to play. They must name the same level.
    /// </summary>
    public static TheoryData<string, int> OneLevelPerTruck() => new()
    {
        { "levels/level_02", 2 },  // the plain truck
        { "levels/level_20", 20 }, // towed trailer
        { "levels/level_21", 21 }, // two rigs
        { "levels/level_22", 22 }, // the trailer that leaves its hitch
    };

    [Theory]
    [MemberData(nameof(OneLevelPerTruck))]
    public void The_recorded_solution_still_wins_in_the_biggest_body(string level, int index)
    {
        using var f = new LevelFixture(() =>
        {
            Settings.SetInt("Level", index);
            Settings.SetInt("BuyVehicle", 2);
        });
        f.Play(level);
        // The limit turns a solution that gets stuck into a failure with the level's name. The
        // result is read only after a further 3.5 s.
        Assert.True(f.RunUntil(() => f.Ended, 240), $"{level}: the level never ended");
        Assert.All(WornBodies(), w => Assert.Equal(12, w));
        f.Seconds(3.5);
        Assert.True(f.Won, $"{level}: lost with {f.Failed}");
    }
}
