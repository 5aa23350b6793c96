/*
 * Drives the shop through its own buttons and methods, then checks the balance, the stored keys
 * and what is on screen. Scene stores the starting state through the fixture's callback; tests
 * then step, show the shop, pick a skin with Select and read the single visible context button
 * with Context. Video tests use LostLevel instead, because it also starts the ads, and Watch
 * carries one video from press to end. Shop and Skin look their objects up at each use, so they
 * stay usable after a reload, whereas a button held in a local must be fetched again.
 */
using Game.Tests.Play;
using Platform.Mediation;

namespace Game.Tests.Screens;

/// <summary>The shop on the gameplay scene: the context button, buying, videos, the arrows, opening and closing.</summary>
public class ShopTests
{
    /// <summary>
    /// The stored callback runs after the level is set, so it may replace that value as well.
    /// </summary>
    static LevelFixture Scene(Action? stored = null) => new(() =>
    {
        Settings.SetInt("Level", 2);
        stored?.Invoke();
    });

    static UIShop Shop => UIShop.instance!;

    static SkinManager.Skin Skin(string id) => SkinManager.GetData(id)!;

    /// <summary>
    /// Goes through the first set of the skin's type, so a test need not know which set holds the
    /// skin. It bypasses the tiles, so no click is involved.
    /// </summary>
    static void Select(string id)
    {
        var skin = Skin(id);
        Shop.SetShopSet(ShopManager.FirstSet(skin.skinType)!, skin);
    }

    /// <summary>The context button shown, its text and whether it takes a click; "" when none is shown.</summary>
    static (string Button, string Text, bool Clickable) Context()
    {
        // Visibility is judged in the hierarchy, so a button under a hidden parent does not count.
        // A missing button makes the filter throw instead of passing as hidden.
        var shown = new (string, Button?)[]
        {
            ("buy", Shop.buyButton), ("ad", Shop.adButton?.button), ("owned", Shop.ownedButton), ("iap", Shop.IAPButton), ("daily", Shop.dailyRewardButton),
        }.Where(b => b.Item2!.GameObject.ActiveInHierarchy).ToList();
        if (shown.Count == 0) return ("", "", false);
        // Two context buttons showing together is a failure, not a matter of which comes first.
        Assert.Single(shown);
        var (name, button) = shown[0];
        return (name, button!.GetComponentInChildren<Text>()!.Value, button.Interactable);
    }

    /// <summary>
    /// The state column holds words that the test turns into settings. For accessories, worn alone
    /// picks between EQUIP and UNEQUIP: a flag that is active but not worn still reads EQUIP. The
    /// teal price follows the balance up to a cap of 5000, so 1234 reads 1.23k and 7000 reads 5k.
    /// </summary>
    public static TheoryData<string, string, int, string, string, bool> ContextCases => new()
    {
        // skin, stored state, balance -> button, text, clickable
        { "red", "", 0, "owned", "ACTIVE", false },             // the default colour, in use
        { "blue", "unlocked", 0, "owned", "SELECT", true },      // owned, another colour in use
        { "blue", "unlocked active", 0, "owned", "ACTIVE", false },
        { "flag_red", "unlocked", 0, "owned", "EQUIP", true },
        { "flag_red", "unlocked worn", 0, "owned", "UNEQUIP", true },
        { "flag_red", "unlocked worn active", 0, "owned", "UNEQUIP", true },
        { "flag_red", "unlocked active", 0, "owned", "EQUIP", true },
        { "blue", "", 500, "buy", "500", true },                 // exactly affordable
        { "blue", "", 499, "buy", "500", false },
        { "green", "", 0, "buy", "2k", false },                  // 1500: halves go to the even neighbour
        { "yellow", "", 99999, "buy", "2k", true },              // 2500
        { "pink", "watched 1", 0, "ad", "WATCH\n1/3", false },   // no video to show in this scene
        { "teal", "", 0, "buy", "0", true },                     // onboarding: the whole balance, up to 5000
        { "teal", "", 1234, "buy", "1.23k", true },
        { "teal", "", 7000, "buy", "5k", true },
        { "gold", "", 0, "iap", "IN-APP ONLY", true },
        { "silver", "", 0, "", "", false },                      // daily reward: nothing to press
    };

