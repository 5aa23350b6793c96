using System.Numerics;

namespace Game.Economy;

/// <summary>
/// The display models of the unlock progress and the shop: one per vehicle of the unlock list and
/// one of the truck, each wearing skins as a display model does (locked ones too). Only the model of
/// the vehicle being unlocked is on.
/// </summary>
public sealed class SilhouetteDisplay : Behaviour
{
    public const string TruckModel = "vehicles/models/truck";

    static SceneRef<SilhouetteDisplay> instanceRef;

    public static SilhouetteDisplay? instance => instanceRef.Value;

    public List<DisplayModel> displayModels = new();

    public sealed class DisplayModel
    {
        public VehicleUnlockManager.VehicleReference vehicle = new();
        public Transform? model;
    }

    public override void Awake()
    {
        instanceRef.Set(this);
        if (displayModels.Count > 0) return;
        // the models of the vehicle list, when the scene did not place its own
        Add(PlayerReferences.TruckId, TruckModel);
        foreach (var v in VehicleUnlockManager.instance?.vehicles ?? [])
            Add(v.ID, v.template);
    }

    void Add(string id, string path)
    {
        var template = ModelTemplates.Get(path);
        if (template is null)
        {
            EngineLog.Error($"The display model of {id} is missing at '{path}'.", this);
            return;
        }
        var model = template.Instantiate(Transform);
        model.Name = id;
        model.Transform.LocalPosition = Vector3.Zero;
        var skin = model.AddComponent<TruckSkin>();
        skin.isDisplayModel = true;
        // the truck's painted parts carry a paint material; a vehicle keeps its own colours
        var paint = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.GetSharedMaterial(0)?.Name == "Paint").ToList();
        if (paint.Count > 0) skin.skinData.Add(new TruckSkin.SkinData { meshes = paint });
        model.SetActive(false);
        displayModels.Add(new DisplayModel { vehicle = new(id), model = model.Transform });
    }

    /// <summary>Shows the model of the next vehicle to unlock, wearing its skin.</summary>
    public void RefreshVehicle()
    {
        var next = VehicleUnlockManager.GetNextVehicle();
        foreach (var d in displayModels) d.model.OrNull()?.GameObject.SetActive(false);
        if (next is null) return;
        foreach (var d in displayModels)
            if (d.vehicle == next.ID) d.model.OrNull()?.GameObject.SetActive(true);
        if (next.isSkin && next.skin.data is { } s) ShopManager.RaiseChangeSkin(s);
    }
}
