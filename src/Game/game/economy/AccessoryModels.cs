using System.Numerics;

namespace Game.Economy;

/// <summary>
/// Puts every accessory of the catalogue on a truck rig, switched off: flags on the flag mount, hats
/// on the hat mount, the others on the roof mount. The mounts sit on the truck's own bodies; a
/// vehicle's model says where they sit on it (children named as the mounts), and the mounts move
/// there while it is worn. The rig's accessory skin shows the worn ones.
/// </summary>
public sealed class AccessoryModels : Behaviour
{
    public TruckSkin? skin;
    public VehicleBodies? vehicles;
    public Transform? flagMount;
    public Transform? hatMount;
    public Transform? roofMount;

    [NonSerializedField] readonly List<(Transform Mount, Vector3 Home)> mounts = new();
    [NonSerializedField] GameObject? placedFor;

    public override void Awake()
    {
        foreach (var m in new[] { flagMount, hatMount, roofMount })
            if (m.OrNull() is { } t) mounts.Add((t, t.LocalPosition));
        var accessories = skin.OrNull();
        var catalogue = SkinManager.GetSkinnedObject(SkinType.ACCESORIES);
        if (accessories is null || catalogue is null) return;
        foreach (var a in catalogue.skins)
        {
            var mount = (a.isFlag ? flagMount : a.isHat ? hatMount : roofMount).OrNull() ?? Transform;
            var model = ModelTemplates.Get(a.model);
            if (model is null)
            {
                EngineLog.Error($"The accessory {a.ID} has no model at '{a.model}'; the truck cannot wear it.", this);
                continue;
            }
            var part = model.Instantiate(mount);
            part.Name = a.ID;
            part.SetActive(false);
            var setup = new TruckSkin.SkinData { type = new SkinManager.SkinReference(a.ID), forceMaterialChange = a.forceMaterialChange };
            setup.accesories.Add(part);
            if (a.forceMaterialChange) setup.meshes.AddRange(part.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            accessories.skinData.Add(setup);
        }
    }

    // after the skins have switched bodies this frame
    public override void LateUpdate()
    {
        GameObject? worn = null;
        if (vehicles.OrNull() is { } v)
            foreach (var body in v.bodies.Values)
                if (body.IsAlive() && body.ActiveSelf) worn = body;
        if (worn == placedFor) return;
        placedFor = worn;
        foreach (var (mount, home) in mounts)
        {
            if (!mount.IsAlive()) continue;
            var anchor = worn?.Transform.Find(mount.Name);
            if (anchor is null) mount.LocalPosition = home;
            else mount.Position = anchor.Position;
        }
    }
}