    [Theory]
    [MemberData(nameof(ContextCases))]
    public void The_context_button_follows_the_skin_and_what_the_player_has(string id, string state, int balance, string button, string text, bool clickable)
    {
        using var f = Scene(() =>
        {
            Settings.SetInt("Coin", balance);
            // The id prefix decides the type, and the type is part of the keys below, so an
            // accessory case here needs an id that starts with flag.
            var type = id.StartsWith("flag", StringComparison.Ordinal) ? SkinType.ACCESORIES : SkinType.TRUCK_COLOR;
            if (state.Contains("unlocked")) Settings.SetInt($"{type}.skin.{id}.isUnlocked", 1);
            // Worn is stored per skin and active per type, which is why the two can disagree in
            // the cases.
            if (state.Contains("worn")) Settings.SetInt($"{id}.isActive", 1);
            if (state.Contains("active")) Settings.SetString($"{type}_ActiveSkin", id);
            if (state.Contains("watched 1")) Settings.SetInt($"ADSWATCHED.{id}", 1);
        });
        f.Steps(2);
        Shop.Show();
        Select(id);
        Assert.Equal((button, text, clickable), Context());
    }

    [Theory]
    [InlineData("blue", 500, 0)]       // the whole balance at exactly the price
    [InlineData("teal", 1234, 0)]      // onboarding: all of it
    [InlineData("teal", 7000, 2000)]   // onboarding: 5000 of it
    public void Buying_spends_the_price_once_and_unlocks(string id, int balance, int left)
    {
        // No unlock is stored, so the skin starts unowned. With teal and 7000 the price is 5000,
        // which leaves 2000.
        using var f = Scene(() => Settings.SetInt("Coin", balance));
        f.Steps(2);
        Shop.Show();
        f.Steps(20);
        Select(id);
        var buy = Shop.buyButton!;
        f.Click(buy);
        Assert.Equal(left, CoinsManager.instance!.GetCoins());
        Assert.True(Skin(id).isUnlocked());
        // Buying unlocks the colour but does not put it on: the button offers SELECT, not ACTIVE.
        Assert.Equal(("owned", "SELECT", true), Context());
        // the same press again (a second listener call) finds the skin owned and spends nothing
        buy.OnClick.Invoke();
        Assert.Equal(left, CoinsManager.instance!.GetCoins());
        // Teal's tile carries a helper icon that must be off once the skin is bought.
        if (id == "teal")
            Assert.False(Shop.handSkinShopItems.Single(t => t.skin!.ID == "teal").HelperIcon!.ActiveSelf);
    }

    [Fact]
    public void A_click_that_arrives_unaffordable_spends_nothing()
    {
        // The balance starts at exactly the price of blue, so losing one coin is enough to make it
        // unaffordable.
        using var f = Scene(() => Settings.SetInt("Coin", 500));
        f.Steps(2);
        Shop.Show();
        Select("blue");
        var buy = Shop.buyButton!;
        // Leaves 499 against a price of 500. The click handler has to check the balance itself,
        // since the state of the button at selection proves nothing by then.
        CoinsManager.instance!.DecreaseCoins(1);
        // the button was offered at 500; the click comes after the balance fell
        buy.OnClick.Invoke();
        Assert.Equal(499, CoinsManager.instance!.GetCoins());
        Assert.False(Skin("blue").isUnlocked());
    }

