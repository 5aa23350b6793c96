using System.Globalization;
using System.Numerics;
using System.Text;

namespace Game.Screens;

/// <summary>
/// The won level's screen: it stars and stores the level, types the score out line by line, scales
/// the total in and counts the coins up, offers the triple reward for a video and, a little later,
/// the plain collect. Either collect pays the total as coins and routes on: a replay reloads, else
/// the world map (remote flag), the vehicle-unlock progress, the next level or the level map.
/// </summary>
public class UILevelComplete : UIBaseScreen
{
    public const string LastTierId = "MOTHERTRUCKER";
    public const float StarTimeLimit = 25f;

    static SceneRef<UILevelComplete> instanceRef;

    public static UILevelComplete? instance => instanceRef.Value;

    public Button? RVButton;
    public Text? rewardAmount;
    public Transform? totalText;
    public GameObject? reversePrompt;
    public List<Image> stars = new();
    public Text? ScoreBreakDown;
    public AnimationCurve? ScaleUpCurve;
    public Image? coin;
    public Transform? RV_Button;
    public RectTransform? Skip_Button;
    [NonSerializedField] public int TS;

    /// <summary>The breakdown sequence of the last showing (finished, or still typing).</summary>
    [field: NonSerializedField] public Task? BreakdownTask { get; private set; }

    [NonSerializedField] int lastShownAmount = int.MinValue;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    public override void Show()
    {
        base.Show();
        reversePrompt.OrNull()?.SetActive(false);
        EnableButtons(true);
        BreakdownTask = ShowScoreBreakDown();
        var skip = Skip_Button.OrNull();
        if (skip is not null)
            skip.AnchoredPosition = new Vector2(skip.AnchoredPosition.X, ABTestManager.useAlternateButtonPlacements ? 244f : 315f);
        GetStars();
        GetRV();
    }

    // ----- stars -----

    /// <summary>The star count of this win: 3, 2 when slow, 1 for a reverse level parked nose-first, 3 on a minigame.</summary>
    public static int StarsFor(float timeOnLevel, bool reverseLevel, bool reverseParked, bool minigame, out bool showReversePrompt)
    {
        int n = timeOnLevel > StarTimeLimit ? 2 : 3;
        showReversePrompt = reverseLevel && !reverseParked;
        if (showReversePrompt) n = 1;
        if (minigame) n = 3;
        return n;
    }

    public void GetStars()
    {
        var player = GameObject.FindObjectOfType<PlayerReferences>();
        int n = StarsFor(player?.timeOnLevel ?? 0f, LevelStartManager.isCurrentLevelReverse, WinTrigger.reverseParked,
            LevelManager.isMinigame, out bool prompt);
        if (prompt) reversePrompt.OrNull()?.SetActive(true);
        for (int i = 0; i < n && i < stars.Count; i++)
            if (stars[i].IsAlive()) stars[i].Color = Color.White;
        // a minigame is not a level of the list: its stars would land on the ordinary level it interrupted
        if (!LevelManager.isMinigame) LevelManager.instance.OrNull()?.SaveLevelStars(n);
    }

    // ----- the triple-reward button -----

    /// <summary>The x3 button works while a video is there; until then it asks again every second.</summary>
    public void GetRV()
    {
        if (!this.IsAlive()) return;
        bool available = Ads.IsRewardedAvailable(Ads.AdVariant.RV_COLLECT_X3, "");
        var button = RVButton.OrNull();
        if (button is not null) button.Interactable = available;
        if (!available) CInvoker.InvokeDelayed(GetRV, 1f, "");
    }

    // ----- the breakdown -----

    public async Task ShowScoreBreakDown()
    {
        const int shortDelay = 15, longDelay = 100;
        try
        {
            SetLabel(ScoreBreakDown, "");
            var score = ReadScore();
            var lines = score.GetFullString().Split('\n');
            int total = score.TotalScore;
            TS = total;
            SetScale(totalText, 0f);
            SetScale(RV_Button, 0f);
            SetScale(Skip_Button, 0f);
            SetLabel(rewardAmount, "");
            lastShownAmount = int.MinValue;
            SetCoin(false);

            if (!await WaitRealtime(longDelay)) return;
            var typed = new StringBuilder();
            foreach (var line in lines)
            {
                if (line.Length == 0) continue;
                var pieces = line.Split(':');
                string label = pieces[0] + ":";
                string value = pieces.Length > 1 ? pieces[1] : "";
                foreach (char c in label)
                {
                    typed.Append(c);
                    SetLabel(ScoreBreakDown, typed.ToString());
                    if (!await WaitRealtime(shortDelay)) return;
                }
                if (!await WaitRealtime(longDelay)) return;
                typed.Append(value).Append('\n');
                SetLabel(ScoreBreakDown, typed.ToString());
                EngineLog.Debug("should be star here");
                if (!await WaitRealtime(longDelay)) return;
                EngineLog.Debug("END OF LONG DELAY");
            }

            EngineLog.Debug("START OF SOMETHING ELSE");
            for (float p = 0f; p < 1f;)
            {
                p += 2f * Time.DeltaTime;
                SetScale(totalText, Curve(p));
                if (!await NextFrame()) return;
            }

            SetCoin(true);
            for (float u = 0f; u < 1f;)
            {
                u = MathF.Min(u + Time.DeltaTime / 2f, 1f);
                ShowAmount((int)MathF.Round(u * total, MidpointRounding.ToEven));
                if (!await NextFrame()) return;
            }

            if (!await WaitRealtime(100)) return;
            for (float v = 0f; v < 1f;)
            {
                v += 4f * Time.DeltaTime;
                SetScale(RV_Button, Curve(v));
                if (!await NextFrame()) return;
            }

            if (!await WaitRealtime(3000)) return;
            SetScale(Skip_Button, 1f);
        }
        catch (Exception e)
        {
            // the player must always be able to leave the screen with the coins
            EngineLog.Error($"The score breakdown failed; the collect buttons are shown as they are: {e}", this);
            if (!this.IsAlive()) return;
            SetScale(RV_Button, 1f);
            SetScale(Skip_Button, 1f);
        }
    }

