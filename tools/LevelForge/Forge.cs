namespace LevelForge;

/// <summary>Everything <c>forge</c> writes: the trailer trucks, the traffic and the gift bike, the levels with their list, and the minigames.</summary>
static class Forge
{
    public static void Write(string assets, List<LevelPlan> plans)
    {
        TrailerTrucks.Write(assets);
        TrafficVehicles.Write(assets);
        Levels.Write(assets, plans);
        Minigames.Write(assets);
    }
}
