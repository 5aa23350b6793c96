namespace Game.Play;

/// <summary>Marks the start of play: it sits on an object that is switched on when play begins.</summary>
public sealed class StartGameOnEnable : Behaviour
{
    public override void OnEnable() => TruckEvents.InPlay = true;
}
