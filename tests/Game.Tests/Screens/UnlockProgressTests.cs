/*
 * Checks the screens that follow a won level: the play counted for the next vehicle, the tier
 * meter with its gift, the buttons that hand over a full vehicle, and the picture drawn of it.
 * Scene stores progress values through the fixture's callback, and a test then steps the scene
 * twice, so that the screens and managers exist, before it calls Show or a button handler. Show
 * counts the vehicle's play at once, while the fill, the meter and the gift need game time, hence
 * the 1.2 second waits. Results are read from the screen objects and from the same settings keys
 * that were seeded.
 */
using System.Numerics;
using Game.Tests.Play;

namespace Game.Tests.Screens;

/// <summary>The unlock progress after a won level: a play for the next vehicle, the tier meter and its gift, and the grants of a full vehicle.</summary>
public class UnlockProgressTests
{
    /// <summary>
    /// The level goes in first and the test's own values after it, so a test that stores the same
    /// key wins.
    /// </summary>
    static LevelFixture Scene(Action? stored = null) => new(() =>
    {
        Settings.SetInt("Level", 2);
        stored?.Invoke();
    });

    /// <summary>
    /// With DRIVER already unlocked, HAULER is the next tier, and its 10 stored plays fill it. The
    /// title and the settings key both follow the kind of gift: an accessory goes under
    /// ACCESORIES_ActiveSkin, a truck colour under TRUCK_COLOR_ActiveSkin.
    /// </summary>
    [Fact]
    public void A_full_tier_whose_gift_is_an_accessory_says_so_and_puts_it_on()
    {
        using var f = Scene(() =>
        {
            Settings.SetInt("DRIVER.unlocked", 1);
            Settings.SetInt("HAULER.Plays", 10);
        });
        f.Steps(2);
        UISilhouetteScreen.instance!.Show();
        f.Seconds(1.2);
        var gift = UIGiftScreen.instance!;
        Assert.True(gift.isVisible);
        Assert.Equal("NEW ACCESSORY UNLOCKED", gift.unlockTitle!.Value);
        Assert.Same(SkinManager.GetData("hat_crown")!.icon, gift.icon!.OverrideSprite);
        Assert.Equal("hat_crown", Settings.GetString("ACCESORIES_ActiveSkin"));
        f.Click(gift.panel!.GetComponentInChildren<Button>()!);
        Assert.False(gift.isVisible);
        Assert.True(UISilhouetteScreen.instance!.isVisible); // back on the progress, to go on from there
    }

    /// <summary>
    /// Two counters are at work. PICKUP goes from 1 to 2 of its 3 plays through Show itself, while
    /// DRIVER is already full with 5 and only has to be noticed once the meter has moved.
    /// </summary>
    [Fact]
    public void A_play_fills_the_next_vehicle_and_a_full_tier_unlocks_with_its_gift_equipped()
    {
        using var f = Scene(() =>
        {
            Settings.SetInt("PICKUP.currentplays", 1);
            Settings.SetInt("DRIVER.Plays", 5);
        });
        f.Steps(2);
        var screen = UISilhouetteScreen.instance!;
        screen.Show();
        // Read before any time passes: the play is stored by Show and does not wait for the fill
        // animation.
        Assert.Equal(2, Settings.GetInt("PICKUP.currentplays"));
        Assert.Equal("PICKUP", screen.nextVehicle!.ID);
        Assert.False(screen.GetItButton!.GameObject.ActiveSelf); // 2 of 3
        Assert.Equal("CONTINUE", screen.continueButton!.Value);
        Assert.False(UiHud.instance!.GameObject.ActiveSelf);
        f.Seconds(1.2);
        // The last argument is the number of decimals compared. 2 of 3 plays is 0.667, which the
        // label rounds to 67%.
        Assert.Equal(2f / 3f, screen.silhouetteFill!.FillAmount, 3);
        Assert.Equal("PROGRESS: 67%", screen.Progress!.Value);

        // DRIVER was full: it unlocks, its gift is given, shown and put in use
        Assert.True(Settings.GetInt("DRIVER.unlocked") == 1);
        var gift = UIGiftScreen.instance!;
        Assert.True(gift.isVisible && gift.panel!.ActiveInHierarchy);
        Assert.Equal("NEW SKIN UNLOCKED", gift.unlockTitle!.Value);
        Assert.True(SkinManager.GetData("camo")!.isUnlocked());
        Assert.Equal("camo", Settings.GetString("TRUCK_COLOR_ActiveSkin"));
        // DRIVER no longer counts as the next tier here, so the meter must rest where the
        // following tier's span begins.
        Assert.Equal(TierManager.GetNextTier()!.meterDTFrom, screen.noobMeter!.Value, 3);
        // Three more seconds show that the gift does not close by itself; it waits for its button.
        f.Seconds(3);
        Assert.True(gift.isVisible && gift.panel!.ActiveInHierarchy);
    }

