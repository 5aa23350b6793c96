/*
 * Checks the shipped rig templates against the skin catalogue, then plays levels with the vehicles
 * worn. The first test looks only at the structure of each cab: its skins, bodies and accessories.
 * The second takes its cases from LevelsAndVehicles, which pairs one level of each rig kind it
 * finds with every vehicle, and expects the recorded solution to win whichever is worn.
 */
using Game.Tests.Play;
using static Game.Tests.Economy.SkinKit;

namespace Game.Tests.Economy;

/// <summary>The shipped rigs wear every vehicle and accessory, and a vehicle drives a level of each rig kind as the truck does.</summary>
public class VehicleRigTests
{
    /// <summary>
    /// These paths load the templates and are also searched for in the level text, so they must
    /// match the spelling used there.
    /// </summary>
    static readonly string[] Rigs = ["vehicles/truck", "vehicles/truck_trailer", "vehicles/truck_trailer_rigs", "vehicles/truck_fake_trailer"];

    [Fact]
    public void Every_rig_has_a_colour_and_an_accessory_skin_on_each_cab_a_body_for_each_vehicle_and_every_accessory()
    {
        using var t = new GameTestHost();
        var c = Shipped(t);
        foreach (var path in Rigs)
        {
            var rig = Template.Load(path).Instantiate();
            t.Step();
            var cabs = rig.GetComponentsInChildren<VehicleController>(includeInactive: true);
            Assert.NotEmpty(cabs);
            foreach (var cab in cabs)
            {
                var skins = cab.GetComponentsInChildren<TruckSkin>(includeInactive: true);
                // Single with a condition fails on two matches as well as on none, so a cab with a
                // duplicated skin component is caught too.
                var colour = Assert.Single(skins, s => s.skinType == SkinType.TRUCK_COLOR);
                var accessories = Assert.Single(skins, s => s.skinType == SkinType.ACCESORIES);
                Assert.Contains(colour.skinData, s => s.isForGlobal && s.meshes.Count > 0);
                foreach (var v in c.Vehicles)
                {
                    var setup = Assert.Single(colour.skinData, s => s.type == v.skin.id);
                    var body = Assert.Single(setup.modelsToActivate);
                    Assert.True(body.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length > 3, $"{path}: {v.ID} has no body");
                    // A collider on a body would change how the truck hits things, and recorded
                    // solutions depend on every vehicle driving alike.
                    Assert.Empty(body.GetComponentsInChildren<Collider>(includeInactive: true)); // looks only
                }
                // Entry 1 of the catalogue is read as the accessories, so the order of the entries
                // matters here.
                foreach (var a in c.Entries[1].skins)
                    Assert.NotEmpty(Assert.Single(accessories.skinData, s => s.type == a.ID).accesories);
                Assert.Contains(accessories.skinData, s => s.forceMaterialChange && s.meshes.Count > 0);
            }
            EngineObject.DestroyImmediate(rig);
        }
    }

    public static TheoryData<string, int, string> LevelsAndVehicles()
    {
        var data = new TheoryData<string, int, string>();
        var catalog = LevelCatalog.Load();
        var vehicles = SkinCatalog.Load().Vehicles;
        // one level of each rig kind
        var seen = new HashSet<string>();
        for (int i = 1; i < catalog.LevelPaths.Length; i++)
        {
            var text = Resources.LoadText(catalog.LevelPaths[i]) ?? "";
            // The quotes are part of the search: vehicles/truck is the beginning of the other
            // three paths and would otherwise match their levels as well.
            var rig = Rigs.FirstOrDefault(r => text.Contains($"\"{r}\"", StringComparison.Ordinal));
            // The order of the conditions matters. seen.Add comes last, so a bonus level does not
            // use up the place of its rig and a later ordinary level can still stand for it.
            if (rig is null || LevelProgress.IsBonus(i) || !seen.Add(rig)) continue;
            foreach (var v in vehicles) data.Add(catalog.LevelPaths[i], i, v.ID);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndVehicles))]
    public void A_level_of_each_rig_kind_is_won_by_its_solution_with_each_vehicle_worn(string level, int index, string vehicle)
    {
        using var f = new LevelFixture(() =>
        {
            Settings.SetInt("Level", index);
            // The vehicle is seeded as unlocked and as the active skin, and the check on truckType
            // below confirms that it was really put on before the long run starts.
            Settings.SetInt($"TRUCK_COLOR.skin.{vehicle}.isUnlocked", 1);
            Settings.SetString("TRUCK_COLOR_ActiveSkin", vehicle);
        });
        var player = f.Play(level);
        f.Steps(2);
        Assert.Equal(vehicle, f.Player.truckType.id);
        var body = f.Truck.GetComponentsInChildren<VehicleBodies>()[0].bodies[vehicle];
        Assert.True(body.ActiveInHierarchy);
        Assert.True(f.RunUntil(() => f.Ended, 240), $"{level} as {vehicle}: the level never ended");
        f.Seconds(3.5);
        Assert.True(f.Failed is null, $"{level} as {vehicle}: lost with {f.Failed} after {player.Step} steps");
        Assert.True(f.Won, $"{level} as {vehicle}: no level-complete screen");
    }
}