    [Fact]
    public void Videos_count_toward_a_skin_across_visits_and_a_reload_and_unlock_it_at_its_value()
    {
        // The outcomes are used in order: the first video counts, the second is closed early, the
        // third is watched after the reload. The last one is queued further down, just before it
        // is needed.
        var level = new LostLevel(2, s => s.QueueShows(ShowOutcome.Watched, ShowOutcome.ClosedEarly, ShowOutcome.Watched));
        using (level)
        {
            var f = level.Fixture;
            f.Steps(2);
            Shop.Show();
            Select("pink");
            var ad = Shop.adButton!.button!;
            // A video has to load before the button takes a click, so each press is preceded by
            // such a wait.
            Assert.True(f.Game.RunUntil(() => ad.Interactable), "no video became available");
            Watch(level, ad);
            Assert.Equal(("ad", "WATCH\n1/3", true), Context());
            Watch(level, ad); // closed early: not counted
            Assert.Equal(1, Skin("pink").adsWatched);

            // a reload keeps the count
            var before = f.Manager;
            LevelManager.LoadScene();
            // The reload has happened once LevelManager.instance is another object than the one
            // noted before; reading the shop earlier could still reach the old scene.
            Assert.True(level.RunToNextScene(before));
            f.Steps(2);
            Shop.Show();
            Select("pink");
            // The earlier button belongs to the scene that was left, so it is fetched again from
            // the new shop.
            ad = Shop.adButton!.button!;
            Assert.Equal("WATCH\n1/3", ad.GetComponentInChildren<Text>()!.Value);
            Assert.True(f.Game.RunUntil(() => ad.Interactable), "no video became available");
            Watch(level, ad);
            // One video from before the reload and one after make two of three, so the skin is
            // still locked.
            Assert.Equal(2, Skin("pink").adsWatched);
            Assert.False(Skin("pink").isUnlocked());

            // the third video unlocks it, and the button turns to the owned one
            level.Sdk.Script.QueueShows(ShowOutcome.Watched);
            Assert.True(f.Game.RunUntil(() => ad.Interactable), "no video became available");
            Watch(level, ad);
            Assert.True(Skin("pink").isUnlocked());
            Assert.Equal(("owned", "SELECT", true), Context());
        }
    }

    /// <summary>Presses the watch button and waits for the video to come and go.</summary>
    static void Watch(LostLevel level, Button ad)
    {
        level.Click(ad);
        // Waiting for the start comes first: IsWatchingAd is false before the video too, so
        // waiting only for the end would succeed at once.
        Assert.True(level.Fixture.Game.RunUntil(() => Ads.IsWatchingAd, 10), "the video never started");
        Assert.True(level.Fixture.Game.RunUntil(() => !Ads.IsWatchingAd, 10), "the video never ended");
        level.Fixture.Steps(2);
    }

    /// <summary>
    /// Ways to have no video: two remote switches, review mode, and a load that finds nothing.
    /// </summary>
    public enum Switch { VideoOff, RewardedOff, ReviewMode, NoFill }

    [Theory]
    [InlineData(Switch.VideoOff)]
    [InlineData(Switch.RewardedOff)]
    [InlineData(Switch.ReviewMode)]
    [InlineData(Switch.NoFill)]
    public void Without_a_video_the_watch_button_takes_no_click_and_nothing_is_counted(Switch off)
    {
        // NoFill goes through the mediation script. The other switches are set in the last
        // callback, which LostLevel runs after its own empty remote binding and after the ads have
        // started.
        var level = new LostLevel(2, s => { if (off == Switch.NoFill) s.DefaultRewardedLoad = LoadOutcome.NoFill; }, () =>
        {
            if (off == Switch.VideoOff) FakeRemoteConfig.Bind(("video_active", "false"));
            if (off == Switch.RewardedOff) FakeRemoteConfig.Bind(("rewarded_disabled_rv_shop_unlock", "true"));
            if (off == Switch.ReviewMode) SDKManager.reviewMode = true;
        });
        using (level)
        {
            var f = level.Fixture;
            f.Steps(2);
            Shop.Show();
            Select("pink");
            // Gives a video time to arrive, so a disabled button is not merely one that is still
            // loading.
            f.Seconds(3);
            var ad = Shop.adButton!.button!;
            Assert.False(ad.Interactable);
            level.Click(ad);
            // Invoking the listeners directly gets past the disabled state, so the handler too
            // must count nothing without a video.
            ad.OnClick.Invoke();
            f.Seconds(1);
            Assert.Equal(0, Skin("pink").adsWatched);
        }
    }

