using System.Globalization;

namespace Game.Screens;

/// <summary>
/// The unlock progress after a won level: one play for the next vehicle, its silhouette and
/// percentage filling over a second, the tier meter moving towards the next tier (a full tier is
/// unlocked and its gift shown), and, for a full vehicle, a video button to take it. Either button
/// goes on to the next level or, on every fifth stored level, the level map.
/// </summary>
public class UISilhouetteScreen : UIBaseScreen
{
    static SceneRef<UISilhouetteScreen> instanceRef;

    public static UISilhouetteScreen? instance => instanceRef.Value;

    /// <summary>A vehicle's skin was given here (the shop's new-item badge hears it).</summary>
    public static event Action<SkinManager.Skin> onSkinUnlocked = static _ => { };

    public SilhouetteDisplay? silhouetteDisplay;
    public Text? Progress;
    public Button? GetItButton;
    public Text? continueButton;
    public Image? silhouetteFill;
    /// <summary>The vehicle's shape behind the fill, so the unfilled part reads as a silhouette.</summary>
    public Image? silhouetteShadow;
    /// <summary>The display models' own camera, whose picture of the vehicle the fill and shadow show.</summary>
    public SilhouetteStage? stage;
    public Slider? noobMeter;
    /// <summary>The gift at the end of the tier meter: what the meter is filling towards.</summary>
    public Image? tierGift;
    [NonSerializedField] public VehicleUnlockManager.VehicleUnlock? nextVehicle;
    [NonSerializedField] CInvoker.CallHandle? poll;

    internal static void ResetListeners() => onSkinUnlocked = static _ => { };

    public override void Awake()
    {
        base.Awake();
        instanceRef.Set(this);
    }

    public override void Show()
    {
        nextVehicle = VehicleUnlockManager.GetNextVehicle();
        silhouetteFill.OrNull()?.Transform.Parent?.GameObject.SetActive(nextVehicle is not null);
        if (nextVehicle is { isSkin: true } && nextVehicle.skin.data is { } shown) ShopManager.RaiseChangeSkin(shown);
        base.Show();
        UiHud.instance.OrNull()?.GameObject.SetActive(false);
        GetItButton.OrNull()?.GameObject.SetActive(false);
        if (nextVehicle is not null)
        {
            silhouetteDisplay.OrNull()?.RefreshVehicle();
            ShowIcon(nextVehicle);
            Progress.OrNull()?.GameObject.SetActive(true);
            nextVehicle.currentPlays += 1;
            AnimateSilhouette(nextVehicle.unlockDT);
            bool full = nextVehicle.unlockDT >= 1f;
            GetItButton.OrNull()?.GameObject.SetActive(full);
            if (continueButton.OrNull() is { } label) label.Value = Translated(full ? "button.lose_it" : "button.continue", full ? "Lose it" : "Continue").ToUpperInvariant();
        }
        else
        {
            Progress.OrNull()?.GameObject.SetActive(false);
            if (continueButton.OrNull() is { } label) label.Value = Translated("button.continue", "Continue").ToUpperInvariant();
        }
        AnimateNoobMeter();
        GetRV();
    }

    public override void Hide()
    {
        base.Hide();
        UiHud.instance.OrNull()?.GameObject.SetActive(true);
    }

    /// <summary>The stage's picture of the display model, or the vehicle's icon where nothing is drawn.</summary>
    void ShowIcon(VehicleUnlockManager.VehicleUnlock v)
    {
        var icon = v.skin.data?.icon;
        var taken = stage.OrNull()?.TakePicture();
        if (silhouetteFill.OrNull() is { } fill) fill.Sprite = taken?.Picture ?? icon;
        if (silhouetteShadow.OrNull() is { } shadow) shadow.Sprite = taken?.Outline ?? icon;
    }

    void AnimateSilhouette(float target)
    {
        var fill = silhouetteFill.OrNull();
        float from = fill?.FillAmount ?? 0f;
        SimpleAnimation.AnimateLinear(1f, t =>
        {
            var f = silhouetteFill.OrNull();
            var label = Progress.OrNull();
            if (f is null || label is null) return;
            float p = from + Math.Clamp(t, 0f, 1f) * (target - from);
            f.FillAmount = p;
            int percent = (int)Math.Round(100f * p, MidpointRounding.ToEven);
            label.Value = Translated("silhouette.progress", "Progress").ToUpperInvariant() + ": " + percent.ToString(CultureInfo.InvariantCulture) + "%";
        }, null);
    }

