namespace Game.Play.Minigames;

/// <summary>The drag race's hint over the accelerator, shown on the first race only ("FirstRace").</summary>
public sealed class AccelrationButtonTutorial : Behaviour
{
    public const string ShownKey = "FirstRace";

    static SceneRef<AccelrationButtonTutorial> instanceRef;

    public GameObject? panel;

    public static AccelrationButtonTutorial? instance => instanceRef.Value;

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
