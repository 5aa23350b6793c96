/*
 * Covers the property tree under the configuration, the typed sections read from it, and the
 * policy for errors. JSON text becomes a PropertyTree; Config wraps one and turns its subtrees
 * into cached objects such as GarageConfig. Update merges a patch into that same tree and carries
 * the changes into the objects already handed out. Exceptions decides whether an error is thrown
 * or only logged; that choice is static, so tests that change it end by turning throwing on again.
 */
using Framework.Tests.Support;
using Quarnel;

namespace Framework.Tests;

/// <summary>
/// A section with one field for each kind of value a patch must handle: scalar, text, array, list,
/// dictionary, nested class and struct. The initial values are what remains where the JSON gives
/// none.
/// </summary>
[Serializable]
public class GarageConfig : ConfigNode
{
    public int slots = 2;
    public string name = "default";
    public int[] doors = [1, 2, 3];
    public List<string> tags = ["a"];
    public Dictionary<string, int> prices = new() { ["oil"] = 5 };
    public Inner inner = new();
    /// <summary>
    /// As a struct it is copied when read through reflection, so a patched copy has to be written
    /// back to the field or the change is lost.
    /// </summary>
    public Point corner;

    /// <summary>
    /// Counts calls of the hook below, so a test can tell one notice per patch from one per field.
    /// </summary>
    public int Updates { get; private set; }

    public override string Key => "garage";

    protected override void OnContentExternallyUpdated() => Updates++;

    [Serializable]
    public class Inner
    {
        public bool open;
    }

    public struct Point
    {
        public int x;
        public int y;
    }
}

public class ConfigTreeTests
{
    [Fact]
    public void Paths_resolve_through_subtrees_and_whole_keys_win()
    {
        using var log = new LogRecorder();
        var tree = Json.GetPropertyTreeFromJson("{\"a\":{\"b\":{\"c\":\"1\"}},\"x\":2}");
        // The slash is part of this key, so the tree now holds a property a/b beside the subtree
        // a, which contains b.
        tree.AddProperty("a/b", "whole key");

        // The whole key is found before the path is split, yet a/b/c still walks down through the
        // subtrees.
        Assert.Equal("whole key", tree.GetProperty("a/b")!.Value);
        Assert.Equal("1", tree.GetProperty("a/b/c")!.Value);
        Assert.True(tree.ContainsPropertyTreeKey("a/b"));
        Assert.True(tree.ContainsKey("x"));
        // Only the last step is missing here, which gives null without a log line. Below, the
        // first step is missing already, and that also logs a warning.
        Assert.Null(tree.GetPropertyTree("a/b/missing"));
        Assert.Empty(log.Lines);

        Assert.Null(tree.GetPropertyTree("nope/b/c"));
        var warning = Assert.Single(log.Lines);
        Assert.Equal("Requested path nope/b/c cannot be resolved in property tree ", warning.Message);
    }

    [Fact]
    public void Get_or_create_makes_the_missing_path()
    {
        var tree = new PropertyTree();
        // Passing a default makes the lookup create both subtrees and the property. The plain
        // lookup that follows must find the same object, so it was stored in the tree.
        var made = tree.GetProperty("servicesFacade/servicesConfig/inputServiceType", string.Empty)!;
        Assert.Same(made, tree.GetProperty("servicesFacade/servicesConfig/inputServiceType"));
        Assert.Equal(string.Empty, made.Value);
    }

    [Fact]
    public void Adding_over_the_other_kind_of_entry_is_refused()
    {
        ExceptionsPolicy.ThrowingOn();
        var tree = new PropertyTree();
        tree.AddPropertyTree("k", new PropertyTree());
        var error = Assert.Throws<InvalidOperationException>(() => tree.AddProperty("k", "v"));
        Assert.Contains("A property with the same key 'k' already exists in the property tree.", error.Message, StringComparison.Ordinal);

        using var capture = Engine.Diagnostics.EngineLog.Capture();
        // The same refusal with throwing switched off: the message goes to the log and AddProperty
        // returns null.
        Exceptions.Initialize(Json.GetPropertyTreeFromJson("{\"throwExceptions\":\"false\"}"));
        Assert.Null(tree.AddProperty("k", "v"));
        Assert.True(capture.Contains("Exception has not been thrown! A property with the same key 'k'"));
        ExceptionsPolicy.ThrowingOn();
    }

