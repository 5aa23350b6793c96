/*
 * Runs four singleton base classes through one table of scenes and compares what their accessors
 * return. Find_or_make places zero to two copies with Add, reads the accessor through Access and
 * checks the result against the expected outcome, using TypeName for object names and log text.
 * The remaining tests cover which copy wins when two wake, and the loading of data assets by type
 * name. Names of the nested classes are part of the expectations, so renaming one can change what
 * a test has to supply.
 */
namespace Game.Tests;

public class SingletonTests
{
    /// <summary>
    /// One empty subclass per base class. Statics of a generic class belong to each closed type, so
    /// these share none with the game's own singletons.
    /// </summary>
    public sealed class PlainSingleton : Singleton<PlainSingleton>;
    public sealed class Manager : SafeInstancedManagerBehaviour<Manager>;
    public sealed class FirstWins : Singleton1<FirstWins>;
    public sealed class LastWins : SafeInstancedBehaviour<LastWins>;

    public enum Variant { Singleton, Manager, Singleton1, SafeInstanced }

    public enum Scene { Empty, OneActive, OneInactive, TwoActive }

    /// <summary>What the accessor gives: a made object, the placed one, none, or a fresh one after destroying the copies.</summary>
    public enum Expect { Made, Placed, None, MadeAfterDestroyingCopies }

