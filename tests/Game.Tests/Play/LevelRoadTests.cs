namespace Game.Tests.Play;

/// <summary>The roads through one level on the real gameplay scene: hand-over, win, and each way to lose.</summary>
public class LevelRoadTests
{
    [Fact]
    public void Driving_off_the_edge_fails_with_fell_off_map_once_and_freezes_the_truck()
    {
        using var f = new LevelFixture();
        Assert.True(f.RunToControl());
        Assert.True(TruckEvents.InPlay);
        DriverInput.Apply(f.Truck, 0.4f, 1);
        Assert.True(f.RunUntil(() => f.Failed is not null, 30));
        Assert.Equal(UIFailScreen.LevelFailState.FellOffMap, f.Failed);
        Assert.True(f.Truck.Transform.Position.Y <= PlayerReferences.FallHeight);
        Assert.False(TruckEvents.InPlay);
        Assert.True(f.Events.gameFinish);
        Assert.True(f.Truck.Body!.IsKinematic);
    }
}
