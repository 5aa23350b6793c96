/*
 * Runs TruckSkin on a model assembled in code and reads back which bodies, material slots and
 * accessories changed. Build wakes the catalogue and the vehicle manager, then a rig with two
 * TruckSkin components, one for colours and vehicles and one for accessories. Tests raise
 * ShopManager's change event or its display event, or call ForceSkinActive, and inspect the
 * returned Rig. Ownership and worn flags come from Settings, so whatever should hold at the start
 * must be written before Build.
 */
using static Game.Tests.Economy.SkinKit;
using Skin = Game.Economy.SkinManager.Skin;

namespace Game.Tests.Economy;

/// <summary>Skins on a small truck model: painted slots, a vehicle's body swapped in and out, worn and previewed accessories.</summary>
public class TruckSkinTests
{
    sealed class Rig
    {
        public required TruckSkin Colours, Accessories;
        public required MeshRenderer Paint;
        public required GameObject TruckBody, VanBody, Flag, Hat;
        public required MeshRenderer HatMesh;
        public required PlayerReferences Player;
    }

    static Rig Build(GameTestHost t, bool display = false)
    {
        // Red is free and so owned from the start; blue has a price and VAN is a gift, so both
        // stay locked until a test unlocks them.
        Skin[] colours = [Colour("red"), Colour("blue", 500), Colour("VAN", gift: true, global: false)];
        Catalogue(t, colours, [Accessory("flag", flag: true), Accessory("hat", hat: true)]);
        Manager<VehicleUnlockManager>(t, m => m.vehicles = [new() { ID = "VAN", isSkin = true, skin = new("VAN"), playsToFill = 3 }]);

        var root = new GameObject("Rig");
        // The root stays inactive during assembly, so the components wake only when their skinData
        // is complete.
        root.SetActive(false);
        var player = root.AddComponent<PlayerReferences>();
        var truckBody = new GameObject("TruckBody", root.Transform);
        var paint = new GameObject("Cab", truckBody.Transform).AddComponent<MeshRenderer>();
        // Slot 0 is glass and slot 1 the paint, matching materialIndex = 1 below.
        paint.SharedMaterials = [new Material("Glass", Color.White), new Material("Paint", Color.Gray)];
        var vanBody = new GameObject("VAN", root.Transform);
        vanBody.SetActive(false);
        var colour = new GameObject("Vehicles", root.Transform).AddComponent<TruckSkin>();
        colour.isDisplayModel = display;
        // The first entry names no skin and serves the global colours; the second is for VAN
        // alone. Their body lists mirror each other, so applying one undoes the other.
        colour.skinData =
        [
            new() { materialIndex = 1, meshes = [paint], isForGlobal = true, modelsToActivate = [truckBody], modelsToDeactivate = [vanBody] },
            new() { type = new("VAN"), modelsToDeactivate = [truckBody], modelsToActivate = [vanBody] },
        ];
        var flag = new GameObject("flag", root.Transform);
        var hat = new GameObject("hat", root.Transform);
        var hatMesh = hat.AddComponent<MeshRenderer>();
        var accessories = new GameObject("Accessories", root.Transform).AddComponent<TruckSkin>();
        accessories.skinType = SkinType.ACCESORIES;
        accessories.isDisplayModel = display;
        // The flag is only switched on and off; the hat's mesh also takes the skin's material.
        accessories.skinData =
        [
            new() { type = new("flag"), accesories = [flag] },
            new() { type = new("hat"), accesories = [hat], forceMaterialChange = true, meshes = [hatMesh] },
        ];
        root.SetActive(true);
        // Lets the components start and put on the stored skins before the rig is handed out.
        t.Step(2);
        return new Rig { Colours = colour, Accessories = accessories, Paint = paint, TruckBody = truckBody, VanBody = vanBody, Flag = flag, Hat = hat, HatMesh = hatMesh, Player = player };
    }

    /// <summary>
    /// Looks the skin up in the current catalogue, so it works only after Build; the null-forgiving
    /// mark assumes a known ID.
    /// </summary>
    static Skin S(string id) => SkinManager.GetData(id)!;