    /// <summary>
    /// Singleton and Manager make an object when no active one exists, passing over an inactive
    /// one. Singleton1 returns null in both cases, while SafeInstanced does find an inactive
    /// object. What a second copy does to the latter two is checked by the wake order test.
    /// </summary>
    public static TheoryData<Variant, Scene, Expect> Cases => new()
    {
        { Variant.Singleton, Scene.Empty, Expect.Made },
        { Variant.Singleton, Scene.OneActive, Expect.Placed },
        { Variant.Singleton, Scene.OneInactive, Expect.Made },
        { Variant.Singleton, Scene.TwoActive, Expect.MadeAfterDestroyingCopies },
        { Variant.Manager, Scene.Empty, Expect.Made },
        { Variant.Manager, Scene.OneActive, Expect.Placed },
        { Variant.Manager, Scene.OneInactive, Expect.Made },
        { Variant.Manager, Scene.TwoActive, Expect.MadeAfterDestroyingCopies },
        { Variant.Singleton1, Scene.Empty, Expect.None },
        { Variant.Singleton1, Scene.OneActive, Expect.Placed },
        { Variant.Singleton1, Scene.OneInactive, Expect.None },
        { Variant.SafeInstanced, Scene.Empty, Expect.None },
        { Variant.SafeInstanced, Scene.OneInactive, Expect.Placed },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Find_or_make(Variant variant, Scene scene, Expect expect)
    {
        using var t = new GameTestHost(o => o.Scenes.Add(new SceneDefinition("Level", () => { })));
        // Objects are placed in a loaded scene, so that loading it again further down can show
        // which of them survive.
        t.World.Scenes.LoadNow(0);
        using var log = EngineLog.Capture();
        var placed = new List<Component>();
        int copies = scene switch { Scene.TwoActive => 2, Scene.Empty => 0, _ => 1 };
        for (int i = 0; i < copies; i++)
        {
            var go = new GameObject("placed" + i);
            // Deactivated before the component is added, so the component is never active.
            if (scene == Scene.OneInactive) go.SetActive(false);
            placed.Add(Add(variant, go));
        }
        // Counted after placing the copies, so an equal count later shows that the accessor
        // created nothing.
        int before = t.World.ObjectCount;

        var got = Access(variant);

        switch (expect)
        {
            case Expect.None:
                Assert.Null(got);
                Assert.Equal(before, t.World.ObjectCount);
                break;
            case Expect.Placed:
                Assert.Same(placed[0], got);
                // These two accessors also rename the object they find, here from placed0 to the
                // name of the class.
                if (variant is Variant.Singleton or Variant.Manager) Assert.Equal(TypeName(variant), got!.GameObject.Name);
                break;
            case Expect.Made:
            case Expect.MadeAfterDestroyingCopies:
                Assert.NotNull(got);
                Assert.DoesNotContain(got, placed);
                Assert.Equal(TypeName(variant), got!.GameObject.Name);
                // A second access must return the same object and not make another one.
                Assert.Same(got, Access(variant));
                break;
        }
        if (expect == Expect.MadeAfterDestroyingCopies)
        {
            Assert.True(log.Contains("Class " + TypeName(variant) + " exists multiple times in violation of singleton pattern. Destroying all copies", LogLevel.Error));
            Assert.All(placed, p => Assert.True(p.GameObject.ActiveInHierarchy)); // gone only at the end of the frame
            // The copies are destroyed when this frame ends, and the newly made instance has to
            // outlive them.
            t.Step();
            Assert.All(placed, p => Assert.False(p.IsAlive()));
            Assert.True(got.IsAlive());
        }

        // a made manager survives a scene load; a made plain singleton dies with its scene
        if (expect is Expect.Made && variant is Variant.Manager or Variant.Singleton)
        {
            // The "or" above joins two patterns for variant, so the test for Made applies to both.
            // After the load the Manager must be alive and the plain singleton gone.
            t.World.Scenes.LoadNow(0);
            Assert.Equal(variant == Variant.Manager, got.IsAlive());
        }
    }

    [Fact]
    public void First_to_wake_wins_for_Singleton1_and_last_for_SafeInstancedBehaviour()
    {
        using var t = new GameTestHost();
        var firstHolder = new GameObject("first");
        var first = firstHolder.AddComponent<FirstWins>();
        var secondHolder = new GameObject("second");
        var child = new GameObject("child", secondHolder.Transform);
        // Added after the first, so this component wakes second and loses, taking its object and
        // the child with it.
        secondHolder.AddComponent<FirstWins>();
        // Lets the destruction take effect before the objects are checked.
        t.Step();
        Assert.Same(first, FirstWins.Instance);
        Assert.False(secondHolder.IsAlive());
        Assert.False(child.IsAlive()); // the whole object goes, not only the component

        var a = new GameObject("a").AddComponent<LastWins>();
        var b = new GameObject("b").AddComponent<LastWins>();
        // Here the later component takes over the instance, but the earlier one is left alive.
        Assert.Same(b, LastWins.instance);
        Assert.True(a.IsAlive());
    }

    public sealed class TuningAsset : SafeInstancedAsset<TuningAsset>
    {
        /// <summary>
        /// Filled from the JSON key of the same name.
        /// </summary>
        public int speed;
    }

    public sealed class MissingAsset : SafeInstancedAsset<MissingAsset>;

    [Fact]
    public void A_data_asset_is_loaded_by_its_type_name_and_a_missing_one_is_logged()
    {
        using var t = new GameTestHost(o => o.AssetsPath = null);
        var assets = Path.Combine(t.Folder, "assets");
        Directory.CreateDirectory(assets);
        // The file name has to match the class name, as that is how the asset is found.
        File.WriteAllText(Path.Combine(assets, "TuningAsset.json"), """{ "speed": 7 }""");
        AppInfo.DataPath = assets;
        Resources.Refresh();
        // Both types are forgotten before their first access, so that the lookups below run
        // against the folder just set up.
        TuningAsset.Forget();
        MissingAsset.Forget();
        using var log = EngineLog.Capture();

        Assert.Equal(7, TuningAsset.instance!.speed);
        Assert.Same(TuningAsset.instance, TuningAsset.instance);
        Assert.Null(MissingAsset.instance);
        Assert.True(log.Contains("MissingAsset: no asset of this type was found among the packaged resources", LogLevel.Error));
        Resources.Refresh();
    }

    static Component Add(Variant v, GameObject go) => v switch
    {
        Variant.Singleton => go.AddComponent<PlainSingleton>(),
        Variant.Manager => go.AddComponent<Manager>(),
        Variant.Singleton1 => go.AddComponent<FirstWins>(),
        _ => go.AddComponent<LastWins>(),
    };

    static Component? Access(Variant v) => v switch
    {
        Variant.Singleton => PlainSingleton.Instance,
        Variant.Manager => Manager.instance,
        Variant.Singleton1 => FirstWins.Instance,
        _ => LastWins.instance,
    };

    /// <summary>
    /// The accessors name their objects after the class, and the error about copies uses the same
    /// name.
    /// </summary>
    static string TypeName(Variant v) => v switch
    {
        Variant.Singleton => nameof(PlainSingleton),
        Variant.Manager => nameof(Manager),
        Variant.Singleton1 => nameof(FirstWins),
        _ => nameof(LastWins),
    };
}
