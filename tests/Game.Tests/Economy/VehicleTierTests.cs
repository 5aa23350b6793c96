/*
 * Covers the progress that plays and level advances build up: vehicles that fill one after
 * another, tiers that unlock and hand out gifts, and the check in UILevelComplete that reads both.
 * The helpers Vehicles and Tiers write the stored progress first and then create the manager with
 * its list, so the manager starts on the seeded state. Level advances are simulated by raising the
 * LevelManager event directly, with no level played.
 */
using static Game.Tests.Economy.SkinKit;
using Tier = Game.Economy.TierManager.Tier;
using VehicleUnlock = Game.Economy.VehicleUnlockManager.VehicleUnlock;

namespace Game.Tests.Economy;

/// <summary>Vehicles earned by plays, tiers by level advances, and the level-end route that reads both.</summary>
public class VehicleTierTests
{
    static VehicleUnlockManager Vehicles(GameTestHost t, params (string Id, int Plays, int Stored)[] list)
    {
        foreach (var v in list) Settings.SetInt(v.Id + ".currentplays", v.Stored);
        return Manager<VehicleUnlockManager>(t, m => m.vehicles = list.Select(v => new VehicleUnlock { ID = v.Id, playsToFill = v.Plays }).ToList());
    }

    /// <summary>
    /// Zero plays and locked tiers write no key at all, so those cases also exercise the defaults
    /// for missing settings.
    /// </summary>
    static TierManager Tiers(GameTestHost t, params (string Id, int Needed, int Plays, bool Unlocked)[] list)
    {
        foreach (var x in list)
        {
            if (x.Plays > 0) Settings.SetInt(x.Id + ".Plays", x.Plays);
            if (x.Unlocked) Settings.SetInt(x.Id + ".unlocked", 1);
        }
        return Manager<TierManager>(t, m => m.tiers = list.Select(x => new Tier { ID = x.Id, playsNeeded = x.Needed }).ToList());
    }

    [Fact]
    public void Vehicles_fill_in_order_and_a_full_one_passes_plays_on()
    {
        using var t = new GameTestHost();
        Vehicles(t, ("A", 3, 4), ("B", 5, 0), ("C", 7, 0));
        var a = VehicleUnlockManager.GetData("A")!;
        // Progress is not capped at 1: 4 plays of 3 needed give 1.333, and the vehicle counts as
        // unlocked.
        Assert.Equal(4f / 3f, a.unlockDT, 5);
        Assert.True(a.isUnlocked);
        var next = VehicleUnlockManager.GetNextVehicle()!;
        Assert.Equal("B", next.ID);
        // Adding to currentPlays writes through to Settings. B reaches 5 of 5, so the next vehicle
        // moves on to C.
        next.currentPlays += 5;
        Assert.Equal(5, Settings.GetInt("B.currentplays"));
        Assert.Equal("C", VehicleUnlockManager.GetNextVehicle()!.ID);
        // Written straight to Settings, past the manager, so GetNextVehicle must read the stored
        // value afresh. With every vehicle full, the answer is null.
        Settings.SetInt("C.currentplays", 7);
        Assert.Null(VehicleUnlockManager.GetNextVehicle());
        Assert.Null(VehicleUnlockManager.GetData("D"));
    }

    public enum Ask { Current, Next, Previous }

    [Theory]
    // one word a tier: plays needed, then "U" unlocked or "-" locked
    [InlineData("0U 5- 9-", Ask.Current, 0)]
    [InlineData("0U 5- 9-", Ask.Next, 1)]
    [InlineData("0U 5- 9-", Ask.Previous, -1)]    // the current tier is the first
    [InlineData("0U 5- 9U", Ask.Current, 2)]      // unlocked out of order: the last unlocked
    [InlineData("0U 5- 9U", Ask.Previous, 1)]
    [InlineData("0U 5U 9U", Ask.Next, -1)]
    [InlineData("5- 9-", Ask.Current, -1)]
    [InlineData("5- 9-", Ask.Previous, -1)]
    public void Current_next_and_previous_tier(string tiers, Ask ask, int expected)
    {
        using var t = new GameTestHost();
        // The last character is the lock and the rest is the number: "5-" as the second word
        // becomes T1, 5 plays needed, locked.
        var list = tiers.Split(' ').Select((s, i) => ("T" + i, int.Parse(s[..^1]), 0, s[^1] == 'U')).ToArray();
        var m = Tiers(t, list);
        var got = ask switch
        {
            Ask.Current => TierManager.GetCurrentTier(),
            Ask.Next => TierManager.GetNextTier(),
            _ => TierManager.GetPreviousTier(),
        };
        // An expected -1 stands for null, meaning there is no such tier.
        Assert.Equal(expected < 0 ? null : m.tiers[expected], got);
        Assert.Equal(list.Select(s => s.Item1), m.tiers.Select(x => x.ID)); // the order stays
    }

