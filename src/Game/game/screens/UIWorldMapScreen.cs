namespace Game.Screens;

/// <summary>
/// Holds the world map's place after a level (when the remote flag asks for the map) until the map
/// exists: a panel with a continue button that goes on to the unlock progress.
/// </summary>
public class UIWorldMapScreen : UIBaseScreen
{
    static SceneRef<UIWorldMapScreen> instanceRef;

    public static UIWorldMapScreen? instance => instanceRef.Value;

    public GameObject? continueButton;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    public void Show(bool showContinueButton)
    {
        base.Show();
        continueButton.OrNull()?.SetActive(showContinueButton);
    }

    public void OnClickContinue()
    {
        if (ABTestManager.showMapAfterLevel)
        {
            if (UILevelComplete.LastTierCompleteWithNoVehicleLeft()) LevelManager.LoadScene();
            else CInvoker.InvokeDelayed(UILevelComplete.ShowUnlockProgress, 0f);
        }
        HideInstant();
    }
}
