using System.Globalization;
using System.Text;

namespace Game.Economy;

/// <summary>
/// The coin balance: one integer in the settings store, written at every change, shown on the HUD's
/// coin label and announced through <see cref="onChanged"/>. Everything that earns or spends coins goes
/// through the scene's instance (the object "CurrencyManager"); every scene load makes a fresh one
/// that reads the balance again.
/// </summary>
public sealed class CoinsManager : Behaviour
{
    public const string ObjectName = "CurrencyManager";

    static SceneRef<CoinsManager> instanceRef;

    /// <summary>The manager that woke last; none once it is destroyed.</summary>
    public static CoinsManager? instance => instanceRef.Value;

    /// <summary>Raised after every change made through the manager; never empty, so raising needs no test.</summary>
    public static event Action onChanged = static () => { };

    /// <summary>A fresh process's listeners (none but the empty one).</summary>
    internal static void ResetListeners() => onChanged = static () => { };

    public int coins;
    public string coinsId = "Coin";
    public UIRefs? uiRefs;
    public int increaseAmount = 10;
    public int levelEndReward = 100;

    /// <summary>Thousand-step suffixes: index j stands for 10^(3(j+1)).</summary>
    public static readonly string[] suffixes =
    [
        "k", "M", "B", "T", "Qd", "Qi", "Sx", "Sp", "Oc", "No",
        "Dc", "Ud", "Dd", "Td", "Qud", "Qid", "Sxd", "Spd", "Ocd", "Nod",
    ];

    public override void Awake() => instanceRef.Set(this);

    public override void Start()
    {
        if (Settings.HasKey(coinsId)) coins = Settings.GetInt(coinsId, 0);
        else
        {
            coins = 0;
            Settings.SetInt(coinsId, 0);
        }
        RefreshLabel();
    }

    /// <summary>The stored balance (not the in-memory one).</summary>
    public int GetCoins() => Settings.GetInt(coinsId, 0);

    /// <summary>One picked-up coin's worth.</summary>
    public void IncreaseCoins() => Change(increaseAmount);

    public void IncreaseGivenCoins(int amountToIncrease) => Change(amountToIncrease);

    /// <summary>The entry point of rewards from elsewhere (level-end collect, streaks, bundles).</summary>
    public void AddBonus(int amountToAdd) => Change(amountToAdd);

    /// <summary>Spends without a floor; callers check <see cref="CanAfford"/> first.</summary>
    public void DecreaseCoins(int decreaseAmount) => Change(-decreaseAmount);

    /// <summary>Writes the stored balance only; the label, the event and <see cref="coins"/> stay as they are.</summary>
    public void SaveLevelProgress(int coinsHere) => Settings.SetInt(coinsId, coinsHere);

    /// <summary>Zero in memory and in the store; the label keeps the old amount until the next change.</summary>
    public void Reset()
    {
        coins = 0;
        Settings.SetInt(coinsId, 0);
    }

    void Change(int delta)
    {
        // a balance at the edge of the stored integer stays there instead of wrapping to the other sign
        coins = (int)Math.Clamp((long)coins + delta, int.MinValue, int.MaxValue);
        Settings.SetInt(coinsId, coins);
        RefreshLabel();
        onChanged();
    }

    void RefreshLabel()
    {
        var label = uiRefs.OrNull()?.coinsText.OrNull();
        if (label is not null) label.Value = LabelText(coins);
    }

    /// <summary>Pickups ahead of the balance whose label texts are made when the level starts.</summary>
    public const int PreparedPickups = 64;

    // the label's texts for the pickups ahead, so a pickup in play makes no new text
    readonly Dictionary<int, string> labels = new(PreparedPickups + 1);
    CultureInfo? labelCulture;

