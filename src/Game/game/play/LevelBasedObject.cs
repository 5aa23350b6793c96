namespace Game.Play;

/// <summary>Scene decoration shown only on the ordinary levels placed from the listed templates.</summary>
public sealed class LevelBasedObject : Behaviour
{
    public List<int> levelsToShow = new();

    public override void Start()
    {
        var manager = LevelManager.instance;
        GameObject.SetActive(manager is not null && levelsToShow.Contains(manager.levelOrig));
    }
}
