using System.Globalization;
using Platform.Links;

namespace Game.Screens;

/// <summary>
/// Asks the player to rate the game with one to five stars. It decides at every load of the gameplay
/// scene whether to show, from remote values, the level, whether the player has rated already and a
/// stored reminder time. Rating opens the game's store page, unless a remote filter keeps low
/// ratings inside the game; "later" puts the prompt off for a remote number of seconds.
/// </summary>
public class UIRatingScreen : UIBaseScreen
{
    public const string RatedAppKey = "RatedApp";
    public const string RateReminderKey = "rate_reminder";
    public const string StorePrefix = "market://details?id=";

    static SceneRef<UIRatingScreen> instanceRef;

    /// <summary>The local time the prompt reads; tests set a clock of their own.</summary>
    public static Func<DateTime> LocalNow = static () => DateTime.Now;

    public string googlePlayID = AppInfo.Identifier;
    public string iosAppID = "";
    public GameObject? stars;
    public List<GameObject?> filledStars = new();
    public Button? rateButton;
    public Button? laterButton;
    [NonSerializedField] public int rating;

    public static UIRatingScreen? instance => instanceRef.Value;

    /// <summary>The player pressed rate once.</summary>
    public static bool hasClickedRate => Settings.GetInt(RatedAppKey, 0) == 1;

    /// <summary>The earliest local time, in ticks, at which the prompt may show again; a stored value that is not a number reads as 0.</summary>
    public static long nextReminderTime
    {
        get
        {
            var text = Settings.GetString(RateReminderKey, DateTime.MinValue.Ticks.ToString(CultureInfo.InvariantCulture));
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)) return ticks;
            EngineLog.Warning($"The stored rating reminder '{text}' is not a number; the prompt is not put off.");
            return 0;
        }
    }

    public override void Awake()
    {
        base.Awake();
        instanceRef.Set(this);
        ShowRating();
    }

    public void ShowRating()
    {
        if (SDKManager.reviewMode || hasClickedRate) return;
        int firstShow = RemoteParameters.GetParameter("RATEME_FIRST_SHOW", 3).value;
        bool enabled = RemoteParameters.GetParameter("RATEME_ENABLED", true).value;
        if (firstShow < LevelManager.currentLevel && enabled)
            Show(RemoteParameters.GetParameter("RATEME_VERSION", 1).value == 1);
    }

    /// <summary>Shows unless put off; <paramref name="safe"/> opens with no star chosen, else with five.</summary>
    public void Show(bool safe)
    {
        if (nextReminderTime >= LocalNow().Ticks) return;
        if (!safe) SetRating(5);
        EnableButtons(true);
        base.Show();
    }

    public void SetRating(int n)
    {
        for (int i = 0; i < filledStars.Count; i++) filledStars[i].OrNull()?.SetActive(i < n);
        rating = n;
    }

    public void OnClickStar(int index) => SetRating(index + 1);

    public void OnClickRate()
    {
        EnableButtons(false);
        Settings.SetInt(RatedAppKey, 1);
        bool filtering = RemoteParameters.GetParameter("filtering_ratings", false).value;
        int filter = RemoteParameters.GetParameter("rating_filter_value", 3).value;
        Hide();
        if (filtering && rating <= filter) return;
        AddressOpener.Shared.OpenURL(StorePrefix + googlePlayID);
    }

    public void OnClickLater()
    {
        EnableButtons(false);
        int seconds = RemoteParameters.GetParameter("rating_click_later", 86400).value;
        long next = LocalNow().AddSeconds(seconds).Ticks;
        Settings.SetString(RateReminderKey, next.ToString(CultureInfo.InvariantCulture));
        HideInstant();
    }

    public override void OnHideAnimationFinished() => base.OnHideAnimationFinished();

    // back from the store page: the prompt is gone
    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) HideInstant();
    }
}