    [Fact]
    public void The_arrows_wrap_round_both_ways_and_mark_the_sets_first_skin_shown()
    {
        using var f = Scene();
        f.Steps(2);
        int sets = ShopManager.instance!.shopSets.Count;
        // With one set both arrows would land on the same index and the wrap would prove nothing.
        Assert.True(sets >= 2);
        // Stepping back from index 0 lands on the last set. The label is the index plus one: with
        // two sets the index is 1 and the label 2, equal to the maximum.
        Shop.SetCharacter(-1);
        Assert.Equal(sets - 1, Shop.characterIndex);
        Assert.Equal(sets.ToString(System.Globalization.CultureInfo.InvariantCulture), Shop.counterLabel!.Value);
        Assert.Equal(sets.ToString(System.Globalization.CultureInfo.InvariantCulture), Shop.counterLabelMax!.Value);
        var last = ShopManager.instance.shopSets[sets - 1];
        var first = SkinManager.GetSkinnedObject(last.skinType)!.skins[0];
        Assert.Same(first, Shop.currentSkin);
        // Merely showing a set marks its first skin under the key made of type and id, with no
        // tile pressed.
        Assert.Equal(1, Settings.GetInt($"{first.skinType}_{first.ID}"));
        Shop.SetCharacter(1);
        Assert.Equal(0, Shop.characterIndex);
        Assert.Equal("1", Shop.counterLabel.Value);
    }

    [Fact]
    public void A_gift_skin_has_no_tile_until_it_is_gifted()
    {
        using var f = Scene();
        f.Steps(2);
        Shop.Show();
        Assert.DoesNotContain(Shop.handSkinShopItems, t => t.skin!.ID == "lime");
        // Gifting alone is not expected to change the tiles here; the list is read again only
        // after another selection and a step.
        Skin("lime").GiftSkin();
        Select("red");
        f.Steps(1);
        Assert.Contains(Shop.handSkinShopItems, t => t.skin!.ID == "lime" && t.IsAlive());
        // the rebuild left none of the old tiles behind
        Assert.Equal(Shop.handSkinShopItems.Count, Shop.handContent!.GetComponentsInChildren<UIShopItem>().Length);
    }

    public enum Opened { Nothing, AccessoryTouched }

    [Theory]
    [InlineData(Opened.Nothing, "blue")]
    [InlineData(Opened.AccessoryTouched, "hat_cap")]
    public void The_shop_opens_on_the_accessory_touched_last_else_the_colour_in_use(Opened opened, string expected)
    {
        // The hat is stored as the active accessory but neither unlocked nor worn, and the shop
        // still opens on it in preference to the colour in use.
        using var f = Scene(() =>
        {
            Settings.SetInt("TRUCK_COLOR.skin.blue.isUnlocked", 1);
            Settings.SetString("TRUCK_COLOR_ActiveSkin", "blue");
            if (opened == Opened.AccessoryTouched) Settings.SetString("ACCESORIES_ActiveSkin", "hat_cap");
        });
        f.Steps(2);
        Shop.Show();
        Assert.Equal(expected, Shop.currentSkin!.ID);
    }

    [Fact]
    public void The_badges_show_what_was_never_opened_and_go_once_it_is()
    {
        using var f = Scene(() =>
        {
            // every skin opened but blue; a gift not yet given and a default colour never count
            foreach (var e in SkinCatalog.Load().Entries)
                foreach (var skin in e.skins)
                    if (skin.ID != "blue" && skin.ID != "red" && skin.ID != "lime") Settings.SetInt(skin.ClickedKey, 1);
        });
        f.Steps(3);
        // Inactive children are included so that the badge can be found whether it is on or off.
        var badge = UiHud.instance!.shopButton!.GetComponentInChildren<UIShopNotification>(includeInactive: true)!.GameObject;
        Assert.True(badge.ActiveSelf);
        Shop.Show();
        f.Steps(2);
        // Looks the tile up by id at each call, so it does not hold on to a tile that a rebuild
        // has replaced.
        bool TileBadge(string id) => Shop.handSkinShopItems.Single(t => t.skin!.ID == id).GetComponentInChildren<UIShopItemNotification>(includeInactive: true)!.GameObject.ActiveSelf;
        Assert.True(TileBadge("blue"));
        Assert.False(TileBadge("green"));
        f.Click(Shop.handSkinShopItems.Single(t => t.skin!.ID == "blue").GetComponent<Button>()!);
        f.Steps(2);
        Assert.False(TileBadge("blue"));
        // the HUD's badge hears the next skin event: the shop's closing puts the display back
        Shop.Hide();
        // Read without a step in between, so the HUD's badge must be updated during Hide itself.
        Assert.False(badge.ActiveSelf);
    }

