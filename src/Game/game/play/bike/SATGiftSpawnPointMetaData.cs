using System.Numerics;

namespace Game.Play.Bike;

/// <summary>On a level's "SATSpawnPoint": the way a gift bike starting here swerves from the truck.</summary>
public sealed class SATGiftSpawnPointMetaData : Behaviour
{
    public Vector3 normAvoidanceDir = new(0f, 0f, 1f);
}
