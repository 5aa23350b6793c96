/*
 * Loads the skin catalogue from the packaged files, from small generated ones and from paths that
 * do not exist. The first test holds the shipped data to its rules, such as unique IDs, rising
 * play counts and adjoining meter spans. The second writes three sound files with one faulty entry
 * appended to one of them, and expects a single problem and an otherwise intact catalogue. The
 * loader reports faults through Problems instead of throwing, so the tests read that list.
 */
using static Game.Tests.Economy.SkinKit;

namespace Game.Tests.Economy;

/// <summary>The packaged skins, vehicles and tiers, and the loader's checks on faulty files.</summary>
public class SkinCatalogTests
{
    [Fact]
    public void The_shipped_data_loads_without_a_fault_and_every_reference_resolves()
    {
        using var t = new GameTestHost();
        var c = Shipped(t);
        Assert.Empty(c.Problems);
        var all = c.Entries.SelectMany(e => e.skins).ToList();
        // IDs must differ across both entries together, because references and gifts name a skin
        // by its ID alone, without its type.
        Assert.Equal(all.Count, all.Select(s => s.ID).Distinct().Count());
        // The order matters: the checks below take entry 0 as the colours and entry 1 as the
        // accessories.
        Assert.Equal([SkinType.TRUCK_COLOR, SkinType.ACCESORIES], c.Entries.Select(e => e.type));
        Assert.Equal("red", c.Entries[0].defaultSkin.data!.ID);
        Assert.True(c.Entries[0].defaultSkin.data!.isUnlocked()); // today's red is free
        Assert.All(all, s => Assert.NotEqual("", s.iconName));

        // Vehicle skins sit in the same entry as the paints; materialIsGlobal tells them apart,
        // being false for vehicles.
        var colours = c.Entries[0].skins.Where(s => s.materialIsGlobal).ToList();
        Assert.True(colours.Count >= 10);
        Assert.Contains(colours, s => s.value >= 1_000_000 && s.unlockMethod == UnlockMethod.COINS);
        Assert.Contains(colours, s => s.value is >= 1000 and < 1_000_000 && s.unlockMethod == UnlockMethod.COINS);
        Assert.Equal(2, colours.Count(s => s.unlockMethod == UnlockMethod.ADS));
        foreach (var m in new[] { UnlockMethod.ONBOARDING, UnlockMethod.IAP, UnlockMethod.DAILY_REWARD })
            Assert.Single(colours, s => s.unlockMethod == m);
        Assert.Contains(all, s => s.specialAbility != SpecialAbility.NONE);
        var accessories = c.Entries[1].skins;
        Assert.True(accessories.Count(s => s.isFlag) >= 3 && accessories.Count(s => s.isHat) >= 3);
        Assert.True(accessories.Count(s => !s.isFlag && !s.isHat) >= 2);

        Assert.True(c.Vehicles.Count >= 6);
        Assert.Equal(3, c.Vehicles[0].playsToFill);
        // Pairs each vehicle with the next one, so equal play counts fail as well as falling ones.
        Assert.True(c.Vehicles.Zip(c.Vehicles.Skip(1)).All(p => p.First.playsToFill < p.Second.playsToFill));
        Assert.Contains(c.Vehicles, v => v.ID == "TRACTOR");
        Assert.All(c.Vehicles, v => Assert.True(v.isSkin && v.skin.data is { isGift: true, materialIsGlobal: false } s && s.ID == v.ID));

        Assert.True(c.Tiers.Count >= 4);
        Assert.Equal(0, c.Tiers[0].playsNeeded);
        Assert.Equal("MOTHERTRUCKER", c.Tiers[^1].ID);
        // Together with the loop, this makes the tier spans cover 0 to 1 without gap or overlap.
        // Neighbouring ends are compared exactly, so the data must write the same number on both
        // sides.
        Assert.Equal(0f, c.Tiers[0].meterDTFrom);
        Assert.Equal(1f, c.Tiers[^1].meterDTTarget);
        for (int i = 0; i < c.Tiers.Count; i++)
        {
            Assert.NotEmpty(c.Tiers[i].gifts);
            Assert.All(c.Tiers[i].gifts, g => Assert.NotNull(g.data));
            if (i > 0) Assert.Equal(c.Tiers[i - 1].meterDTTarget, c.Tiers[i].meterDTFrom);
            if (i > 0) Assert.True(c.Tiers[i].playsNeeded > c.Tiers[i - 1].playsNeeded);
        }
        // the first tier's gifts are given at the first start
        Assert.All(c.Tiers[0].gifts, g => Assert.True(g.data!.isUnlocked()));
    }

