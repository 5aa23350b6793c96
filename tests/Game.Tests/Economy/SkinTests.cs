/*
 * Covers how a skin's state is stored, how references find their skin and what applying a skin
 * changes. The flags live in Settings under keys built from the skin's ID and, for some, its type,
 * so tests seed or read that store directly once a GameTestHost is open. SkinKit makes the skins
 * and wakes a SkinManager around them; SkinManager_Shop adds a shop where one is needed. A skin is
 * applied through UIShop.RefreshSkinStates or Skin.ForceSkinActive, and either way
 * ShopManager.onChangeSkin announces it.
 */
using static Game.Tests.Economy.SkinKit;
using Skin = Game.Economy.SkinManager.Skin;
using SkinReference = Game.Economy.SkinManager.SkinReference;

namespace Game.Tests.Economy;

/// <summary>The stored keys of a skin, references by ID, the catalogue's lookups and the step that puts a skin to use.</summary>
public class SkinTests
{
    /// <summary>
    /// Lets a theory row name the property to set; the switch in the test turns it into the
    /// matching write.
    /// </summary>
    public enum Flag { Unlocked, Active, Gifted, AdsWatched, Clicked }

    /// <summary>
    /// The unlocked and clicked keys carry the type; the active, gifted and ads-watched keys use
    /// the ID alone, so skins of different types with one ID share those three. The ID goes in
    /// unchanged, so "skin.x" gives "ACCESORIES.skin.skin.x.isUnlocked". Players' saves are read by
    /// these exact texts, so altering one loses the state stored under it.
    /// </summary>
    [Theory]
    [InlineData(SkinType.ACCESORIES, "skin.x", Flag.Unlocked, "ACCESORIES.skin.skin.x.isUnlocked")]
    [InlineData(SkinType.TRUCK_COLOR, "red", Flag.Unlocked, "TRUCK_COLOR.skin.red.isUnlocked")]
    [InlineData(SkinType.TRUCK_COLOR, "blue", Flag.Clicked, "TRUCK_COLORblue.hasBeenClicked")]
    [InlineData(SkinType.ACCESORIES, "flag1", Flag.Clicked, "ACCESORIESflag1.hasBeenClicked")]
    [InlineData(SkinType.ACCESORIES, "flag1", Flag.Active, "flag1.isActive")]
    [InlineData(SkinType.TRUCK_COLOR, "flag1", Flag.Gifted, "flag1.gifted")]
    [InlineData(SkinType.TRUCK_COLOR, "pink", Flag.AdsWatched, "ADSWATCHED.pink")]
    public void Each_flag_is_stored_under_its_key(SkinType type, string id, Flag flag, string key)
    {
        using var t = new GameTestHost();
        var s = new Skin { ID = id, skinType = type };
        switch (flag)
        {
            case Flag.Unlocked: s.UnlockSkin(); break;
            case Flag.Active: s.isActive = true; break;
            case Flag.Gifted: s.hasBeenGifted = true; break;
            case Flag.AdsWatched: s.adsWatched = 1; break;
            case Flag.Clicked: s.hasBeenClicked = true; break;
        }
        // The default of -1 makes a missing key fail here instead of passing for a stored zero.
        Assert.Equal(1, Settings.GetInt(key, -1));
        var keys = new[] { s.UnlockedKey, s.ActiveKey, s.GiftedKey, s.AdsWatchedKey, s.ClickedKey };
        // Of the skin's five keys only the one written may exist, so no setter touches another
        // flag.
        Assert.Single(keys, k => Settings.HasKey(k));
    }

    /// <summary>
    /// All three conditions are needed: a value of 0, the COINS method and no gift. The rows break
    /// them one at a time.
    /// </summary>
    [Theory]
    [InlineData(0, UnlockMethod.COINS, false, true)]   // free: owned without a key
    [InlineData(0, UnlockMethod.COINS, true, false)]   // the same as a gift is not
    [InlineData(0, UnlockMethod.ADS, false, false)]
    [InlineData(0, UnlockMethod.ONBOARDING, false, false)]
    [InlineData(10, UnlockMethod.COINS, false, false)]
    public void Only_a_free_coin_skin_that_is_no_gift_is_owned_without_a_stored_key(int value, UnlockMethod method, bool gift, bool unlocked)
    {
        using var t = new GameTestHost();
        var s = Colour("c", value, gift, method: method);
        Assert.Equal(unlocked, s.isUnlocked());
        // Once the key is stored it decides alone, whatever the price, method or gift mark.
        s.UnlockSkin();
        Assert.True(s.isUnlocked());
    }

