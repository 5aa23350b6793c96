namespace Game.Common;

/// <summary>A screen that also switches other scene objects: <see cref="sceneObjects"/> are on while it shows, <see cref="inverseSceneObjects"/> off.</summary>
public sealed class UIBaseScreenEx : UIBaseScreen
{
    public List<GameObject> sceneObjects = new();
    public List<GameObject> inverseSceneObjects = new();

    public override void Awake()
    {
        foreach (var go in sceneObjects) go.OrNull()?.SetActive(!startHidden);
        base.Awake();
    }

    public override void Show()
    {
        Switch(shown: true);
        base.Show();
    }

    public override void OnHideAnimationFinished()
    {
        Switch(shown: false);
        base.OnHideAnimationFinished();
    }

    void Switch(bool shown)
    {
        foreach (var go in sceneObjects) go.OrNull()?.SetActive(shown);
        foreach (var go in inverseSceneObjects) go.OrNull()?.SetActive(!shown);
    }
}