    public enum Close { Button, BackKey }

    [Theory]
    [InlineData(Close.Button)]
    [InlineData(Close.BackKey)]
    public void Opened_from_the_hud_a_bought_colour_is_worn_and_either_way_of_closing_brings_back_the_controls(Close close)
    {
        // Blue costs 500, so 100 coins are left after the purchase below.
        using var f = Scene(() => Settings.SetInt("Coin", 600));
        Assert.True(f.RunToControl(), "the intro never handed over");
        f.Seconds(1.2);
        var hud = UiHud.instance!;
        var controls = f.Refs.gamePlayPanel!;
        f.Click(hud.shopButton!.GetComponent<Button>()!);
        Assert.True(Shop.isVisible);
        // Opening from the HUD hides both the driving controls and the HUD, and closing has to
        // bring back both.
        Assert.False(controls.ActiveSelf);
        Assert.False(hud.GameObject.ActiveSelf);
        f.Steps(2);
        Assert.True(Shop.shopDisplay!.GameObject.ActiveInHierarchy);
        Assert.Same(Shop.shopDisplay.GetComponentInChildren<Camera>(), Camera.Drawing);

        // the blue tile, bought and put to use
        var tile = Shop.handSkinShopItems.Single(t => t.skin!.ID == "blue");
        f.Click(tile.GetComponent<Button>()!);
        Assert.Equal("blue", Shop.currentSkin!.ID);
        f.Click(Shop.buyButton!);
        Assert.Equal(100, CoinsManager.instance!.GetCoins());
        // The purchase only unlocks blue; this second press makes it the stored active colour.
        f.Click(Shop.ownedButton!);
        Assert.Equal("blue", Settings.GetString("TRUCK_COLOR_ActiveSkin"));

        // a preview of another colour is taken back when the shop closes
        Select("green");
        // Both ways of closing start with green previewed but not bought, and must end in the same
        // state.
        if (close == Close.Button) f.Click(Shop.panel!.Transform.Find("Close")!.GetComponent<Button>()!);
        else
        {
            // The key is held for one step and then released, so it counts as a single press.
            f.Host.Input.SetKey(Key.Escape, true);
            f.Steps(1);
            f.Host.Input.SetKey(Key.Escape, false);
        }
        f.Seconds(0.5);
        Assert.False(Shop.isVisible);
        Assert.True(controls.ActiveSelf);
        Assert.True(hud.GameObject.ActiveSelf);
        Assert.False(Shop.shopDisplay.GameObject.ActiveInHierarchy);
        // The shop's camera must also stop being the one that draws, or the game view would not
        // return.
        Assert.NotSame(Shop.shopDisplay.GetComponentInChildren<Camera>(includeInactive: true), Camera.Drawing);
        // Blue on the vehicle's renderers shows that the purchase reached the truck and that the
        // green preview did not stay.
        var paint = PlayerVehicle.Current!.GetComponentsInChildren<MeshRenderer>().Where(r => r.GetSharedMaterial(0)?.Name == "blue").ToList();
        Assert.NotEmpty(paint);
        // The display is hidden by now, so its renderers are found only with inactive ones
        // included.
        var shown = Shop.shopDisplay.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count(r => r.GetSharedMaterial(0)?.Name == "blue");
        Assert.True(shown > 0, "the display went back to the colour in use");

        // after the first steer the HUD's buttons fade and take no touch
        UIManager.RaiseWheelPressed();
        f.Seconds(1.2);
        f.Click(hud.shopButton!.GetComponent<Button>()!);
        Assert.False(Shop.isVisible);
        Assert.False(hud.IAPButton!.Interactable);
    }
}