    /// <summary><see cref="Format"/>(amount, 2, true), the balance labels' text, made ahead for the coming pickups.</summary>
    public string LabelText(int amount)
    {
        if (!ReferenceEquals(labelCulture, CultureInfo.CurrentCulture))
        {
            labels.Clear();
            labelCulture = CultureInfo.CurrentCulture;
            for (int i = 0; i <= PreparedPickups; i++)
            {
                long next = (long)amount + (long)i * increaseAmount;
                if (next is >= int.MinValue and <= int.MaxValue) labels.TryAdd((int)next, Format(next, 2, true));
            }
        }
        return labels.TryGetValue(amount, out var text) ? text : Format(amount, 2, true);
    }

    // ----- level-end rewards (bound to buttons in the scene) -----

    public void AddLevelEndReward()
    {
        IncreaseGivenCoins(levelEndReward);
        var fx = FXManager.instance;
        var from = fx?.uiLevelEndCoinPOsition.OrNull();
        if (from is not null) fx!.transferCoinFromEnemyToCanvas(from);
        else EngineLog.Error("uiLevelEndCoinPosition is null!");
    }

    public void AddLevelEndRewardX3()
    {
        IncreaseGivenCoins(3 * levelEndReward);
        var fx = FXManager.instance;
        var from = fx?.uiRewardCoinPosition.OrNull();
        if (from is not null) fx!.transferCoinFromEnemyToCanvas(from);
        else EngineLog.Error("uiLevelEndRewardCoinPosition is null!");
    }

    /// <summary>Stops the swinging bonus slider and pays the level-end reward times the band it stopped in.</summary>
    public void AddLevelEndBonusRewardSlider()
    {
        float v = 0f;
        var slider = uiRefs.OrNull()?.slider.OrNull();
        if (slider is not null)
        {
            var fill = slider.GetComponent<SliderFill>();
            if (fill is not null)
            {
                fill.Enabled = false;
                v = fill.slider.OrNull()?.Value ?? slider.Value;
            }
            else v = slider.Value;
        }
        IncreaseGivenCoins(levelEndReward * SliderMultiplier(v));
    }

    /// <summary>The bonus slider's bands: x2 low, x5 middle, x7 high, x1 outside 0..1.</summary>
    public static int SliderMultiplier(float v)
    {
        if (v > 0f && v < 0.25f) return 2;
        if (v >= 0.25f && v < 0.65f) return 5;
        if (v >= 0.65f && v <= 1f) return 7;
        return 1;
    }

    // ----- formatting -----

    /// <summary>
    /// "$" (when asked) and the amount in thousand steps: 1500 -> 1.5k with two places. The suffix is
    /// chosen before rounding, so 999999 writes 1000k. Below 1000, negatives included, a grouped whole number.
    /// </summary>
    public static string Format(double value, double decimalPlaces, bool useSymbol)
    {
        var culture = CultureInfo.CurrentCulture;
        var sb = new StringBuilder(16);
        int j = SuffixIndex(value);
        if (useSymbol) sb.Append('$');
        if (j >= 0)
        {
            double t = Math.Pow(10, 3 * (j + 1));
            double places = Math.Pow(10, decimalPlaces);
            double r = Math.Round(value / (t / places), MidpointRounding.ToEven);
            sb.Append((r / places).ToString(culture));
            sb.Append(suffixes[j]);
        }
        else sb.Append(value.ToString("n0", culture));
        return sb.ToString();
    }

    /// <summary>The suffix <see cref="Format"/> would choose, or "" below 1000.</summary>
    public static string GetSuffix(double value)
    {
        int j = SuffixIndex(value);
        return j >= 0 ? suffixes[j] : "";
    }

    static int SuffixIndex(double value)
    {
        for (int j = suffixes.Length - 1; j >= 0; j--)
            if (value / Math.Pow(10, 3 * (j + 1)) >= 1) return j;
        return -1;
    }

    /// <summary>Whether the stored balance covers the cost (equal counts).</summary>
    public static bool CanAfford(double cost)
    {
        // without a manager in the scene the stored balance under the default key still answers
        var key = instance?.coinsId ?? "Coin";
        return cost <= Settings.GetInt(key, 0);
    }
}