    [Fact]
    public void Without_a_stored_key_a_gift_reads_not_gifted_and_any_other_skin_gifted_and_only_gifts_can_be_given()
    {
        using var t = new GameTestHost();
        var gift = Colour("g", gift: true);
        var other = Accessory("o");
        Assert.False(Settings.HasKey("g.gifted"));
        Assert.False(gift.hasBeenGifted);
        Assert.True(other.hasBeenGifted);

        // Gifting a skin that is no gift does nothing, although hasBeenGifted already reads true
        // for it. The accessory costs 100, so the free-skin rule cannot make it look unlocked.
        other.GiftSkin();
        Assert.False(other.isUnlocked());
        Assert.False(Settings.HasKey("o.gifted"));
        gift.GiftSkin();
        Assert.True(gift.hasBeenGifted);
        Assert.True(gift.isUnlocked());
    }

    [Fact]
    public void References_compare_by_id_with_texts_and_absent_operands()
    {
        SkinReference a = new("red"), b = new("red"), c = new("blue");
        // Typed variables are used because a bare null would not tell the compiler which operand
        // type is meant.
        SkinReference? none = null, alsoNone = null;
        string? noText = null;
        var cases = new (bool Actual, bool Expected, string What)[]
        {
            (a == b, true, "two references of one id"),
            (a != c, true, "two ids"),
            (a == "red", true, "reference and its id"),
            ("red" == a, true, "text and reference"),
            (a == "Red", false, "ids are ordinal"),
            (none == alsoNone, true, "two absent references"),
            (none == a, false, "absent and present"),
            (a == none, false, "present and absent"),
            (a == noText, false, "reference and absent text"),
            (none == noText, true, "absent reference and absent text"),
            (a.Equals((object)"red"), true, "Equals with a text"),
            (a.Equals(42), false, "Equals with anything else"),
            (a.GetHashCode() == "red".GetHashCode(StringComparison.Ordinal), true, "hash of the id"),
        };
        // The text of each case becomes the failure message, so a failing comparison can be told
        // from the others.
        foreach (var (actual, expected, what) in cases) Assert.True(actual == expected, what);
    }

    [Fact]
    public void An_empty_reference_reads_NONE_a_miss_is_looked_up_again_and_an_id_in_both_entries_gives_entry_1()
    {
        using var t = new GameTestHost();
        var empty = new SkinReference("");
        Assert.Null(empty.data);
        Assert.Equal("NONE", empty.id);
        Assert.Equal("NONE", new SkinReference().id);

        var late = new SkinReference("twin");
        // The miss is not remembered, so a reference made before the catalogue wakes still finds
        // its skin later.
        Assert.Null(late.data); // no catalogue yet
        var colour = Colour("twin");
        var accessory = Accessory("twin");
        Catalogue(t, [Colour("red"), colour], [accessory]);
        Assert.Same(accessory, late.data);
        Assert.Same(accessory, SkinManager.GetData("twin"));
        // The colour is hidden from lookups by ID and is reached only through its own entry. Both
        // colours unlock by COINS, so sorting keeps it second.
        Assert.Same(colour, SkinManager.GetSkinnedObject(SkinType.TRUCK_COLOR)!.skins[1]);
        Assert.Null(SkinManager.GetData("nobody"));
    }

    [Fact]
    public void Waking_sorts_each_entry_by_unlock_method_keeping_the_authored_order_and_starting_hides_unearned_accessory_gifts()
    {
        using var t = new GameTestHost();
        // The flags are written before Catalogue runs, because starting the manager is what reads
        // and corrects them.
        var earned = Accessory("earned", gift: true);
        earned.UnlockSkin();
        earned.hasBeenGifted = true;
        var pending = Accessory("pending", gift: true);
        pending.hasBeenGifted = true; // from an earlier run, but never unlocked
        var colourGift = Colour("colourGift", gift: true);
        colourGift.hasBeenGifted = true;
        var m = Catalogue(t,
            [Colour("a", method: UnlockMethod.ADS), Colour("b"), Colour("c", method: UnlockMethod.IAP), Colour("d", method: UnlockMethod.ADS), Colour("e"), colourGift],
            [earned, pending]);
        // The order is COINS, then ADS, then IAP, and ties keep their authored place: b, e and
        // colourGift, then a and d, then c.
        Assert.Equal(["b", "e", "colourGift", "a", "d", "c"], m.skinnedObjects[0].skins.Select(s => s.ID));
        Assert.True(earned.hasBeenGifted);
        // An accessory gift marked as gifted but not unlocked is set back at the start; earned has
        // both and keeps its mark.
        Assert.False(pending.hasBeenGifted);
        Assert.True(colourGift.hasBeenGifted); // entry 0 is left alone
    }

