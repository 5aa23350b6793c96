/*
 * Show fills the prompt for one level and starts GetRV, which enables the video button or retries
 * each second until a video is available. A fully watched video replays the level held in
 * levelIndex; an unwatched one returns to the availability check.
 */
using System.Globalization;

namespace Game.Screens;

/// <summary>
/// Asks whether to replay a level the player has won, with its number and stored stars; a video
/// replays it.
/// </summary>
public class UIReplayLevel : UIBaseScreen
{
    static SceneRef<UIReplayLevel> instanceRef;

    public Text? title;
    public Image?[] stars = [];
    public Button? RVButton;
    public int levelIndex;

    /// <summary>
    /// The pending retry, or null when none is scheduled.
    /// </summary>
    [NonSerializedField] CInvoker.CallHandle? poll;

    public static UIReplayLevel? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    /// <summary>Opens for the level at <paramref name="index"/> (from 0), which the player knows as <paramref name="displayNumber"/>.</summary>
    public void Show(int index, int displayNumber)
    {
        levelIndex = index;
        if (title.OrNull() is { } t)
            t.Value = Translated("level.replay", "Replay level").ToUpperInvariant() + " " + displayNumber.ToString(CultureInfo.InvariantCulture) + "?";
        int s = LevelManager.GetLevelStars(index);
        // Both colours are written because the screen is reused between levels: with 2 stars
        // stored, images 0 and 1 turn white and image 2 black.
        for (int i = 0; i < stars.Length; i++)
            if (stars[i].OrNull() is { } star) star.Color = i < s ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 1f);
        GetRV();
        base.Show();
    }

    public void GetRV()
    {
        if (!this.IsAlive()) return;
        // Show, the timer and an unwatched video all lead here; cancelling first keeps a single
        // retry chain running.
        poll?.Cancel();
        poll = null;
        bool available = Ads.IsRewardedAvailable(Ads.AdVariant.RV_BONUS_LEVEL, "");
        if (RVButton.OrNull() is { } button) button.Interactable = available;
        if (!available) poll = CInvoker.InvokeDelayedCancelable(GetRV, 1f);
    }

    public void OnClickRV() => Ads.ShowRewarded(Ads.AdVariant.RV_BONUS_LEVEL, OnVideo, "", null);

    void OnVideo(bool watched)
    {
        if (!this.IsAlive()) return;
        if (watched) LevelManager.ReplayLevel(levelIndex);
        else GetRV();
    }

    public void OnClickNo() => Hide();

    public override void OnDisable()
    {
        // Stops the retry when the component is disabled; the next Show starts it again.
        poll?.Cancel();
        poll = null;
    }

    static string Translated(string key, string english)
        => Core.Localization is { } l && l.TryGetStringFormat(key, out var text) ? text : english;
}
