/*
 * Checks the lifetime of the scene the framework keeps for itself: objects moved into it survive
 * the loading of other scenes, are destroyed while services still run, and do not carry over to
 * the next framework start.
 */
using Framework.Tests.Support;

namespace Framework.Tests.Startup;

public class CoreSceneTests
{
    /// <summary>
    /// Records during its own destruction whether the localization service was still initialized.
    /// The field remains readable afterwards, which lets the test check the order of teardown.
    /// </summary>
    sealed class Marker : Behaviour
    {
        public bool HadServicesWhenDestroyed;

        public override void OnDestroy() => HadServicesWhenDestroyed = Core.Localization is { IsInitialized: true };
    }

    [Fact]
    public void An_object_in_the_core_scene_outlives_reloads_and_goes_before_the_services_at_deinitialization()
    {
        using var framework = new StartedFramework(null);
        var scenes = framework.Host.World.Scenes;
        scenes.Add(new SceneDefinition("A", static () => _ = new GameObject("a")));
        scenes.Add(new SceneDefinition("B", static () => _ = new GameObject("b")));
        var scene = Core.Scene;
        Assert.Equal("Core", scene.Name);
        Assert.Same(scene, Core.Scene);
        Assert.Empty(scene.GetRootObjects());

        var kept = new GameObject("Kept").AddComponent<Marker>();
        // The move is what ties the object to the core scene; the two loads that follow then show
        // that it stays.
        scenes.MoveGameObjectToScene(kept.GameObject, Core.Scene);
        scenes.LoadNow("A");
        framework.Host.Step();
        scenes.LoadNow("B");
        framework.Host.Step();
        Assert.True(kept.IsAlive());
        Assert.Equal([kept.GameObject], Core.Scene.GetRootObjects());

        Core.Deinitialize();

        Assert.False(kept.IsAlive());
        Assert.True(kept.HadServicesWhenDestroyed);
        Assert.False(Core.IsInitialized);
    }

    [Fact]
    public void Each_game_gets_its_own_core_scene()
    {
        Scene first;
        // The first framework is disposed at the end of this block, before the next one starts,
        // while the reference to its scene is kept for comparison.
        using (var framework = new StartedFramework(null))
            first = Core.Scene;
        using var next = new StartedFramework(null);
        Assert.False(first.IsValid);
        Assert.NotSame(first, Core.Scene);
        Assert.True(Core.Scene.IsValid);
    }
}
