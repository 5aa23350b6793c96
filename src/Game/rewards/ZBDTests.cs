namespace Game.Rewards;

/// <summary>Buttons for trying the rewards in a scene.</summary>
public sealed class ZBDTests : Behaviour
{
    public void TestReward() => ZBDAPI.GetReward();
    public void TestDoubleReward() => ZBDAPI.DoubleLastReward();
    public void TestRV() => ZBDAPI.GetGameRVReward();
}
