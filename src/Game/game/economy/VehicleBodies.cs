using System.Numerics;

namespace Game.Economy;

/// <summary>
/// Puts the body of every vehicle the game unlocks on a truck rig: each vehicle's model under this
/// object, switched off, and a setup on the rig's colour skin that switches the truck's own body off
/// and the vehicle's on. The bodies are looks only: they ride the rig's colliders, wheels and
/// controller, so a vehicle drives every level as the truck does.
/// </summary>
public sealed class VehicleBodies : Behaviour
{
    public TruckSkin? skin;
    /// <summary>The truck's own body (with its coin-bought sizes inside).</summary>
    public GameObject? truckBody;
    /// <summary>Where the vehicles' bodies sit on this rig's cab.</summary>
    public Vector3 offset;

    [NonSerializedField] public readonly Dictionary<string, GameObject> bodies = new(StringComparer.Ordinal);

    public override void Awake()
    {
        var colours = skin.OrNull();
        var vehicles = VehicleUnlockManager.instance?.vehicles;
        if (colours is null || vehicles is null) return;
        foreach (var v in vehicles)
        {
            if (!v.isSkin || bodies.ContainsKey(v.skin.id)) continue;
            var model = ModelTemplates.Get(v.template);
            if (model is null)
            {
                EngineLog.Error($"The vehicle {v.ID} has no model at '{v.template}'; the truck cannot wear it.", this);
                continue;
            }
            var body = model.Instantiate(Transform);
            body.Name = v.ID;
            body.Transform.LocalPosition = offset;
            body.SetActive(false);
            bodies[v.skin.id] = body;
        }
        foreach (var (skinId, body) in bodies)
        {
            var setup = new TruckSkin.SkinData { type = new SkinManager.SkinReference(skinId) };
            if (truckBody.IsAlive()) setup.modelsToDeactivate.Add(truckBody!);
            foreach (var other in bodies.Values)
                if (other != body) setup.modelsToDeactivate.Add(other);
            setup.modelsToActivate.Add(body);
            colours.skinData.Add(setup);
        }
        // a colour puts the truck's own body back
        foreach (var s in colours.skinData)
            if (s.isForGlobal) s.modelsToDeactivate.AddRange(bodies.Values);
    }
}