    [Fact]
    public void A_colour_paints_its_slot_a_locked_one_only_on_a_display_model_and_the_stored_one_goes_on_at_start()
    {
        using (var t = new GameTestHost())
        {
            Settings.SetString("TRUCK_COLOR_ActiveSkin", "blue");
            var rig = Build(t);
            // blue is stored but not owned: the truck keeps its paint
            Assert.Equal(Color.Gray, rig.Paint.GetSharedMaterial(1)!.Color);
            ShopManager.RaiseChangeSkin(S("red"));
            Assert.Same(S("red").material, rig.Paint.GetSharedMaterial(1));
            Assert.Equal("Glass", rig.Paint.GetSharedMaterial(0)!.Name); // the other slot is left alone
            // Blue is locked, so the change event leaves the red paint in place.
            ShopManager.RaiseChangeSkin(S("blue"));
            Assert.Same(S("red").material, rig.Paint.GetSharedMaterial(1));
            ShopManager.RaiseChangeSkinDisplay(S("blue")); // the truck is no display model
            Assert.Same(S("red").material, rig.Paint.GetSharedMaterial(1));
        }
        using (var t = new GameTestHost())
        {
            var display = Build(t, display: true);
            // Blue is still locked here, yet the preview paints it: a display model skips the
            // ownership check.
            ShopManager.RaiseChangeSkinDisplay(S("blue"));
            Assert.Same(S("blue").material, display.Paint.GetSharedMaterial(1));
        }
        using (var t = new GameTestHost())
        {
            Settings.SetString("TRUCK_COLOR_ActiveSkin", "blue");
            // The key is written by hand because the skin object does not exist until Build makes
            // it.
            Settings.SetInt("TRUCK_COLOR.skin.blue.isUnlocked", 1);
            var rig = Build(t);
            Assert.Same(S("blue").material, rig.Paint.GetSharedMaterial(1));
        }
    }

    [Fact]
    public void A_vehicle_swaps_the_body_once_owned_a_colour_swaps_it_back_and_the_player_type_follows()
    {
        using var t = new GameTestHost();
        var rig = Build(t);
        Assert.Equal("TRUCK", rig.Player.truckType.id);
        // Raises the event directly for a locked vehicle, which TruckSkin must ignore.
        ShopManager.RaiseChangeSkin(S("VAN"));
        Assert.True(rig.TruckBody.ActiveSelf); // not earned yet
        // Gifting also unlocks, so it has to come before the skin is applied, or the body would
        // not change.
        S("VAN").GiftSkin();
        S("VAN").ForceSkinActive();
        Assert.False(rig.TruckBody.ActiveSelf);
        Assert.True(rig.VanBody.ActiveSelf);
        Assert.Equal("VAN", rig.Player.truckType.id);
        Assert.Equal("VAN", Settings.GetString("TRUCK_COLOR_ActiveSkin"));

        S("blue").UnlockSkin();
        S("blue").ForceSkinActive();
        Assert.True(rig.TruckBody.ActiveSelf);
        Assert.False(rig.VanBody.ActiveSelf);
        Assert.Same(S("blue").material, rig.Paint.GetSharedMaterial(1));
        // A paint is no vehicle, so the player's type falls back to TRUCK along with the body.
        Assert.Equal("TRUCK", rig.Player.truckType.id);
    }

    [Fact]
    public void The_truck_wears_every_worn_accessory_and_a_display_model_previews_one_alone()
    {
        using (var t = new GameTestHost())
        {
            // The flag was never unlocked: at the start an accessory is shown by its isActive key
            // alone.
            Settings.SetInt("flag.isActive", 1);
            var rig = Build(t);
            Assert.True(rig.Flag.ActiveSelf);
            Assert.False(rig.Hat.ActiveSelf);
            Settings.SetInt("ACCESORIES.skin.hat.isUnlocked", 1);
            S("hat").ForceSkinActive();
            Assert.True(rig.Flag.ActiveSelf && rig.Hat.ActiveSelf);
            Assert.Same(S("hat").material, rig.HatMesh.GetSharedMaterial(0)); // its own colour, forced
            ShopManager.RaiseChangeSkinDisplay(S("flag"));
            Assert.True(rig.Hat.ActiveSelf); // the truck is no display model
        }
        using (var t = new GameTestHost())
        {
            // Both accessories are stored as worn, so a hidden flag proves that the preview shows
            // the chosen one and not the worn set.
            Settings.SetInt("flag.isActive", 1);
            Settings.SetInt("hat.isActive", 1);
            var display = Build(t, display: true);
            ShopManager.RaiseChangeSkinDisplay(S("hat"));
            Assert.False(display.Flag.ActiveSelf);
            Assert.True(display.Hat.ActiveSelf);
        }
    }
}