    /// <summary>The score of the won level.</summary>
    protected virtual Game.Screens.ScoreBreakDown ReadScore() => LevelScoreTracker.GetScoreNow();

    float Curve(float t) => ScaleUpCurve?.Evaluate(t) ?? Math.Clamp(t, 0f, 1f);

    void ShowAmount(int amount)
    {
        if (amount == lastShownAmount) return;
        lastShownAmount = amount;
        SetLabel(rewardAmount, amount.ToString(CultureInfo.InvariantCulture));
    }

    void SetCoin(bool on)
    {
        var image = coin.OrNull();
        if (image is not null) image.Enabled = on;
    }

    static void SetLabel(Text? label, string text)
    {
        var l = label.OrNull();
        if (l is not null) l.Value = text;
    }

    static void SetScale(Transform? t, float s)
    {
        var x = t.OrNull();
        if (x is not null) x.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>Waits a frame; false once the screen is gone (a scene reload), which ends the sequence quietly.</summary>
    async Task<bool> NextFrame()
    {
        await Frames.Next();
        return this.IsAlive();
    }

    /// <summary>Waits real (unscaled) time, at least one frame.</summary>
    async Task<bool> WaitRealtime(int milliseconds)
    {
        float until = Time.UnscaledTime + milliseconds / 1000f;
        do
        {
            await Frames.Next();
            if (!this.IsAlive()) return false;
        }
        while (Time.UnscaledTime < until);
        return true;
    }

    // ----- collecting -----

    public void OnClickCollect()
    {
        EngineLog.Debug("ON CLICK COLLCET");
        Pay(TS);
        if (LevelManager.currentLevel != 0) Ads.ShowInterstitial(Ads.AdVariant.I_COLLECT, null);
        EnableButtons(false);
        AfterCollect();
        HideInstant();
    }

    public void OnClickCollectx3()
    {
        EngineLog.Debug("ON CLICK COLLECT X3");
        Ads.ShowRewarded(Ads.AdVariant.RV_COLLECT_X3, OnCollectx3Video, "", null);
    }

    void OnCollectx3Video(bool watched)
    {
        if (!watched)
        {
            GetRV();
            return;
        }
        Pay(3 * TS);
        ZBDAPI.DoubleLastReward();
        EnableButtons(false);
        AfterCollect();
        HideInstant();
    }

    static void Pay(int amount)
    {
        var coins = CoinsManager.instance;
        if (coins is not null) coins.AddBonus(amount);
        else EngineLog.Error($"No CoinsManager in the scene: {amount} coins of the level reward could not be added.");
    }

    /// <summary>Where the player goes after collecting; the screen is hidden by the caller.</summary>
    public void AfterCollect()
    {
        var manager = LevelManager.instance;
        if (!LevelManager.isReplayingLevel) manager.OrNull()?.IncreaseLevel();
        bool replay = LevelManager.isReplayingLevel;
        LevelManager.isReplayingLevel = false;
        if (replay)
        {
            LevelManager.LoadScene();
            return;
        }
        if (ABTestManager.showMapAfterLevel)
        {
            var map = UIWorldMapScreen.instance;
            if (map is not null)
            {
                map.Show(true);
                return;
            }
            EngineLog.Error("UIWorldMapScreen not found: the world map cannot open after the level; going on without it.", this);
        }
        if (!LastTierCompleteWithNoVehicleLeft())
        {
            CInvoker.InvokeDelayed(ShowUnlockProgress, 0f);
            return;
        }
        if (!LevelProgress.MapComesBefore(LevelProgress.Stored)) LevelManager.LoadScene();
        else
        {
            panel.OrNull()?.SetActive(false);
            ShowLevelMap();
        }
    }

    /// <summary>The vehicle-unlock progress, or the next level when the screen is missing.</summary>
    public static void ShowUnlockProgress()
    {
        var screen = UISilhouetteScreen.instance;
        if (screen is not null) screen.Show();
        else
        {
            EngineLog.Error("UISilhouetteScreen not found: the unlock progress is skipped and the next level loads.");
            LevelManager.LoadScene();
        }
    }

    static void ShowLevelMap()
    {
        var map = LevelMapDisplay.instance;
        if (map is not null) map.Refresh();
        else
        {
            EngineLog.Error("LevelMapDisplay not found: the level map is skipped and the next level loads.");
            LevelManager.LoadScene();
        }
    }

    /// <summary>
    /// The unlock progress is skipped only when the last tier is the current one and full and no
    /// vehicle is left to earn. With no tier unlocked at all, the last tier is not complete.
    /// </summary>
    public static bool LastTierCompleteWithNoVehicleLeft()
    {
        var tier = TierManager.GetCurrentTier();
        return tier is not null
               && tier.ID == LastTierId
               && tier.progressDT() >= 1f
               && VehicleUnlockManager.GetNextVehicle() is null;
    }
}
