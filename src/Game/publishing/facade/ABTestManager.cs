/*
 * Copies remote parameters into static fields, which can be read without a reference to the
 * component. Start reads them at once or waits for the fetched event; GetRemoteParameters then
 * calls one method per key, and a method whose key is not found schedules itself again. The fields
 * outlive the component, while the retries end with it.
 */
namespace Game.Publishing.Facade;

/// <summary>
/// The game's remote feature flags. Each flag holds its start value until remote configuration is
/// ready; then each key is read, and read again every real second until it is found.
/// </summary>
public sealed class ABTestManager : Behaviour
{
    /// <summary>
    /// A start value stands in three places that must agree: here, as the default in the flag's
    /// read method, and in Reset.
    /// </summary>
    public static bool useAlternateButtonPlacements;
    public static bool useAltSteering;
    public static bool useAlternateFirstLevels;
    public static bool useParkingGuide;
    public static bool useDynamicCamera = true;
    public static bool useBonusLevelRV = true;
    public static bool showMapAfterLevel;
    public static bool showMapButton;
    public static bool useMinigames;
    public static int minigameInterval = 3;
    public static bool allowLevelReset;

    /// <summary>
    /// True only if Start added the handler, so OnDestroy removes just what was added; the static
    /// event would otherwise keep hold of a destroyed component.
    /// </summary>
    bool subscribed;

    /// <summary>
    /// Set here whatever the remote values say, and before Start reads any of them.
    /// </summary>
    public override void Awake() => GameManager._controlType = GameManager.ControlTypes.ARCADE;

    public override void Start()
    {
        if (RemoteParameters.IsRemoteConfigReady()) GetRemoteParameters();
        else
        {
            RemoteParameters.onRemoteConfigFetched += GetRemoteParameters;
            subscribed = true;
        }
    }

    public override void OnDestroy()
    {
        if (subscribed) RemoteParameters.onRemoteConfigFetched -= GetRemoteParameters;
    }

    public void GetRemoteParameters()
    {
        if (!this.IsAlive()) return;
        AltButtonPlacements();
        AltSteeringAB();
        FirstLevelsAB();
        ParkingGuide();
        ParentCamera();
        BonusLevelRV();
        ShowMapAfterLevel();
        ShowMapButton();
        UseMinigames();
        MinigameInterval();
        LevelReset();
    }

    /// <summary>
    /// Each method passes itself as the retry, so a missing key repeats its own read and leaves the
    /// other flags alone.
    /// </summary>
    public void AltButtonPlacements() => Read("USE_ALTERNATE_BUTTON_PLACEMENTS", false, ref useAlternateButtonPlacements, AltButtonPlacements);
    public void AltSteeringAB() => Read("USE_ALT_STEERING", false, ref useAltSteering, AltSteeringAB);
    public void FirstLevelsAB() => Read("USE_ALT_FIRST_LEVELS", false, ref useAlternateFirstLevels, FirstLevelsAB);
    public void ParkingGuide() => Read("USE_PARKING_GUIDE", false, ref useParkingGuide, ParkingGuide);
    /// <summary>
    /// The key and the field differ in name: USE_ALT_CAMERA feeds useDynamicCamera, and its default
    /// is true.
    /// </summary>
    public void ParentCamera() => Read("USE_ALT_CAMERA", true, ref useDynamicCamera, ParentCamera);
    public void BonusLevelRV() => Read("USE_BONUS_LEVEL_RV", true, ref useBonusLevelRV, BonusLevelRV);
    public void ShowMapAfterLevel() => Read("SHOW_MAP_AFTER_LEVEL", false, ref showMapAfterLevel, ShowMapAfterLevel);
    public void ShowMapButton() => Read("SHOW_MAP_BUTTON", false, ref showMapButton, ShowMapButton);
    public void UseMinigames() => Read("USE_MINIGAMES", false, ref useMinigames, UseMinigames);
    public void LevelReset() => Read("ALLOW_LEVEL_RESET", false, ref allowLevelReset, LevelReset);

    /// <summary>
    /// The same cycle as Read, written out because the value is an int.
    /// </summary>
    public void MinigameInterval()
    {
        if (!this.IsAlive()) return;
        var (found, value) = RemoteParameters.GetParameter("MINIGAME_INTERVAL", 3);
        minigameInterval = value;
        if (!found) CInvoker.InvokeDelayed(MinigameInterval, 1f, "");
    }

    /// <summary>
    /// A ref parameter cannot be captured by a lambda, so the caller hands in a method that names
    /// the field again.
    /// </summary>
    void Read(string key, bool defaultValue, ref bool field, Action retry)
    {
        if (!this.IsAlive()) return;
        var (found, value) = RemoteParameters.GetParameter(key, defaultValue);
        // Stored even when the key was not found, so the field takes what GetParameter returned
        // until a later try finds the key.
        field = value;
        // There is no limit on tries; they stop when the key is found or the component is no
        // longer alive.
        if (!found) CInvoker.InvokeDelayed(retry, 1f, "");
    }

    /// <summary>Back to the start values of a fresh process (tests).</summary>
    internal static void Reset()
    {
        useAlternateButtonPlacements = useAltSteering = useAlternateFirstLevels = useParkingGuide = false;
        useDynamicCamera = useBonusLevelRV = true;
        showMapAfterLevel = showMapButton = useMinigames = allowLevelReset = false;
        minigameInterval = 3;
    }
}
