/*
 * Holds a one-scene game whose builder counts its own runs, so a reload shows as a second build:
 * once for LoadNow, once for one press of R held over two steps.
 */
namespace Game.Tests.Play.Demo;

public class ResetTests
{
    [Fact]
    public void R_loads_the_scene_again()
    {
        int builds = 0;
        using var t = new GameTestHost(o => o.Scenes.Add(new SceneDefinition("Yard", () =>
        {
            builds++;
            new GameObject("Reset").AddComponent<Reset>();
        })));
        t.World.Scenes.LoadNow(0);
        t.Step(2);
        Assert.Equal(1, builds);
        t.Host.Input.SetKey(Key.R, true);
        t.Step(2); // the key goes down once, however long it is held
        t.Host.Input.SetKey(Key.R, false);
        t.Step(2);
        Assert.Equal(2, builds);
    }
}
