using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Economy;

/// <summary>
/// The coin-bought upgrades of the gameplay scene, each on its own object, and their buttons in a row
/// under the HUD's coin amount: a bonus, a life, a bigger truck, each with its price.
/// </summary>
public static class UpgradesLayout
{
    public const string RowName = "Upgrades";

    static readonly Vector2 TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f);
    static readonly Vector2 ButtonSize = new(210f, 96f);
    // low enough to leave a gap under the level clock, which shows again with them after a revive
    const float Gap = 14f, RightMargin = 30f, RowY = -490f;
    static readonly Color Bonus = new(0.55f, 0.35f, 0.75f), Life = new(0.82f, 0.22f, 0.3f), Truck = new(0.2f, 0.5f, 0.8f);

    public static void Build(Transform hud, UIRefs refs)
    {
        var bonus = Upgrade<BuyBonus>(refs);
        var health = Upgrade<BuyHealth>(refs);
        var vehicle = Upgrade<BuyVehicle>(refs);

        float width = 3f * ButtonSize.X + 2f * Gap;
        var row = Rect(RowName, hud, TopRight, new Vector2(-RightMargin - width / 2f, RowY), new Vector2(width, ButtonSize.Y));
        var buttons = new (string Name, string Caption, int Price, Color Colour, Action Buy)[]
        {
            ("BuyBonus", "BONUS", bonus.coinsRequired, Bonus, bonus.Buybonus),
            ("BuyHealth", "+1 LIFE", health.coinsRequired, Life, health.Buyhealth),
            ("BuyVehicle", "BIG TRUCK", vehicle.coinsRequired, Truck, vehicle.Buyvehicle),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, price, colour, buy) = buttons[i];
            float x = -width / 2f + ButtonSize.X / 2f + i * (ButtonSize.X + Gap);
            var button = Button(name, row, Centre, new Vector2(x, 0f), ButtonSize, caption + "\n" + CoinsManager.Format(price, 2, true), colour, buy);
            var label = button.GetComponentInChildren<Text>()!;
            label.FontSize = 34;
            label.LineSpacing = 1.1f;
        }
    }

    static T Upgrade<T>(UIRefs refs) where T : CoinUpgrade, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var upgrade = go.AddComponent<T>();
        upgrade.uiRefs = refs;
        go.SetActive(true);
        return upgrade;
    }
}