    /// <summary>
    /// LastFull and LastAlreadyGifted start from the same stored values. They differ only in
    /// whether the last tier was unlocked before the screen opens.
    /// </summary>
    public enum TierCase { PartDone, LastFull, LastAlreadyGifted }

    /// <summary>
    /// Show adds no play to the tier, unlike the vehicle. DRIVER stays at 2 of 5, so the meter ends
    /// at 0.1 + 0.4 × 0.25 = 0.2; a third play would have given 0.25.
    /// </summary>
    [Theory]
    [InlineData(TierCase.PartDone, 0.2f)]          // two of DRIVER's five: its span 0.1 to 0.35 filled by 0.4
    [InlineData(TierCase.LastFull, 1f)]            // no tier left to start: the meter ends full
    [InlineData(TierCase.LastAlreadyGifted, 1f)]
    public void The_tier_meter_moves_to_the_tiers_share_and_a_full_tier_gives_its_gift_once(TierCase tierCase, float meter)
    {
        using var f = Scene(() =>
        {
            var tiers = SkinCatalog.Load().Tiers;
            if (tierCase == TierCase.PartDone) Settings.SetInt("DRIVER.Plays", 2);
            else
            {
                // Leaves out the last tier, so that it is the one still to be earned; its 20 plays
                // then make it full.
                foreach (var t in tiers.Take(tiers.Count - 1)) Settings.SetInt(t.ID + ".unlocked", 1);
                Settings.SetInt("MOTHERTRUCKER.Plays", 20);
            }
        });
        f.Steps(2);
        var last = TierManager.instance!.tiers[^1];
        // Has to wait for the two steps above, since the tiers are reached through the manager's
        // instance.
        if (tierCase == TierCase.LastAlreadyGifted) last.UnlockTier();
        // Opened after the early unlock, so the message expected below for LastAlreadyGifted is
        // one written while the screen shows, although no gift appears.
        using var log = EngineLog.Capture();
        var screen = UISilhouetteScreen.instance!;
        screen.Show();
        f.Seconds(1.2);
        Assert.Equal(meter, screen.noobMeter!.Value, 3);
        var gift = UIGiftScreen.instance!;
        Assert.Equal(tierCase == TierCase.LastFull, gift.isVisible);
        Assert.Equal(tierCase != TierCase.PartDone, log.Contains("MOTHERTRUCKER Tier Unlocked"));
        if (tierCase == TierCase.LastFull)
        {
            Assert.True(last.isUnlocked);
            Assert.Equal("NEW SKIN UNLOCKED", gift.unlockTitle!.Value);
            Assert.True(SkinManager.GetData("lightbar")!.isUnlocked()); // every gift of the tier is given
            // The tier hands over more than one item: lightbar is unlocked too, but chrome is the
            // one left active as the truck's colour.
            Assert.Equal("chrome", Settings.GetString("TRUCK_COLOR_ActiveSkin"));
        }
    }

    public enum Press { GetIt, LoseIt }

    /// <summary>
    /// Two stored plays and the one counted by Show make PICKUP's 3, which brings up the get-it
    /// button and turns the continue label into LOSE IT. Both handlers must grant the vehicle; the
    /// losing one is also followed into the next level.
    /// </summary>
    [Theory]
    [InlineData(Press.GetIt)]
    [InlineData(Press.LoseIt)]
    public void A_full_vehicle_is_given_and_worn_by_either_button(Press press)
    {
        using var f = Scene(() => Settings.SetInt("PICKUP.currentplays", 2));
        f.Steps(2);
        var screen = UISilhouetteScreen.instance!;
        var granted = new List<string>();
        // Added before Show, so a grant made too early, or made twice, would also end up in the
        // list.
        UISilhouetteScreen.onSkinUnlocked += s => granted.Add(s.ID);
        screen.Show();
        Assert.True(screen.GetItButton!.GameObject.ActiveSelf);
        Assert.Equal("LOSE IT", screen.continueButton!.Value);
        var before = f.Manager;
        if (press == Press.GetIt) screen.OnClickGetIt();
        else screen.OnClickLoseIt();
        Assert.Equal(["PICKUP"], granted);
        Assert.Equal("PICKUP", Settings.GetString("TRUCK_COLOR_ActiveSkin"));
        Assert.True(SkinManager.GetData("PICKUP")!.isUnlocked());
        if (press == Press.LoseIt)
        {
            // The instance may be null while the scene is rebuilt, so the wait needs a manager
            // that both exists and differs from the old one.
            Assert.True(f.Game.RunUntil(() => LevelManager.instance is { } m && m != before));
            f.Steps(3);
            Assert.Equal("PICKUP", f.Player.truckType.id); // the next level is driven in it
        }
    }

