/*
 * Drives the daily wheel from two backend events: spin data lays out the wheel and sets the
 * button, and reward data delivers the result of a spin. Spin, after a video if one is required,
 * asks for the prize and starts the WheelSpin coroutine, which turns the wheel until
 * OnGotSpinRewardData has replaced the NotAnswered marker in the spinData field. After landing or
 * a refusal the button is locked and fresh spin data is requested, which decides whether it opens
 * again. The spinData field here holds the prize of one spin, while ZBDAPI.spinData holds the
 * wheel values and the player's allowance.
 */
using System.Collections;

namespace Game.Rewards;

/// <summary>
/// The daily spin: the first spin of each UTC day is free, the second needs a rewarded video, then the
/// button counts down to the next UTC midnight. The backend decides the wheel's values, whether a spin
/// is allowed and the prize; a refused or failed spin brings the wheel to rest and asks again.
/// </summary>
public sealed class UIDailySpin : UIBaseScreen
{
    public const string NoThanks = "No Thanks";
    public const string Close = "Close";
    public const string SpinTheWheel = "Spin the wheel";
    public const string Spinning = "Spinning...";
    public const string Unavailable = "Spin unavailable";
    public const string SpinAgainIn = "Spin again in: ";
    /// <summary>
    /// Marks a spin whose answer is still outstanding. WheelSpin waits as long as spinData equals
    /// it, so it must stay a number that no reward can take.
    /// </summary>
    public const double NotAnswered = -1000;
    public const int WheelSize = 8;

    static SceneRef<UIDailySpin> instanceRef;

    public UISpinner? spinner;
    public GameObject? hudButton;
    public Button? button;
    public Text? btnText;
    public Text? closeBTN;
    public GameObject? RVSymbol;
    public GameObject? spinArrow;
    public GameObject? spinParent;
    public int prizeTileIndex = 4;

    public double spinData = NotAnswered;
    public bool response;
    public bool useRV;
    public bool wheelIsSpinning;
    [NonSerializedField] ZBDGameData? answeredRecord;
    [NonSerializedField] bool countingDown, toldShortWheel;