    /// <summary>
    /// Each row names the file to spoil, the entry to append and a piece of the expected message.
    /// The index in the message is the entry's position: skins already holds red and TRUCK, so the
    /// extra one is skins[2], while vehicles and tiers hold one entry each, giving [1]. The row
    /// with "coins" shows that unlock methods are matched by case.
    /// </summary>
    [Theory]
    [InlineData("skins", """{ "ID": "blue", "icon": "swatch", "material": "#0000FF", "price": 5 }""", "entries[0] 'TRUCK_COLOR'.skins[2] 'blue': unknown field 'price'")]
    [InlineData("skins", """{ "ID": "red", "icon": "swatch", "material": "#0000FF" }""", "skins[2] 'red': the ID 'red' is used by another skin")]
    [InlineData("skins", """{ "ID": "blue", "icon": "swatch", "material": "blue" }""", "skins[2] 'blue': material")]
    [InlineData("skins", """{ "ID": "blue", "icon": "swatch", "material": "#0000FF", "unlockMethod": "coins" }""", "skins[2] 'blue': unlockMethod")]
    [InlineData("skins", """{ "ID": "blue", "material": "#0000FF" }""", "skins[2] 'blue': 'icon' is missing")]
    [InlineData("vehicles", """{ "ID": "VAN", "isSkin": true, "skin": "gone", "playsToFill": 3 }""", "vehicles[1] 'VAN': the skin 'gone' is not in the catalogue")]
    [InlineData("vehicles", """{ "ID": "VAN", "isSkin": true, "skin": "red", "playsToFill": 3 }""", "vehicles[1] 'VAN': the skin 'red' is not a vehicle's")]
    [InlineData("vehicles", """{ "ID": "VAN", "playsToFill": 0 }""", "vehicles[1] 'VAN': playsToFill 0")]
    [InlineData("tiers", """{ "ID": "T2", "playsNeeded": 3, "meterDTFrom": 0.5, "meterDTTarget": 1, "gifts": [ "gone" ] }""", "tiers[1] 'T2': the gift 'gone' is not in the catalogue")]
    [InlineData("tiers", """{ "ID": "T2", "playsNeeded": 3, "meterDTFrom": 0.5, "meterDTTarget": 1.5, "gifts": [ "red" ] }""", "tiers[1] 'T2': the meter span")]
    public void A_faulty_entry_is_named_by_file_and_entry_and_left_out_while_the_rest_loads(string file, string entry, string problem)
    {
        // A new GUID gives each row its own folder, so rows cannot read each other's files.
        var assets = Path.Combine(Path.GetTempPath(), "truckpark-game-tests", Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(assets, "test");
        Directory.CreateDirectory(folder);
        // The base skins satisfy the other two files: red is the default colour, and TRUCK is a
        // gift without a global material, as the vehicle and the first tier need. The appended
        // entry is thus the only fault.
        string Skins(string extra) => $$"""{ "entries": [ { "type": "TRUCK_COLOR", "defaultSkin": "red", "skins": [ { "ID": "red", "icon": "swatch", "material": "#FF0000" }, { "ID": "TRUCK", "icon": "swatch", "isGift": true, "materialIsGlobal": false }{{extra}} ] }, { "type": "ACCESORIES", "defaultSkin": "NONE", "skins": [] } ] }""";
        File.WriteAllText(Path.Combine(folder, "skins.json"), Skins(file == "skins" ? ", " + entry : ""));
        File.WriteAllText(Path.Combine(folder, "vehicles.json"), $$"""{ "vehicles": [ { "ID": "TRUCK", "isSkin": true, "skin": "TRUCK", "playsToFill": 3 }{{(file == "vehicles" ? ", " + entry : "")}} ] }""");
        File.WriteAllText(Path.Combine(folder, "tiers.json"), $$"""{ "tiers": [ { "ID": "T1", "playsNeeded": 0, "meterDTFrom": 0, "meterDTTarget": 0.5, "gifts": [ "TRUCK" ] }{{(file == "tiers" ? ", " + entry : "")}} ] }""");
        SkinCatalog c;
        using (new GameTestHost(o => o.AssetsPath = assets))
        {
            // Makes the resources see the temporary folder; the second refresh, after the
            // deletion, drops it again.
            Resources.Refresh();
            c = SkinCatalog.Load("test/skins", "test/vehicles", "test/tiers");
        }
        Directory.Delete(assets, true);
        Resources.Refresh();
        // Exactly one problem also proves that the faulty entry sets off no follow-up faults.
        var fault = Assert.Single(c.Problems);
        Assert.StartsWith($"test/{file}: ", fault);
        Assert.Contains(problem, fault);
        // In the duplicate row the first red stays and the later one is dropped.
        Assert.Equal(["red", "TRUCK"], c.Entries[0].skins.Select(s => s.ID));
        Assert.Single(c.Vehicles);
        Assert.Single(c.Tiers);
    }

    [Fact]
    public void Missing_files_give_empty_lists_and_both_entries_so_the_scene_still_runs()
    {
        using var t = new GameTestHost();
        var c = SkinCatalog.Load("nowhere/skins", "nowhere/vehicles", "nowhere/tiers");
        Assert.Equal(5, c.Problems.Count); // three files, and the two entries put in their place
        Assert.Equal([SkinType.TRUCK_COLOR, SkinType.ACCESORIES], c.Entries.Select(e => e.type));
        Assert.Empty(c.Vehicles);
        Assert.Empty(c.Tiers);
    }
}
