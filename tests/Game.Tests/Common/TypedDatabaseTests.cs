/*
 * Checks the generic typed database through small Fruit classes: lookup by id, references that
 * resolve and compare by id, and quantities with limits and a JSON form. A FruitDatabase registers
 * itself when added to an object, the static Get asks the registered one, and FruitReference
 * resolves through that same Get. Tests that look items up therefore need a GameTestHost and a
 * call to MakeDatabase, while the comparison and limit tests work on bare objects.
 */
using System.Text.Json.Nodes;
using Qel.Core;

namespace Game.Tests.Common;

public class TypedDatabaseTests
{
    /// <summary>
    /// The list gives the copy test something that a shallow copy would share with the stored item.
    /// </summary>
    public sealed class Fruit : BaseScriptableType
    {
        public List<string> tags = new();
    }

    public sealed class FruitDatabase : BaseScriptableTypeDatabase<Fruit>;

    /// <summary>
    /// Supplies only the lookup function; Resolve in the base decides when to call it and what to
    /// keep.
    /// </summary>
    public sealed class FruitReference : BaseScriptableTypeReference<Fruit>
    {
        public FruitReference() { }
        public FruitReference(string type) : base(type) { }
        public override Fruit? data => Resolve(FruitDatabase.Get);
    }

    /// <summary>
    /// Never resolves to an item, so a match with a FruitReference can rest on nothing but the id.
    /// </summary>
    public sealed class OtherReference : BaseScriptableTypeReference<Fruit>
    {
        public OtherReference(string type) : base(type) { }
        public override Fruit? data => null;
    }

    public sealed class FruitQuantity : BaseScriptableTypeQuantity<FruitReference, Fruit>
    {
        public FruitQuantity(FruitReference r) : base(r) { }
        public FruitQuantity(FruitReference r, double amount) : base(r, amount) { }
    }

    /// <summary>
    /// The database is added first and filled afterwards, so lookups must see items that arrive
    /// after it has registered.
    /// </summary>
    static FruitDatabase MakeDatabase(params string[] ids)
    {
        var db = new GameObject("Fruits").AddComponent<FruitDatabase>();
        foreach (var id in ids) db.list.Add(new Fruit { type = id, tags = { id + "-tag" } });
        return db;
    }

    [Fact]
    public void Items_are_found_by_id_on_the_registered_database_and_copies_are_their_own()
    {
        using var t = new GameTestHost();
        // The id "apple" appears twice on purpose: the lookup below must give the first of them.
        // Ids are also case-sensitive, so "APPLE" finds nothing.
        var db = MakeDatabase("apple", "pear", "apple");
        Assert.Same(db.list[0], FruitDatabase.Get("apple"));
        Assert.Null(FruitDatabase.Get("APPLE"));
        Assert.Null(FruitDatabase.Get("plum"));

        var copy = FruitDatabase.CreateInstance("pear")!;
        Assert.NotSame(db.list[1], copy);
        Assert.Equal("pear", copy.type);
        // Changes the copy's list and then counts the stored item's tags, which shows that lists
        // are copied too.
        copy.tags.Add("changed");
        Assert.Single(db.list[1].tags);

        // the registered database answers even when asked through another one
        var later = MakeDatabase("plum");
        Assert.Same(later.list[0], db._Get("plum"));
        // A newer database replaces the earlier one instead of adding to it: apple exists only in
        // the first, so it can no longer be made.
        Assert.Null(FruitDatabase.CreateInstance("apple"));
    }

    [Fact]
    public void A_reference_resolves_through_its_database_and_a_miss_is_looked_up_again()
    {
        using var t = new GameTestHost();
        var r = new FruitReference("kiwi");
        // Asked before any database exists. The null must not be remembered, or the same reference
        // could not find kiwi once its database is there.
        Assert.Null(r.data);
        var db = MakeDatabase("kiwi");
        Assert.Same(db.list[0], r.data);
        var empty = new FruitReference { type = "" };
        // Read only for its side effect: it is the getter that rewrites the type checked on the
        // next line.
        _ = empty.data;
        Assert.Equal("NONE", empty.type);
    }