    /// <summary>
    /// Storing playsToFill for each catalog vehicle leaves no next one, so nextVehicle is null and
    /// the parts that describe it are switched off.
    /// </summary>
    [Fact]
    public void With_every_vehicle_earned_no_play_is_counted_and_only_continue_is_offered()
    {
        using var f = Scene(() =>
        {
            foreach (var v in SkinCatalog.Load().Vehicles) Settings.SetInt(v.ID + ".currentplays", v.playsToFill);
        });
        f.Steps(2);
        var screen = UISilhouetteScreen.instance!;
        screen.Show();
        Assert.Null(screen.nextVehicle);
        Assert.False(screen.Progress!.GameObject.ActiveSelf);
        Assert.False(screen.GetItButton!.GameObject.ActiveSelf);
        Assert.False(screen.silhouetteFill!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal("CONTINUE", screen.continueButton!.Value);
    }

    /// <summary>
    /// PICKUP's 3 plays fill it, which makes TRACTOR the next vehicle and the one model left
    /// active. The list order matters as well: TRUCK first, then the vehicles as the catalog has
    /// them.
    /// </summary>
    [Fact]
    public void The_display_holds_a_model_for_the_truck_and_each_vehicle_and_shows_the_next_one()
    {
        using var f = Scene(() => Settings.SetInt("PICKUP.currentplays", 3));
        f.Steps(2);
        var display = SilhouetteDisplay.instance!;
        var ids = display.displayModels.Select(d => d.vehicle.id).ToList();
        Assert.Equal(["TRUCK", .. SkinCatalog.Load().Vehicles.Select(v => v.ID)], ids);
        display.RefreshVehicle();
        Assert.Equal(["TRACTOR"], display.displayModels.Where(d => d.model!.GameObject.ActiveSelf).Select(d => d.vehicle.id));
        Assert.All(SkinManager.instance!.skinnedObjects.SelectMany(o => o.skins), s => Assert.NotNull(s.icon));
    }

    /// <summary>Stands in for the window's off-screen drawing: a picture of the asked size, noting what it was asked.</summary>
    sealed class PictureTaker : ICameraRenderBackend
    {
        /// <summary>
        /// Alpha and position are copied at the moment of the call, because the camera's background
        /// is put back afterwards and the camera reference alone would show only the later state.
        /// </summary>
        public readonly List<(Camera Camera, float BackgroundAlpha, Vector3 Position)> Calls = new();

        public byte[]? Render(Camera camera, int width, int height)
        {
            Calls.Add((camera, camera.Background.A, camera.Transform.Position));
            // the vehicle in the middle of the top half, coloured, but for its last corner; clear ground round it
            var pixels = new byte[width * height * 4];
            // For an 8 by 8 picture this fills x 2 to 5 and y 0 to 3, a 4 by 4 block. Cutting to
            // the drawn part must therefore give half the size each way.
            for (int y = 0; y < height / 2; y++)
                for (int x = width / 4; x < width * 3 / 4; x++)
                {
                    // The one clear pixel inside the block. It becomes the last pixel of the cut
                    // picture, where the shadow's alpha is checked.
                    if (y == height / 2 - 1 && x == width * 3 / 4 - 1) continue;
                    int i = (y * width + x) * 4;
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (40, 90, 200, 255);
                }
            return pixels;
        }
    }

    [Fact]
    public void The_stage_camera_frames_the_next_vehicle_and_its_picture_is_shown_in_shadow_and_fill()
    {
        using var f = Scene(() => Settings.SetInt("PICKUP.currentplays", 1));
        f.Steps(2);
        var screen = UISilhouetteScreen.instance!;
        var stage = screen.stage!;
        var taker = new PictureTaker();
        // The backend is static, so it is set only around Show and cleared in finally, even when
        // Show throws. The second Show further down relies on it being gone.
        CameraRendering.Backend = taker;
        try { screen.Show(); }
        finally { CameraRendering.Backend = null; }

        var cam = stage.cam!;
        var (asked, alpha, _) = Assert.Single(taker.Calls);
        Assert.Same(cam, asked);
        Assert.Equal(0f, alpha); // clear round the vehicle, so the picture is its outline
        Assert.Equal(1f, cam.Background.A);
        Assert.Null(cam.TargetTexture);
        // cut to the vehicle: the fill's share of the width is the vehicle's
        Assert.Equal((SilhouetteStage.PictureSize / 2, SilhouetteStage.PictureSize / 2), (screen.silhouetteFill!.Sprite!.Texture.Width, screen.silhouetteFill.Sprite.Texture.Height));
        // The first byte is the red of the colour drawn above, so the fill keeps the vehicle's own
        // colours.
        Assert.Equal(40, screen.silhouetteFill.Sprite.Texture.Pixels![0]);
        // the shadow is the picture's shape alone, in one colour
        var shape = screen.silhouetteShadow!.Sprite!.Texture.Pixels!;
        Assert.Equal([255, 255, 255, 255], shape[..4]);
        // The last byte is the alpha of the corner left clear, so the shadow follows the outline
        // and not the whole rectangle.
        Assert.Equal(0, shape[^1]);
        Assert.NotSame(cam, Camera.Drawing); // the level keeps the window

        // the whole of the pickup's model inside the square picture, about its middle
        var model = screen.silhouetteDisplay!.displayModels.Single(d => d.vehicle == "PICKUP").model!.GameObject;
        Assert.Same(model, stage.Framed);
        var b = GameUtil.CombinedBounds(model)!.Value;
        // A point lies within the square view when its sideways and upward offsets, each divided
        // by its depth, are at most the tangent of half the field of view. At 60 degrees that
        // limit would be about 0.577.
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        var centre = cam.Transform.InverseTransformPoint(b.Center);
        Assert.InRange(MathF.Abs(centre.X / centre.Z), 0f, 0.05f);
        Assert.InRange(MathF.Abs(centre.Y / centre.Z), 0f, 0.05f);
        // The three bits of i choose the smaller or larger bound on X, Y and Z. For i = 5, binary
        // 101, the corner is Max.X, Min.Y, Max.Z.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var local = cam.Transform.InverseTransformPoint(corner);
            // Depth is checked before the ratios: Abs drops the sign, so a corner behind the
            // camera could otherwise pass them.
            Assert.True(local.Z > cam.NearClip && local.Z < cam.FarClip, $"corner {i} outside the clip range");
            Assert.InRange(MathF.Abs(local.X / local.Z), 0f, tan);
            Assert.InRange(MathF.Abs(local.Y / local.Z), 0f, tan);
        }

        // where nothing is drawn the vehicle's icon stands in
        screen.HideInstant();
        screen.Show();
        Assert.Same(SkinManager.GetData("PICKUP")!.icon, screen.silhouetteFill.Sprite);
    }