    [Fact]
    public void Change_events_fire_once_per_real_change_in_order()
    {
        var property = new SmartProperty<string>("a");
        var seen = new List<string>();
        property.ValueChanged += v => seen.Add("changed " + v);
        property.ValueChangedFrom += (v, old) => seen.Add("from " + old + " to " + v);
        property.SmartPropertyValueChanged += p => seen.Add("holder " + p);

        // Setting an equal value raises nothing, so the events recorded below begin with the
        // change to b.
        property.Value = "a";
        property.Value = "b";
        Assert.False(property.Update("b"));
        // Update reports by its result whether the value changed but raises no events, which is
        // why c is absent from the list below.
        Assert.True(property.Update("c"));

        Assert.Equal(["changed b", "from a to b", "holder b"], seen);
        Assert.Equal("null", new SmartProperty<string>().ToString());

        var tree = new PropertyTree();
        int changes = 0;
        tree.ObjectChanged += () => changes++;
        tree.AddOrUpdateProperty("k", "1");
        tree.AddOrUpdateProperty("k", "2");
        tree.RemoveProperty("k");
        // One notice each for adding, changing and removing the key.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Sections_are_cached_per_subtree_and_defaulted_when_missing()
    {
        using var log = new LogRecorder();
        var config = new Quarnel.Config(Json.GetPropertyTreeFromJson("{\"garage\":{\"slots\":5}}"));

        var first = config.GetConfigNode<GarageConfig>("garage")!;
        Assert.Equal(5, first.slots);
        Assert.Same(first, config.GetConfigNode<GarageConfig>("garage"));

        // The subtree already has a GarageConfig cached. Asking for another type logs an error but
        // still yields an object.
        var other = config.GetDeserializedPropertyTree<DiagnosticsConfig>("garage");
        Assert.NotNull(other);
        Assert.True(log.Has(Severity.Error, "Requested property tree as type 'Quarnel.DiagnosticsConfig' is incompatible with instance cache (type 'Framework.Tests.GarageConfig')"));

        var fallback = config.GetConfigNode<GarageConfig>("missing")!;
        Assert.Equal(2, fallback.slots);
        // The defaulted section is cached as well, so the second request returns the same object
        // and the warning is logged once.
        Assert.Same(fallback, config.GetConfigNode<GarageConfig>("missing"));
        Assert.Single(log.Lines, l => l.Message == "Could not find property tree data under missing. Defaulting values!");
        // Keeps the instance reachable up to here, so a garbage collection cannot take it while
        // the cache is being tested.
        GC.KeepAlive(first);
    }

    [Fact]
    public void A_patch_updates_live_sections_in_place_and_tells_them_once()
    {
        using var log = new LogRecorder();
        var config = new Quarnel.Config(Json.GetPropertyTreeFromJson(
            "{\"servicesFacade\":{\"waitForRemoteConfig\":false},\"garage\":{\"slots\":5,\"name\":\"g\"}}"));
        var facade = config.GetConfigNode<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey)!;
        var garage = config.GetConfigNode<GarageConfig>("garage")!;
        int facadeUpdates = 0;
        facade.UpdatedExternally += () => facadeUpdates++;
        var waitProperty = config.GetProperty("servicesFacade/waitForRemoteConfig")!;
        (string New, string Old)? change = null;
        waitProperty.ValueChangedFrom += (v, old) => change = (v, old);

        // Array and list elements are addressed by index written as a key, dictionary entries by
        // their key. The text 7 must be converted to the int field.
        config.Update(Json.GetPropertyTreeFromJson(
            "{\"servicesFacade\":{\"waitForRemoteConfig\":true},\"garage\":{\"slots\":\"7\",\"doors\":{\"1\":9},\"tags\":{\"2\":\"c\"},"
            + "\"prices\":{\"oil\":6,\"new\":1},\"inner\":{\"open\":true},\"corner\":{\"y\":4},\"nofield\":1}}"));

        Assert.True(facade.waitForRemoteConfig);
        Assert.Equal("true", waitProperty.Value);
        // Properties hold text, so the JSON booleans arrive here as the words true and false.
        Assert.Equal(("true", "false"), change);
        Assert.Equal(1, facadeUpdates);
        Assert.Equal(7, garage.slots);
        Assert.Equal("g", garage.name);
        Assert.Equal([1, 9, 3], garage.doors);
        // The list had one element, so writing index 2 extends it to three and fills index 1 with
        // null.
        Assert.Equal(["a", null!, "c"], garage.tags);
        Assert.Equal(6, garage.prices["oil"]);
        // A patch changes dictionary entries that exist: oil goes from 5 to 6, while new is not
        // added.
        Assert.False(garage.prices.ContainsKey("new"));
        Assert.True(garage.inner.open);
        Assert.Equal(4, garage.corner.y);
        // Many fields changed, but the section is told once for the whole patch.
        Assert.Equal(1, garage.Updates);
        Assert.True(log.Has(Severity.Error, "Could not find field `nofield` for object of type <Framework.Tests.GarageConfig>"));
    }

