/*
 * Loads the same gameplay scene three times in one host, with and without the framework attached,
 * and checks after each load that a single EventSystem exists and is the current one.
 */
using Quarnel;

namespace Game.Tests.Play;

public class EventSystemTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_has_exactly_one_event_system_across_reloads(bool withFramework)
    {
        using var game = new GameTestHost(o =>
        {
            o.Scenes.Add(GameplayScene.Definition(new GameplayScene.Options()));
            o.StartScene = 0;
            if (withFramework)
                FrameworkBootstrap.Attach(o);
        });
        try
        {
            for (int load = 0; load < 3; load++)
            {
                game.Step(2);
                var all = GameObject.FindObjectsOfType<EventSystem>();
                var only = Assert.Single(all);
                Assert.Same(only, EventSystem.Current);
                Assert.Equal(withFramework, only.GameObject.IsPersistent);
                if (withFramework)
                    Assert.Same(Core.Input!.EventSystem, only);
                // The reload closes each pass, so the next pass checks what survived it; what the
                // last load leaves is not checked.
                game.World.Scenes.Load(0);
            }
        }
        finally
        {
            if (withFramework)
                Core.ShutDown(true);
        }
    }
}