    [Fact]
    public void The_active_skin_of_a_type_is_the_stored_id_else_the_default()
    {
        using var t = new GameTestHost();
        var red = Colour("red");
        var blue = Colour("blue", 5);
        Catalogue(t, [red, blue], []);
        var colours = SkinManager.GetSkinnedObject(SkinType.TRUCK_COLOR)!;
        Assert.Same(red, colours.activeSkin);
        colours.activeSkin = blue;
        Assert.Equal("blue", Settings.GetString("TRUCK_COLOR_ActiveSkin"));
        Assert.Same(blue, colours.activeSkin);
        Settings.SetString("TRUCK_COLOR_ActiveSkin", "gone");
        // A stored ID that matches no skin gives null and not the default, so callers must be
        // ready for null.
        Assert.Null(colours.activeSkin);
    }

    /// <summary>
    /// The ways to apply a skin: the shop's own refresh, or ForceSkinActive with and without a shop
    /// in the scene.
    /// </summary>
    public enum Path { Shop, ForceWithShop, ForceWithoutShop }

    [Theory]
    [InlineData(Path.Shop, false, true)]
    [InlineData(Path.Shop, true, false)]            // the shop's unequip
    [InlineData(Path.ForceWithShop, false, true)]
    [InlineData(Path.ForceWithShop, true, true)]    // a grant never takes a worn accessory off
    [InlineData(Path.ForceWithoutShop, false, true)]
    [InlineData(Path.ForceWithoutShop, true, true)]
    public void Applying_a_flag_takes_off_the_other_flags_not_hats_and_only_the_shop_toggles(Path path, bool wornBefore, bool wornAfter)
    {
        using var t = new GameTestHost();
        var flag = Accessory("flag", flag: true);
        var otherFlag = Accessory("otherFlag", flag: true);
        var hat = Accessory("hat", hat: true);
        var horn = Accessory("horn");
        Catalogue(t, [Colour("red")], [flag, otherFlag, hat, horn]);
        foreach (var s in new[] { otherFlag, hat, horn }) s.isActive = true;
        flag.isActive = wornBefore;
        UIShop? shop = path == Path.ForceWithoutShop ? null : SkinManager_Shop(t);
        var applied = new List<string>();
        ShopManager.onChangeSkin += s => applied.Add(s.ID);

        if (path == Path.Shop)
        {
            // RefreshSkinStates takes no arguments and works on the shop's selection, so both
            // fields must be set first.
            shop!.currentSkin = flag;
            shop.selectedSkin = SkinManager.GetSkinnedObject(SkinType.ACCESORIES);
            shop.RefreshSkinStates();
        }
        else flag.ForceSkinActive();

        Assert.Equal(wornAfter, flag.isActive);
        Assert.False(otherFlag.isActive);
        Assert.True(hat.isActive);
        Assert.True(horn.isActive);
        // The ID is stored even when the shop has just taken the flag off: this key names the last
        // accessory applied, while isActive says whether it is worn.
        Assert.Equal("flag", Settings.GetString("ACCESORIES_ActiveSkin"));
        // One announcement is made, for the applied skin alone; taking off the other flag raises
        // none.
        Assert.Equal(["flag"], applied);
        if (shop is not null)
        {
            // On the forced path nothing here set these fields, so ForceSkinActive itself moved
            // the shop's selection to the granted skin and its entry.
            Assert.Same(flag, shop.currentSkin);
            Assert.Same(SkinManager.GetSkinnedObject(SkinType.ACCESORIES), shop.selectedSkin);
        }
    }

    [Fact]
    public void A_hat_takes_off_the_other_hats_and_a_colour_becomes_the_one_in_use()
    {
        using var t = new GameTestHost();
        var hat = Accessory("hat", hat: true);
        var cap = Accessory("cap", hat: true);
        var flag = Accessory("flag", flag: true);
        var blue = Colour("blue", 5);
        Catalogue(t, [Colour("red"), blue], [hat, cap, flag]);
        cap.isActive = flag.isActive = true;
        hat.ForceSkinActive();
        Assert.True(hat.isActive);
        Assert.False(cap.isActive);
        Assert.True(flag.isActive);
        // Blue costs 5 and was never unlocked, so ForceSkinActive does not check ownership;
        // callers must unlock first.
        blue.ForceSkinActive();
        Assert.Same(blue, SkinManager.GetSkinnedObject(SkinType.TRUCK_COLOR)!.activeSkin);
        Assert.False(blue.isActive); // colours are not worn, they are in use
    }

    static UIShop SkinManager_Shop(GameTestHost t)
    {
        var shop = new GameObject("Shop").AddComponent<UIShop>();
        // The step lets the shop register itself as the instance, which the forced path looks for.
        t.Step();
        Assert.Same(shop, UIShop.instance);
        return shop;
    }
}
