/*
 * Checks the key-value Database, and the saving of entities and modules, against the Settings text
 * underneath. The tests open a GameTestHost first, then write through one layer and read through
 * the other, so both the typed value and its stored form are pinned. Record, Counter, Part, Holder
 * and Counterpart are small helper types that give the store and the entity code something to work
 * on. The current culture outlives a test method, so the test that changes it must put it back.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Game.Tests.Common;

public class DatabaseTests
{
    /// <summary>
    /// Holds its data in public fields rather than properties, so the round trip passes only if the
    /// store's serializer takes fields in as well.
    /// </summary>
    public sealed class Record
    {
        public int test;
        public string name = "";
    }

    [Fact]
    public void Values_of_each_kind_round_trip_through_the_store_as_text()
    {
        using var t = new GameTestHost();
        Database.Write("s", "text", "hello");
        Database.Write("s", "int", -42);
        Database.Write("s", "float", 1.5f);
        // 0.1 has no exact binary form and the check below allows no tolerance, so the text must
        // keep enough digits to rebuild the same double.
        Database.Write("s", "double", 0.1);
        Database.Write("s", "bool", true);
        Database.Write("s", "record", new Record { test = 100, name = "x" });
        Database.Write("s", "json", new JsonObject { ["hello"] = "world" });

        Assert.Equal("hello", Database.Read<string>("s", "text"));
        Assert.Equal(-42, Database.Read<int>("s", "int"));
        Assert.Equal(1.5f, Database.Read<float>("s", "float"));
        Assert.Equal(0.1, Database.Read<double>("s", "double"));
        Assert.True(Database.Read<bool>("s", "bool"));
        var r = Database.Read<Record>("s", "record")!;
        Assert.Equal((100, "x"), (r.test, r.name));
        Assert.Equal("world", Database.Read<JsonNode>("s", "json")!["hello"]!.GetValue<string>());
        // the stored form is the key "store.key" holding text
        Assert.Equal("-42", Settings.GetString("s.int"));
        Assert.Equal("{\"hello\":\"world\"}", Settings.GetString("s.json"));
        Assert.Equal("Database", Database.instance.Name);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("7", 7)]
    public void A_missing_key_reads_its_default_text(string defaultText, int expected)
    {
        using var t = new GameTestHost();
        // The default is given as text and converted to the asked type like a stored entry, so "7"
        // comes back as the number 7.
        Assert.Equal(expected, Database.Read<int>("s", "missing", defaultText));
        Assert.Null(Database.Read<string>("s", "missing", ""));
    }

    [Fact]
    public void Numbers_are_stored_in_the_invariant_culture_whatever_the_phones_locale()
    {
        using var t = new GameTestHost();
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a culture-bound writer would store "1,5" and the
            // next check would catch it.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Database.Write("s", "f", 1.5f);
            Assert.Equal("1.5", Settings.GetString("s.f"));
            Assert.Equal(1.5f, Database.Read<float>("s", "f"));
            // Reads the entry written under German settings in another culture, which shows that a
            // save does not depend on the locale it was made in.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(1.5f, Database.Read<float>("s", "f"));
            // an entry an older build wrote in a decimal-comma locale still reads there
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // With thousands separators allowed, the invariant culture would read "2,25" as 225,
            // so the reader has to take the current culture into account to reach 2.25.
            Settings.SetString("s.old", "2,25");
            Assert.Equal(2.25, Database.Read<double>("s", "old"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_text_that_does_not_convert_reads_as_the_default_with_a_log_line()
    {
        using var t = new GameTestHost();
        using var log = EngineLog.Capture();
        // Goes straight to Settings under the joined key, because Database.Write would turn a
        // typed value into text that converts back.
        Settings.SetString("s.n", "letters");
        Settings.SetString("s.r", "{not json");
        Assert.Equal(0, Database.Read<int>("s", "n"));
        Assert.Null(Database.Read<Record>("s", "r"));
        bool called = false;
        // The callback gets true together with the default 0 although the text did not convert,
        // and it must have run by the time the next line checks the flag.
        Database.ReadAsync<int>("s", "n", (ok, v) => called = ok && v == 0);
        Assert.True(called);
        Assert.True(log.Contains("'s.n'", LogLevel.Warning));
        Assert.True(log.Contains("'s.r'", LogLevel.Warning));
    }

    [Fact]
    public void The_self_test_logs_what_it_reads_back()
    {
        using var t = new GameTestHost();
        using var log = EngineLog.Capture();
        // Test reports through the log, so its results are checked as text; the expected line
        // doubles as the assert message and names the one that is missing.
        Database.instance.Test();
        foreach (var line in new[]
        {
            "ASYNC stringValue as string = 100", "ASYNC intValue as int = 100", "ASYNC floatValue as double = 100",
            "ASYNC typeValue as string = 100", "ASYNC jsonValue as string = world", "ASYNC missing value as int = 0",
        })
            Assert.True(log.Contains(line), line);
    }

    /// <summary>
    /// An entity with one number to save. A count of 0 serializes to an empty object, which gives
    /// Save an empty state to skip; null data or a missing property reads back as 0.
    /// </summary>
    public sealed class Counter : Entity
    {
        public int count;
        public override JsonNode SerializeJSON() => count == 0 ? new JsonObject() : new JsonObject { ["count"] = count };
        public override void DeserializeJSON(JsonNode? data) => count = data?["count"]?.GetValue<int>() ?? 0;
    }

    /// <summary>
    /// Stores nothing and only counts calls, so a test can tell how often the entity passed a save
    /// or load on to it.
    /// </summary>
    public sealed class Part : EntityModule
    {
        public int saves, loads;
        public override void Save() => saves++;
        public override void Load() => loads++;
    }

    [Fact]
    public void An_entity_saves_its_state_and_its_modules_and_an_empty_state_keeps_the_earlier_save()
    {
        using var t = new GameTestHost();
        var go = new GameObject("E");
        // The object stays inactive while the id and the module list are filled in: waking loads
        // at once, under a key made from the id, and a module listed later would miss that load.
        go.SetActive(false);
        var e = go.AddComponent<Counter>();
        e.id = "truck";
        var part = go.AddComponent<Part>();
        e.entityModules.Add(part);
        go.SetActive(true); // wakes: loads (nothing stored yet), and loads the module
        Assert.Equal(1, part.loads);

        e.count = 3;
        e.Save();
        Assert.Equal("{\"count\":3}", Settings.GetString("truck.saveData"));
        e.count = 0;
        e.Save(); // "{}" is not written
        Assert.Equal("{\"count\":3}", Settings.GetString("truck.saveData"));
        // Both saves reached the module, so skipping the empty entity state does not skip the
        // modules.
        Assert.Equal(2, part.saves);

        // The count in memory is 0 here, so the 3 that follows can only come from the text of the
        // first save.
        e.Load();
        Assert.Equal(3, e.count);
        Assert.Equal(2, part.loads);
    }

    /// <summary>
    /// Hands its argument to the inherited InitializeModule, so a test can pass either null or a
    /// module of its own.
    /// </summary>
    public sealed class Holder : Entity
    {
        public T? Take<T>(T? module) where T : EntityModule, new() => InitializeModule(module);
    }

    [Fact]
    public void A_module_is_taken_from_below_the_entity_or_added_and_joins_its_list()
    {
        using var t = new GameTestHost();
        var go = new GameObject("E");
        var e = go.AddComponent<Holder>();
        var child = new GameObject("Child", go.Transform);
        var placed = child.AddComponent<Part>();

        // With null given, a module of the right type found on a child is used and no second one
        // is made.
        Assert.Same(placed, e.Take<Part>(null));
        // No Counterpart exists below the entity, so one is added to the entity's own object.
        var made = e.Take<Counterpart>(null)!;
        Assert.Same(go, made.GameObject);
        // A module passed in is accepted as it is, even from an object outside the entity's tree.
        var given = new GameObject("Other").AddComponent<Part>();
        Assert.Same(given, e.Take(given));
        // The list keeps the order in which the modules were taken, whichever of the three ways
        // they came.
        Assert.Equal(new EntityModule[] { placed, made, given }, e.entityModules);
        Assert.All(e.entityModules, m => Assert.Same(e, m.owner));
    }

    public sealed class Counterpart : EntityModule;
}