    /// <summary>
    /// The comparisons run while the table is built, so a test receives just a label and a finished
    /// result, and the label becomes the failure message.
    /// </summary>
    public static TheoryData<string, bool> EqualityCases()
    {
        var none = new FruitReference();
        var a1 = new FruitReference("a");
        var a2 = new FruitReference("a");
        // A typed null makes the compiler pick the reference operators. It equals a null string
        // and another null reference, but not "NONE", which an empty reference does equal.
        FruitReference? missing = null;
        return new()
        {
            { "empty reference == \"NONE\"", none == "NONE" },
            { "two references of one id", a1 == a2 && a1.Equals(a2) && a1.GetHashCode() == a2.GetHashCode() },
            { "same id through another reference class of the item", a1.Equals(new OtherReference("a")) },
            { "reference != other id", a1 != new FruitReference("b") },
            { "\"a\" == reference", "a" == a1 },
            { "!(\"NONE\" == missing)", !("NONE" == missing) },
            { "(string)null == missing", (string?)null == missing },
            { "missing == missing", missing == (FruitReference?)null },
            { "!(missing == a1)", !(missing == a1) },
            { "!(a1 == missing)", !(a1 == missing) },
            { "!a1.Equals(5)", !a1.Equals(5) },
        };
    }

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void References_compare_by_id(string rule, bool holds) => Assert.True(holds, rule);

    public enum Op { Add, Subtract, Set, SetMax }

    /// <summary>
    /// The returned value is the amount that really moved: 5 + 7 under a limit of 10 stops at 10
    /// and returns 5, and taking 8 from 5 stops at 0 and returns 5. With overflow allowed neither
    /// bound holds, so 12 and -3 are kept.
    /// </summary>
    public static TheoryData<double, double, Op, double, bool, double, double> QuantityCases => new()
    {
        // start, max, op, argument, overflow allowed, quantity after, returned
        { 5, 10, Op.Add, 7, false, 10, 5 },
        { 5, 10, Op.Subtract, 8, false, 0, 5 },
        { 5, 10, Op.Add, 7, true, 12, 7 },
        { 5, -1, Op.Add, 0.2, false, 6, 1 },      // up to whole units
        { 5, -1, Op.Subtract, 2.5, false, 3, 2 }, // cut towards zero
        { 5, 0, Op.Add, 1000, false, 1005, 1000 },// a maximum of 0 is no limit
        { 5, 10, Op.Set, 12.1, false, 10, 0 },
        { 5, 10, Op.Set, -3, true, -3, 0 },
        { 8, -1, Op.SetMax, 6, false, 6, 2 },     // returns the part cut off
    };

    [Theory]
    [MemberData(nameof(QuantityCases))]
    public void Quantities_stay_within_their_limits(double start, double max, Op op, double arg, bool overflow, double after, double returned)
    {
        var q = new FruitQuantity(new FruitReference("a"), start) { maxQuantity = max };
        int events = 0;
        q.onChanged = () => events++;
        double result = op switch
        {
            Op.Add => q.Add(arg, overflow, false),
            Op.Subtract => q.Subtract(arg, overflow, false),
            Op.Set => Do(() => q.Set(arg, overflow, false)),
            _ => q.SetMaxAmount(arg, overflow),
        };
        Assert.Equal(after, q.amount);
        Assert.Equal(returned, result);
        // Adding, subtracting and setting raise the event exactly once, while lowering the maximum
        // raises none even though the amount falls from 8 to 6.
        Assert.Equal(op == Op.SetMax ? 0 : 1, events);
    }

    /// <summary>
    /// Set gives nothing back, so this wraps it to fit the switch expression; the 0 matches the
    /// table's last column.
    /// </summary>
    static double Do(Action a) { a(); return 0; }

    [Fact]
    public void Quantities_afford_in_whole_units_combine_only_with_their_own_kind_and_store_as_json()
    {
        var q = new FruitQuantity(new FruitReference("a"), 5);
        // The price is rounded up to whole units first: 4.1 costs 5, which a stock of 5 covers and
        // one of 4 does not.
        Assert.True(q.CanAfford(4.1));
        Assert.False(new FruitQuantity(new FruitReference("a"), 4).CanAfford(4.1));
        // A quantity of another id is refused: nothing is added and 0 comes back.
        Assert.Equal(0, q.Add(new FruitQuantity(new FruitReference("b"), 3), false, false));
        Assert.Equal(3, q.Add(new FruitQuantity(new FruitReference("a"), 3), false, true));
        Assert.Equal(8, q.amount);
        // Tells how much an add would move without changing the amount, as the next line confirms.
        Assert.Equal(2, q.VirtualAdd(2, false));
        Assert.Equal(8, q.amount);

        Assert.Equal("{\"a\":8}", q.SerializeJSON().ToJsonString());
        // The maximum of 2 lies below the stored 7.5 on purpose: loading applies neither the limit
        // nor rounding to whole units.
        var back = new FruitQuantity(new FruitReference("a")) { maxQuantity = 2 };
        back.DeserializeJSON(JsonNode.Parse("{\"a\":7.5,\"b\":1}"));
        Assert.Equal(7.5, back.amount); // taken as it is
        // JSON without an entry for this id leaves the amount alone instead of setting it to zero.
        back.DeserializeJSON(JsonNode.Parse("{\"b\":1}"));
        Assert.Equal(7.5, back.amount);
    }
}
