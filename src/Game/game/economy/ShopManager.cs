namespace Game.Economy;

/// <summary>
/// The shop's sets, and the two events through which truck models repaint: a skin applied
/// (<see cref="onChangeSkin"/>) and a skin previewed on a display model (<see cref="onChangeSkinDisplay"/>).
/// </summary>
public sealed class ShopManager : Behaviour
{
    static SceneRef<ShopManager> instanceRef;

    public static ShopManager? instance => instanceRef.Value;

    /// <summary>Never empty, so raising needs no test.</summary>
    public static event Action<SkinManager.Skin> onChangeSkin = static _ => { };

    public static event Action<SkinManager.Skin> onChangeSkinDisplay = static _ => { };

    public List<ShopSet> shopSets = new();

    public sealed class ShopSet
    {
        public SkinType skinType;
    }

    internal static void ResetListeners()
    {
        onChangeSkin = static _ => { };
        onChangeSkinDisplay = static _ => { };
    }

    public static void RaiseChangeSkin(SkinManager.Skin skin) => onChangeSkin(skin);

    public static void RaiseChangeSkinDisplay(SkinManager.Skin skin) => onChangeSkinDisplay(skin);

    public override void Awake() => instanceRef.Set(this);
}
