namespace Game.Play.Hints;

/// <summary>The steering tutorial, shown when play starts until the player has steered once ("FirstPlay").</summary>
public sealed class UIFirstTimeUserExperience : Behaviour
{
    public const string FirstPlayKey = "FirstPlay";

    static SceneRef<UIFirstTimeUserExperience> instanceRef;

    public GameObject? panel;

    public static UIFirstTimeUserExperience? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        panel.OrNull()?.SetActive(false);
    }

    public void ShowTutorial()
    {
        if (Settings.GetInt(FirstPlayKey, 0) != 1) panel.OrNull()?.SetActive(true);
    }

    public void HideTutorial() => panel.OrNull()?.SetActive(false);
}