    [Fact]
    public void Arrays_cannot_grow_through_a_patch()
    {
        using var log = new LogRecorder();
        var config = new Quarnel.Config(Json.GetPropertyTreeFromJson("{\"garage\":{}}"));
        var garage = config.GetConfigNode<GarageConfig>("garage")!;

        config.Update(Json.GetPropertyTreeFromJson("{\"garage\":{\"doors\":{\"5\":1},\"tags\":{\"3\":\"z\"}}}"));

        // Index 5 lies beyond the three elements, so the array stays as it was. The list does
        // grow: index 3 gives four elements, with null at 1 and 2.
        Assert.Equal([1, 2, 3], garage.doors);
        Assert.Equal(["a", null!, null!, "z"], garage.tags);
        Assert.True(log.Has(Severity.Error, "Dynamic expansion of arrays is not supported through reflection. Array will not be updated!"));
    }

    [Fact]
    public void Only_null_may_replace_a_subtree_and_kinds_follow_the_patch()
    {
        using var log = new LogRecorder();
        var tree = Json.GetPropertyTreeFromJson("{\"a\":{\"x\":1},\"b\":{\"y\":1},\"n\":1}");

        // Four cases: a subtree replaced by null, a subtree replaced by text, a value replaced by
        // a value, and a new subtree. Only the second is refused.
        tree.Update(Json.GetPropertyTreeFromJson("{\"a\":null,\"b\":\"text\",\"n\":\"now text\",\"c\":{\"z\":2}}"));

        // Values are written before subtrees, so a, now a null value, follows n, while b keeps its
        // old content.
        Assert.Equal("{\"n\":\"now text\",\"a\":null,\"b\":{\"y\":1},\"c\":{\"z\":2}}", Json.GetJsonFromPropertyTree(tree));
        Assert.True(log.Has(Severity.Warning, "The change from PropertyTree to Property is not supported for values other than 'null'!"));
    }

    /// <summary>
    /// The word true counts in any letter case, and other texts such as yes or 1 switch throwing
    /// off. A missing key or a missing section leaves it on.
    /// </summary>
    [Theory]
    [InlineData("{\"throwExceptions\":\"True\"}", true)]
    [InlineData("{\"throwExceptions\":\"TRUE\"}", true)]
    [InlineData("{\"throwExceptions\":\"yes\"}", false)]
    [InlineData("{\"throwExceptions\":\"1\"}", false)]
    [InlineData("{\"throwExceptions\":false}", false)]
    [InlineData("{}", true)]
    [InlineData(null, true)]
    public void The_error_policy_follows_diagnostics(string? section, bool throws)
    {
        Exceptions.Initialize(section is null ? null : Json.GetPropertyTreeFromJson(section));
        using var capture = Engine.Diagnostics.EngineLog.Capture();
        Exception? reported = null;
        void OnWouldThrow(Exception e) => reported = e;
        Exceptions.WouldThrow += OnWouldThrow;
        try
        {
            var error = new InvalidOperationException("boom");
            if (throws)
            {
                // The very same exception object must come out, not a wrapper around it.
                Assert.Same(error, Assert.Throws<InvalidOperationException>(() => Exceptions.Throw(error)));
            }
            else
            {
                Exceptions.Throw(error);
                // An exception that is held back still reaches WouldThrow listeners and the error
                // log.
                Assert.Same(error, reported);
                Assert.True(capture.Contains("Exception has not been thrown! boom", Engine.Diagnostics.LogLevel.Error));
            }
        }
        finally
        {
            Exceptions.WouldThrow -= OnWouldThrow;
            ExceptionsPolicy.ThrowingOn();
        }
    }

    [Fact]
    public void A_patch_turns_throwing_off_at_once()
    {
        var config = new Quarnel.Config(Json.GetPropertyTreeFromJson("{\"diagnostics\":{\"throwExceptions\":true}}"));
        Exceptions.Initialize(config.GetPropertyTree("diagnostics"));
        Assert.True(Exceptions.ThrowsExceptions);

        // Update changes the subtree that Exceptions was given, so the new setting counts without
        // another Initialize.
        config.Update(Json.GetPropertyTreeFromJson("{\"diagnostics\":{\"throwExceptions\":false}}"));

        Assert.False(Exceptions.ThrowsExceptions);
        ExceptionsPolicy.ThrowingOn();
    }
}
