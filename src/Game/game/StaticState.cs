namespace Game;

/// <summary>
/// The game's static fields (state that outlives a scene load, as the level loop and the facades
/// keep it) put back as a fresh process has them. A new game starts here, and so does every run of
/// the headless game in tests and tools, which play many games in one process. The settings store
/// is not touched: it is the player's, and lives in its own folder.
/// </summary>
public static class StaticState
{
    public static void Reset()
    {
        // the level loop
        LevelProgress.Reset();
        LevelManager.ResetListeners();
        TruckEvents.InPlay = false;
        TruckEvents.notCollidable = false;
        WinTrigger.reverseParked = false;
        LevelStartManager.isCurrentLevelReverse = false;
        GameManager._controlType = GameManager.ControlTypes.ARCADE;
        UIManager.ResetListeners();
        UiHud.ResetListeners();
        DashboardGearControl.ResetListeners();
        CollectableCollection.ResetListeners();
        CoinsManager.ResetListeners();
        Publishing.Facade.Analytics.ResetWaiting();
        UIMuteButton.ResetListeners();
        SkinManager.ResetListeners();
        ShopManager.ResetListeners();
        ModelTemplates.Forget();
        SkinIcons.Forget();
        UISilhouetteScreen.ResetListeners();
        LevelMapDisplay.lastDisplay = null;
        HapticUtil.lastLimitedHaptic = 0f;
        UIRatingScreen.LocalNow = static () => DateTime.Now;

        // the publishing facades and the platform stand-ins behind them
        Ads.Reset();
        RemoteParameters.Reset();
        RemoteConfigManager.Reset();
        SDKManager.Reset();
        ABTestManager.Reset();
        InAppPurchasingManager.Reset();
        Vaskor.Mirelund.Zovrek.Reset();
        Platform.Mediation.MediationSdk.ResetShared();
        Platform.Mediation.AdQuality.ResetShared();
        Platform.RemoteConfig.RemoteConfigStandIn.ResetShared();
        Platform.Analytics.AnalyticsStandIn.ResetShared();
        Platform.Consent.ConsentPlatform.ResetShared();
        Platform.AdvertisingId.AdvertisingIdStandIn.ResetShared();
        Platform.CrashReports.CrashReportsStandIn.ResetShared();
        Platform.Links.AddressOpener.ResetShared();
        Platform.Attribution.AttributionSdk.ResetShared();
        Platform.Social.SocialSdk.ResetShared();
        Platform.Device.DeviceStandIn.ResetShared();
        Platform.Mediation.AdNetworkPrivacy.ResetShared();
        Quarnel.Attribution.AppsFlyerService.ResetProcessState();
        Quarnel.Firebase.FirebaseWrapper.Reset();
        Quarnel.Firebase.FirebaseRemoteConfigWrapper.Reset();
        // a native answer that came after the last game ended would otherwise reach this one's services
        Quarnel.ThreadUtility.DiscardAwaitingCallbacks();

        // the demonstration yard
        InputManager.ResetListeners();
        NewCarController.NoOfGears = NewCarController.DefaultGears;
        SteeringWheelTutorial.steeringInput = 0f;

        // the rewards session
        ZBDAPI.Reset();
    }
}
