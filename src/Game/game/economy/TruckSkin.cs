namespace Game.Economy;

/// <summary>
/// Puts the chosen skins of one type on a truck model: a truck colour paints a material slot of the
/// listed renderers of every setup (and a colour's setups switch the truck's own body back on); a
/// colour of its own, such as a vehicle, applies only its setups (its body on, the truck's off);
/// accessories show the worn ones' parts. On a display model locked skins show too, and a previewed
/// accessory shows alone.
/// </summary>
public sealed class TruckSkin : Behaviour
{
    public SkinType skinType;
    public bool isDisplayModel;
    public List<SkinData> skinData = new();

    /// <summary>One setup of the model.</summary>
    public sealed class SkinData
    {
        public int materialIndex;
        public List<MeshRenderer> meshes = new();
        public Material? localCustomMat;
        public bool isForGlobal;
        public List<GameObject> modelsToDeactivate = new();
        public List<GameObject> modelsToActivate = new();
        public SkinManager.SkinReference type = new();
        public List<GameObject> accesories = new();
        public bool forceMaterialChange;
    }

    public override void Awake()
    {
        ShopManager.onChangeSkin += SetSkin;
        ShopManager.onChangeSkinDisplay += SetSkinDisplayModelOnly;
    }

    public override void OnDestroy()
    {
        ShopManager.onChangeSkin -= SetSkin;
        ShopManager.onChangeSkinDisplay -= SetSkinDisplayModelOnly;
    }

    public override void Start()
    {
        var skins = SkinManager.GetSkinnedObject(skinType);
        if (skins is not null && !isDisplayModel)
            // the scheduler outlives the scene: a truck torn down before the call has nothing to paint
            CInvoker.InvokeDelayed(() => { if (this.IsAlive()) SetSkin(skins.activeSkin); }, 0f, "");
        if (skinType == SkinType.ACCESORIES) RefreshAccessories(null);
    }

    public void SetSkin(SkinManager.Skin? skin)
    {
        if (skin is null || skin.skinType != skinType || (!skin.isUnlocked() && !isDisplayModel)) return;
        if (skinType == SkinType.ACCESORIES)
        {
            RefreshAccessories(null);
            return;
        }
        if (skin.materialIsGlobal)
        {
            foreach (var s in skinData)
            {
                if (skin.material is not null)
                    foreach (var mesh in s.meshes) Paint(mesh, s.materialIndex, skin.material);
                if (s.isForGlobal) Switch(s);
            }
        }
        else
        {
            foreach (var s in skinData)
            {
                if (s.type.data != skin) continue;
                if (s.localCustomMat is not null)
                    foreach (var mesh in s.meshes) Paint(mesh, s.materialIndex, s.localCustomMat);
                Switch(s);
            }
        }
        if (!isDisplayModel) NoteVehicle(skin);
    }

    void SetSkinDisplayModelOnly(SkinManager.Skin? skin)
    {
        if (!isDisplayModel || skin is null) return;
        if (skin.skinType == SkinType.ACCESORIES || skinType == SkinType.ACCESORIES) RefreshAccessories(skin);
        else SetSkin(skin);
    }

    void RefreshAccessories(SkinManager.Skin? displayModelSkin)
    {
        foreach (var s in skinData)
            foreach (var part in s.accesories) part.OrNull()?.SetActive(false);
        foreach (var s in skinData)
        {
            var d = s.type.data;
            if (d is null) continue;
            bool show = (d.isActive && displayModelSkin is null) || (isDisplayModel && d == displayModelSkin);
            if (!show) continue;
            foreach (var part in s.accesories) part.OrNull()?.SetActive(true);
            if (s.forceMaterialChange && d.material is not null)
                foreach (var mesh in s.meshes) Paint(mesh, s.materialIndex, d.material);
        }
    }

    static void Paint(MeshRenderer? mesh, int slot, Material material)
    {
        if (!mesh.IsAlive() || slot < 0) return;
        var materials = mesh!.SharedMaterials;
        if (slot >= materials.Length)
        {
            mesh.SetSharedMaterial(slot, material);
            return;
        }
        materials[slot] = material;
        mesh.SharedMaterials = materials;
    }

    static void Switch(SkinData s)
    {
        foreach (var o in s.modelsToDeactivate) o.OrNull()?.SetActive(false);
        foreach (var o in s.modelsToActivate) o.OrNull()?.SetActive(true);
    }

    // the camera and the shop's display read which vehicle the player drives
    void NoteVehicle(SkinManager.Skin skin)
    {
        var player = GetComponentInParent<PlayerReferences>(includeInactive: true);
        if (player is null) return;
        var vehicle = VehicleUnlockManager.instance?.vehicles.FirstOrDefault(v => v.isSkin && v.skin.id == skin.ID);
        player.truckType = new VehicleUnlockManager.VehicleReference(vehicle?.ID ?? PlayerReferences.TruckId);
    }
}
