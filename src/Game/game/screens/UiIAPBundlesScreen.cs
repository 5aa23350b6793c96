namespace Game.Screens;

/// <summary>The bundles screen: a card per in-app product (ads off, and the coin bundles with a gift skin each).</summary>
public class UiIAPBundlesScreen : UIBaseScreen
{
    static SceneRef<UiIAPBundlesScreen> instanceRef;

    public static UiIAPBundlesScreen? instance => instanceRef.Value;

    public List<UIBundleDisplay> bundles = new();

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    // the back key closes it as its close button does
    public override void Update()
    {
        if (isVisible && Input.BackKeyDown) Hide();
    }
}