    /// <summary>The tier meter: towards the tier's share of its span, unlocking a full tier with its gift.</summary>
    public void AnimateNoobMeter()
    {
        var tier = TierManager.GetNextTier() ?? TierManager.GetCurrentTier();
        if (tierGift.OrNull() is { } giftIcon) giftIcon.Sprite = tier?.gifts.FirstOrDefault()?.data?.icon;
        var meter = noobMeter.OrNull();
        if (tier is null || meter is null) return;
        float from = meter.Value;
        float target = tier.meterDTFrom + (tier.meterDTTarget - tier.meterDTFrom) * Math.Clamp(tier.progressDT(), 0f, 1f);
        SimpleAnimation.AnimateLinear(1f, t =>
        {
            if (noobMeter.OrNull() is { } m) m.Value = from + Math.Clamp(t, 0f, 1f) * (target - from);
        }, () =>
        {
            if (tier.progressDT() < 1f) return;
            EngineLog.Info(tier.ID + " Tier Unlocked");
            var gift = tier.gifts.Count > 0 ? tier.gifts[0] : null;
            if (gift?.data is { hasBeenGifted: false })
            {
                tier.UnlockTier();
                var screen = UIGiftScreen.instance;
                if (screen is not null) screen.Show(gift);
                else EngineLog.Error($"UIGiftScreen not found: the gift of the tier {tier.ID} is given without its screen.", this);
            }
            var following = TierManager.GetNextTier();
            if (noobMeter.OrNull() is { } m) m.Value = following?.meterDTFrom ?? 1f;
            if (following is not null && tierGift.OrNull() is { } giftIcon) giftIcon.Sprite = following.gifts.FirstOrDefault()?.data?.icon;
        });
    }

    public void GetRV()
    {
        if (!this.IsAlive()) return;
        poll?.Cancel();
        poll = null;
        bool available = Ads.IsRewardedAvailable(Ads.AdVariant.RV_UNLOCK_VEHICLE, "");
        if (GetItButton.OrNull() is { } button) button.Interactable = available;
        if (!available) poll = CInvoker.InvokeDelayedCancelable(GetRV, 1f);
    }

    /// <summary>Take the full vehicle: it is given and put on at once, whatever the video does.</summary>
    public void OnClickGetIt()
    {
        var vehicle = nextVehicle;
        Ads.ShowRewarded(Ads.AdVariant.RV_UNLOCK_VEHICLE, watched =>
        {
            if (!this.IsAlive()) return;
            if (watched) RouteOnward();
            else GetRV();
        }, "", null);
        if (vehicle is { isSkin: true }) Grant(vehicle);
    }

    /// <summary>The continue button; a full vehicle that is a skin is still given.</summary>
    public void OnClickLoseIt()
    {
        var vehicle = nextVehicle;
        RouteOnward();
        if (vehicle is { isSkin: true } && vehicle.unlockDT >= 1f) Grant(vehicle);
    }

    static void Grant(VehicleUnlockManager.VehicleUnlock vehicle)
    {
        var skin = vehicle.skin.data;
        if (skin is null)
        {
            EngineLog.Error($"The vehicle {vehicle.ID} names the skin '{vehicle.skin.id}', which the catalogue does not have; nothing is given.");
            return;
        }
        onSkinUnlocked(skin);
        vehicle.SetSkin();
        skin.ForceSkinActive();
    }

    /// <summary>The next level, or the level map first on every fifth stored level.</summary>
    public void RouteOnward()
    {
        if (!LevelProgress.MapComesBefore(LevelProgress.Stored))
        {
            LevelManager.LoadScene();
            return;
        }
        panel.OrNull()?.SetActive(false);
        var map = LevelMapDisplay.instance;
        if (map is not null) map.Refresh();
        else
        {
            EngineLog.Error("LevelMapDisplay not found: the level map is skipped and the next level loads.", this);
            LevelManager.LoadScene();
        }
    }

    static string Translated(string key, string english)
        => Core.Localization is { } l && l.TryGetStringFormat(key, out var text) ? text : english;
}
