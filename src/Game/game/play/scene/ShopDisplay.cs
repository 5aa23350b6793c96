namespace Game.Play.Scene;

/// <summary>
/// The shop's display platform, seen by its own camera: the model of the vehicle type the player
/// drives, wearing what the shop previews. Several types may share one model (a rig that wears every
/// vehicle's body); a model is on when any of its types is the one driven.
/// </summary>
public sealed class ShopDisplay : Behaviour
{
    public List<TruckData> truckData = new();

    public sealed class TruckData
    {
        public VehicleUnlockManager.VehicleReference truck = new();
        public GameObject? model;
    }

    public void Refresh()
    {
        var driven = PlayerReferences.instance?.truckType?.id ?? PlayerReferences.TruckId;
        var on = new HashSet<GameObject>();
        foreach (var d in truckData)
            if (d.truck == driven && d.model.IsAlive()) on.Add(d.model!);
        foreach (var d in truckData) d.model.OrNull()?.SetActive(on.Contains(d.model!));
        if (SkinManager.GetSkinnedObject(SkinType.TRUCK_COLOR)?.activeSkin is { } colour) ShopManager.RaiseChangeSkin(colour);
    }

    /// <summary>The models' cheer (after a skin is won).</summary>
    public void PlayAnim()
    {
        foreach (var m in GetComponentsInChildren<DisplayModel>()) m.PlayAnim();
    }

    /// <summary>The models back at rest.</summary>
    public void StopAnims()
    {
        foreach (var m in GetComponentsInChildren<DisplayModel>(includeInactive: true)) m.StopAnims();
    }
}
