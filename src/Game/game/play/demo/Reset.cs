namespace Game.Play.Demo;

/// <summary>R starts the scene over.</summary>
public sealed class Reset : Behaviour
{
    public override void Update()
    {
        if (Input.GetKeyDown(Key.R)) World.Current.Scenes.Load(World.Current.Scenes.Active.Index);
    }
}
