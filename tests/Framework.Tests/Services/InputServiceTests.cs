/*
 * Starts the whole framework and checks who owns the event system that input needs. By default the
 * input service creates one on its own object, which must survive scene loads and go away at
 * shutdown; a configuration patch can switch the creation off.
 */
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Input;

namespace Framework.Tests.Services;

public class InputServiceTests
{
    [Fact]
    public void Without_a_section_one_persistent_event_system_serves_every_scene_until_shut_down()
    {
        using var framework = new StartedFramework(null);
        var world = framework.Host.World;
        world.Scenes.Add(new SceneDefinition("A", static () => _ = new GameObject("a")));
        world.Scenes.Add(new SceneDefinition("B", static () => _ = new GameObject("b")));

        Assert.IsType<ActivityService>(Core.Activity);
        var input = Assert.IsType<InputService>(Core.Input);
        var eventSystem = input.EventSystem!;
        var carrier = eventSystem.GameObject;
        Assert.Equal(InputService.EventSystemObjectName, carrier.Name);
        Assert.NotNull(carrier.GetComponent<StandaloneInputModule>());
        // Scene A is loaded a second time to cover the return to an earlier scene. Both the
        // carrier and the count are checked, because a duplicate event system would leave the
        // first one alive.
        foreach (var scene in new[] { "A", "B", "A" })
        {
            world.Scenes.LoadNow(scene);
            framework.Host.Step();
            Assert.True(carrier.IsAlive());
            Assert.Same(eventSystem, EventSystem.Current);
            Assert.Single(GameObject.FindObjectsOfType<EventSystem>());
        }

        Core.ShutDown(true);
        framework.Host.Step();
        Assert.False(carrier.IsAlive());
        Assert.Null(EventSystem.Current);
    }

    [Fact]
    public void Switched_off_in_the_section_it_makes_no_event_system()
    {
        using var framework = new StartedFramework(null, patch: """{ "inputConfig": { "createEventSystem": false } }""");

        Assert.NotNull(Core.Input);
        Assert.Null(Core.Input!.EventSystem);
        // Inactive objects are searched as well, so an event system that was created but disabled
        // would fail the test.
        Assert.Empty(GameObject.FindObjectsOfType<EventSystem>(includeInactive: true));
        Core.ShutDown(true);
        Assert.DoesNotContain(framework.Host.Capture.Lines, l => l.Level == LogLevel.Error);
    }
}