    public static UIDailySpin? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        SetSpinBTNUnavailble();
        base.Awake();
        ZBDAPI.onGotSpinRewardData += OnGotSpinRewardData;
        ZBDAPI.onGotSpinData += OnGotSpinData;
        SetText(closeBTN, NoThanks);
    }

    public override void OnDestroy()
    {
        ZBDAPI.onGotSpinRewardData -= OnGotSpinRewardData;
        ZBDAPI.onGotSpinData -= OnGotSpinData;
    }

    public override void Update()
    {
        // the back key closes the screen the way "No Thanks" does
        if (isVisible && Input.BackKeyDown) Hide();
    }

    public override void Show()
    {
        base.Show();
        hudButton.OrNull()?.SetActive(false);
        // Not requested during a spin, because the answer would relabel the button and make it
        // clickable again while the wheel is still turning.
        if (!wheelIsSpinning) ZBDAPI.GetSpinData();
        ToggleScreens(true, false);
    }

    public override void Hide()
    {
        hudButton.OrNull()?.SetActive(true);
        panel.OrNull()?.SetActive(false);
        base.Hide();
    }

    public override void HideInstant()
    {
        hudButton.OrNull()?.SetActive(true);
        base.HideInstant();
    }

    public void ToggleScreens(bool spinParentEnabled, bool prizeParentEnabled)
    {
        // Without data yet, or with a spin left, the wheel follows the argument. With no spin left
        // it stays visible whatever the argument says, and the button is locked instead.
        if (ZBDAPI.spinData is null || ZBDAPI.spinData.playerData.canSpin) spinParent.OrNull()?.SetActive(spinParentEnabled);
        else
        {
            spinParent.OrNull()?.SetActive(true);
            SetSpinBTNUnavailble();
        }
    }

    public void SetSpinBTNUnavailble()
    {
        if (button.OrNull() is { } b)
        {
            b.OnClick.RemoveAllListeners();
            b.Interactable = false;
        }
        SetText(btnText, Unavailable);
        spinArrow.OrNull()?.SetActive(false);
        RVSymbol.OrNull()?.SetActive(false);
        // one countdown at a time: each would ask for the new day's spins at midnight
        if (ZBDAPI.spinData is { } data && !data.playerData.canSpin && !countingDown && GameObject.ActiveInHierarchy)
        {
            countingDown = true;
            StartRoutine(Countdown());
        }
    }

    IEnumerator Countdown()
    {
        // Fixed once before the loop, so the target does not move on when the day changes. Started
        // at 22:30 UTC, it is the coming 00:00 and the label begins at an hour and a half.
        var tomorrow = Time.UtcNow.AddDays(1).Date;
        while (true)
        {
            var now = Time.UtcNow;
            SetText(btnText, SpinAgainIn + UIZBDScreen.Countdown(tomorrow - now));
            if (now.Date >= tomorrow)
            {
                ZBDAPI.GetSpinData();
                // countingDown stays true for this extra second, so a call to SetSpinBTNUnavailble
                // in the meantime does not start a second countdown.
                yield return new WaitForSeconds(1f);
                break;
            }
            yield return new WaitForSeconds(1f);
        }
        countingDown = false;
    }

    public void OnGotSpinData(SpinData data)
    {
        if (!this.IsAlive()) return;
        EngineLog.Info("on got spin data.");
        SetText(closeBTN, Close);
        if (data.spinData.Count < WheelSize)
        {
            // a wheel needs its eight values; without them there is nothing to spin
            if (!toldShortWheel) EngineLog.Warning($"Daily spin: the backend sent {data.spinData.Count} wheel values, {WheelSize} are needed; the spin stays unavailable.");
            toldShortWheel = true;
            SetSpinBTNUnavailble();
            return;
        }
        useRV = data.playerData.isRVSpin;
        RVSymbol.OrNull()?.SetActive(useRV);
        spinArrow.OrNull()?.SetActive(true);
        SetText(btnText, SpinTheWheel);
        if (button.OrNull() is { } b)
        {
            b.Interactable = true;
            // Each spin data answer passes through here; without the removal, listeners would pile
            // up and one press would start several spins.
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(Spin);
        }
        // The wheel is laid out just while it has no values yet, so later answers do not reshuffle
        // it.
        if (spinner.OrNull() is { IsSetup: false }) StartRoutine(LayOutWheel());
        // Comes last because it takes back the enabling above: with no spin left, ToggleScreens
        // goes on to lock the button and start the countdown.
        if (!data.playerData.canSpin) ToggleScreens(false, false);
    }

    IEnumerator LayOutWheel()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            if (ZBDAPI.spinData is { } data)
            {
                // Checked again because this reads ZBDAPI.spinData after a wait, and that may no
                // longer be the data that started the routine.
                if (data.spinData.Count < WheelSize || spinner.OrNull() is not { } wheel) yield break;
                wheel.Setup(Arrange(data.spinData, prizeTileIndex));
                yield break;
            }
        }
    }

    /// <summary>The first eight values shuffled, the largest (the first of equal ones) swapped onto the prize tile.</summary>
    public static double[] Arrange(IReadOnlyList<double> values, int prizeTile)
    {
        // Works on a copy, so the backend's list keeps its order. If the shuffle gives 3, 9, 1, 9,
        // 2, 0, 4, 5 and the prize tile is 4, the first 9 at index 1 trades places with the 2,
        // giving 3, 2, 1, 9, 9, 0, 4, 5.
        var wheel = values.Take(WheelSize).ToList();
        wheel.Shuffle();
        int largest = 0;
        for (int i = 1; i < wheel.Count; i++)
            if (wheel[i] > wheel[largest]) largest = i;
        // A prize tile outside the wheel skips the swap and leaves the shuffled order.
        if (largest != prizeTile && prizeTile >= 0 && prizeTile < wheel.Count) (wheel[largest], wheel[prizeTile]) = (wheel[prizeTile], wheel[largest]);
        return wheel.ToArray();
    }

    public void SetupSpinner()
    {
        if (ZBDAPI.spinData is { } data && data.spinData.Count >= WheelSize) spinner.OrNull()?.Setup(Arrange(data.spinData, prizeTileIndex));
    }

    public void Spin()
    {
        // Set before the video starts, so a Show during it does not request spin data.
        wheelIsSpinning = true;
        if (useRV)
        {
            Ads.ShowRewarded(Ads.AdVariant.BTC_RV_Spinner, watched =>
            {
                if (!this.IsAlive()) return;
                if (watched) SpinNow();
                // not watched: nothing spins, and the next show asks for the spin data again
                else wheelIsSpinning = false;
            }, "");
            return;
        }
        SpinNow();
    }

    void SpinNow()
    {
        // Reset before the request: a leftover prize would end the wait at once, and a reset after
        // DoSpin could erase an answer that had already arrived.
        spinData = NotAnswered;
        ZBDAPI.DoSpin();
        StartRoutine(WheelSpin());
    }

    public void OnGotSpinRewardData(SpinRewardData rewardData)
    {
        if (!this.IsAlive()) return;
        spinData = rewardData.reward;
        response = rewardData.success;
        // the prize goes into the balance record of this moment, if there is one
        answeredRecord = ZBDAPI.localGameData;
    }

    IEnumerator WheelSpin()
    {
        spinner.OrNull()?.StartSpinning();
        if (button.OrNull() is { } b)
        {
            b.Interactable = false;
            b.OnClick.RemoveAllListeners();
        }
        EngineLog.Info("will now spin");
        SetText(btnText, Spinning);
        while (spinData == NotAnswered) yield return null;
        // A refusal is turned into -1 whatever reward came with it, so the single check below
        // covers it: success with 10 gives 10, failure with 10 gives -1.
        double result = response ? spinData : -1;

        if (result == -1)
        {
            EngineLog.Error("No Spins Allowed");
            if (spinner.OrNull() is { } wheel)
            {
                // Waits until the wheel is at rest before the labels change and new data is
                // requested.
                var rest = wheel.StopWithoutPrize();
                while (!rest.IsCompleted) yield return null;
            }
            SetText(closeBTN, Close);
            spinData = NotAnswered;
            wheelIsSpinning = false;
            // Locks first and asks second: if a spin is still allowed, the answer to GetSpinData
            // opens the button again.
            SetSpinBTNUnavailble();
            ZBDAPI.GetSpinData();
            yield break;
        }

        if (spinner.OrNull() is { } s)
        {
            // Passes the balance record captured when the prize arrived, not whatever
            // ZBDAPI.localGameData holds by the time the wheel lands.
            var landing = s.SetTargetValue((float)result, answeredRecord);
            while (!landing.IsCompleted) yield return null;
        }
        SetText(closeBTN, Close);
        SetSpinBTNUnavailble();
        ZBDAPI.GetSpinData();
        RVSymbol.OrNull()?.SetActive(false);
        wheelIsSpinning = false;
        HapticUtil.Haptic(HapticType.Success);
        spinData = NotAnswered;
    }

    static void SetText(Text? label, string value)
    {
        if (label.OrNull() is { } l) l.Value = value;
    }
}
