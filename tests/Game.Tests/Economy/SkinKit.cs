using Skin = Game.Economy.SkinManager.Skin;

namespace Game.Tests.Economy;

/// <summary>Small catalogues set into the game's managers on a headless host, as the scene's data would be.</summary>
static class SkinKit
{
    public static Skin Colour(string id, int value = 0, bool gift = false, bool global = true, UnlockMethod method = UnlockMethod.COINS) => new()
    {
        ID = id, skinType = SkinType.TRUCK_COLOR, value = value, isGift = gift, materialIsGlobal = global, unlockMethod = method,
        material = new Material(id, Color.White),
    };

    public static Skin Accessory(string id, bool flag = false, bool hat = false, bool gift = false) => new()
    {
        ID = id, skinType = SkinType.ACCESORIES, isFlag = flag, isHat = hat, isGift = gift, value = 100,
        material = new Material(id, new Color(1f, 0.5f, 0f)),
    };

    /// <summary>A catalogue of the given colours (the first the default) and accessories, woken and started.</summary>
    public static SkinManager Catalogue(GameTestHost t, Skin[] colours, Skin[] accessories)
    {
        var go = new GameObject(nameof(SkinManager));
        go.SetActive(false);
        var m = go.AddComponent<SkinManager>();
        m.skinnedObjects =
        [
            new SkinManager.skinnedObject { type = SkinType.TRUCK_COLOR, defaultSkin = new(colours.Length > 0 ? colours[0].ID : "NONE"), skins = colours.ToList() },
            new SkinManager.skinnedObject { type = SkinType.ACCESORIES, skins = accessories.ToList() },
        ];
        go.SetActive(true);
        t.Step();
        return m;
    }

    public static T Manager<T>(GameTestHost t, Action<T> setup) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        setup(go.AddComponent<T>());
        go.SetActive(true);
        t.Step();
        return go.GetComponent<T>()!;
    }

    /// <summary>The packaged catalogue, vehicles and tiers in their managers.</summary>
    public static SkinCatalog Shipped(GameTestHost t)
    {
        var c = SkinCatalog.Load();
        SkinsLayout.AddManagers(c);
        t.Step();
        return c;
    }
}
