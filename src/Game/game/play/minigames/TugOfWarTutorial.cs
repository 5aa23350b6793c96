namespace Game.Play.Minigames;

/// <summary>The tug of war's tap hint, shown on the first tug of war only ("TugOfWarTutorial").</summary>
public sealed class TugOfWarTutorial : Behaviour
{
    public const string ShownKey = "TugOfWarTutorial";

    static SceneRef<TugOfWarTutorial> instanceRef;

    public GameObject? panel;

    public static TugOfWarTutorial? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        panel.OrNull()?.SetActive(false);
    }

    public void ShowTutorial()
    {
        if (Settings.GetInt(ShownKey, 0) == 1) return;
        panel.OrNull()?.SetActive(true);
        Settings.SetInt(ShownKey, 1);
    }

    public void HideTutorial() => panel.OrNull()?.SetActive(false);
}