    [Fact]
    public void A_first_tier_of_no_plays_unlocks_with_its_gifts_and_locked_tiers_hide_theirs()
    {
        using var t = new GameTestHost();
        var starter = Accessory("starter", gift: true);
        var later = Colour("later"); // not a gift in the catalogue: a locked tier makes it one
        // Set on purpose, so that the manager has to clear it: a gift of a locked tier must not
        // count as given.
        later.hasBeenGifted = true;
        Catalogue(t, [Colour("red"), later], [starter]);
        var m = Manager<TierManager>(t, x => x.tiers =
        [
            new Tier { ID = "FIRST", playsNeeded = 0, gifts = [new("starter")] },
            new Tier { ID = "SECOND", playsNeeded = 2, gifts = [new("later")] },
        ]);
        Assert.True(m.tiers[0].isUnlocked);
        Assert.True(starter.isUnlocked() && starter.hasBeenGifted);
        Assert.True(later.isGift);
        Assert.False(later.hasBeenGifted);
        Assert.False(later.isUnlocked());
        Assert.Equal(0f, m.tiers[1].progressDT());
    }

    [Fact]
    public void Each_level_advance_plays_the_first_locked_tier_only_even_past_full()
    {
        using var t = new GameTestHost();
        // FIRST needs no plays and unlocks by itself, which makes SECOND the first locked tier.
        var m = Tiers(t, ("FIRST", 0, 0, false), ("SECOND", 2, 0, false), ("THIRD", 3, 0, false));
        for (int i = 0; i < 3; i++) TierManagerAdvance();
        // All three advances go to SECOND although it needs only 2, giving 3 / 2 = 1.5. Being full
        // does not unlock it here; only UnlockTier lets the plays move on to THIRD.
        Assert.Equal(3, m.tiers[1].plays);
        Assert.Equal(1.5f, m.tiers[1].progressDT());
        Assert.Equal(0, m.tiers[2].plays);
        m.tiers[1].UnlockTier();
        TierManagerAdvance();
        Assert.Equal(1, m.tiers[2].plays);
        Assert.Equal(0, m.tiers[0].plays);

        EngineObject.DestroyImmediate(m.GameObject);
        TierManagerAdvance(); // a destroyed manager no longer listens
        // Read from Settings because the manager is gone. A handler still attached would have made
        // it 2.
        Assert.Equal(1, Settings.GetInt("THIRD.Plays"));
    }

    static void TierManagerAdvance()
    {
        // the level manager raises its progress event when the stored level advances
        var raise = typeof(LevelManager).GetField(nameof(LevelManager.onProgressLevel), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Action)raise.GetValue(null)!)();
    }

    [Theory]
    // the last tier, its plays of 4 needed, vehicles left, whether a tier is unlocked at all
    [InlineData("MOTHERTRUCKER", 4, false, true, true)]
    [InlineData("MOTHERTRUCKER", 5, false, true, true)]   // more than full
    [InlineData("MOTHERTRUCKER", 3, false, true, false)]  // not yet full
    [InlineData("MOTHERTRUCKER", 4, true, true, false)]   // a vehicle is left
    [InlineData("HAULER", 4, false, true, false)]         // not the last tier
    [InlineData("MOTHERTRUCKER", 4, false, false, false)] // no tier unlocked: the last tier is not complete
    public void The_unlock_progress_is_skipped_only_for_a_full_last_tier_with_no_vehicle_left(string current, int plays, bool vehicleLeft, bool anyUnlocked, bool skipped)
    {
        using var t = new GameTestHost();
        // V needs 3 plays: a stored 3 fills it and leaves no vehicle, a stored 1 keeps it waiting.
        Vehicles(t, ("V", 3, vehicleLeft ? 1 : 3));
        Tiers(t, ("ROOKIE", 1, 1, false), (current, 4, plays, false));
        if (anyUnlocked) Settings.SetInt(current + ".unlocked", 1);
        Assert.Equal(skipped, UILevelComplete.LastTierCompleteWithNoVehicleLeft());
    }
}
