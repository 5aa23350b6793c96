namespace Game.Publishing.Facade;

/// <summary>Puts every static facade back to the state of a fresh process (each test is its own run).</summary>
internal static class FacadeState
{
    public static void Reset()
    {
        Ads.Reset();
        RemoteParameters.Reset();
        SDKManager.Reset();
        ABTestManager.Reset();
        InAppPurchasingManager.Reset();
        Game.Screens.UIMuteButton.ResetListeners();
        Game.Play.Vibration.HapticUtil.lastLimitedHaptic = 0f;
        Platform.Mediation.MediationSdk.ResetShared();
        Platform.RemoteConfig.RemoteConfigStandIn.ResetShared();
        Platform.Analytics.AnalyticsStandIn.ResetShared();
    }
}