    public enum From { Collect, WorldMap }

    /// <summary>
    /// Tiers alone do not decide the skip. With all of them unlocked, vehicles at 0 plays still
    /// bring up the progress in the same scene, while full vehicles lead straight to a new level
    /// manager. Both ways out of a won level must agree on this.
    /// </summary>
    [Theory]
    [InlineData(From.Collect, true)]
    [InlineData(From.Collect, false)]
    [InlineData(From.WorldMap, true)]
    [InlineData(From.WorldMap, false)]
    public void With_the_last_tier_full_and_every_vehicle_earned_the_progress_is_skipped(From from, bool allDone)
    {
        using var f = Scene(() =>
        {
            foreach (var v in SkinCatalog.Load().Vehicles) Settings.SetInt(v.ID + ".currentplays", allDone ? v.playsToFill : 0);
            foreach (var tier in SkinCatalog.Load().Tiers) Settings.SetInt(tier.ID + ".unlocked", 1);
            Settings.SetInt("MOTHERTRUCKER.Plays", 20);
        });
        f.Steps(2);
        var before = f.Manager;
        if (from == From.Collect) UILevelComplete.instance!.AfterCollect();
        else
        {
            // The map's continue goes on to the progress or the next level only with this flag on;
            // without it the button just hides the map.
            ABTestManager.showMapAfterLevel = true;
            UIWorldMapScreen.instance!.OnClickContinue();
        }
        f.Steps(2);
        if (allDone) Assert.True(f.Game.RunUntil(() => LevelManager.instance is { } m && m != before));
        else
        {
            Assert.True(UISilhouetteScreen.instance!.isVisible);
            Assert.Same(before, LevelManager.instance);
        }
    }
}
