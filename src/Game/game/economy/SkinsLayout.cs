namespace Game.Economy;

/// <summary>
/// The skin side of the gameplay scene: the catalogue, the vehicle unlocks, the tiers and the shop's
/// sets from the packaged data, put in before the level so the truck finds them when it is spawned.
/// </summary>
public static class SkinsLayout
{
    public static void AddManagers(SkinCatalog? catalog = null)
    {
        var c = catalog ?? SkinCatalog.Load();
        var shop = new GameObject(nameof(ShopManager)).AddComponent<ShopManager>();
        shop.shopSets = [new ShopManager.ShopSet { skinType = SkinType.TRUCK_COLOR }, new ShopManager.ShopSet { skinType = SkinType.ACCESORIES }];
        Add<SkinManager>(m => m.skinnedObjects = c.Entries);
        Add<VehicleUnlockManager>(m => m.vehicles = c.Vehicles);
        Add<TierManager>(m => m.tiers = c.Tiers);
        // out of the level's sight: only the screens show what it wears
        var display = new GameObject(nameof(SilhouetteDisplay));
        display.Transform.Position = new System.Numerics.Vector3(0f, -500f, 0f);
        display.AddComponent<SilhouetteDisplay>();
    }

    // the lists are set before the manager wakes, as a scene's data would be
    static void Add<T>(Action<T> setup) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        setup(go.AddComponent<T>());
        go.SetActive(true);
    }
}
