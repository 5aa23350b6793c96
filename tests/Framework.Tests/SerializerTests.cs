/*
 * Checks the JSON serializer in both directions: field selection and aliases, type names on
 * interface values, number parsing, and what happens with input that doesn't fit. The classes at
 * the top are the data, and Vehicle carries one field per case. Tests write an object and compare
 * the text, read text and compare fields, or do both in turn; those that expect a complaint create
 * a LogRecorder first and look for the line in it.
 */
using Framework.Tests.Support;
using Quarnel;

namespace Framework.Tests;

public interface IShape
{
    double Area { get; }
}

/// <summary>
/// Area is a property and doesn't appear in the JSON; only the field is written.
/// </summary>
public class Square : IShape
{
    public double side;

    public double Area => side * side;
}

public class Circle : IShape
{
    public double radius;

    public double Area => Math.PI * radius * radius;
}

public enum Gear
{
    Reverse = -1,
    Neutral = 0,
    First = 1,
}

/// <summary>
/// Field order matters: the writing test compares runs of neighbouring fields as text, so inserting
/// or moving one breaks it. The initial values matter too, as they show which fields a read left
/// untouched.
/// </summary>
public class Vehicle
{
    [SerializeToJsonAs("label")]
    public string name = "truck";

    public IShape? footprint;

    public List<IShape> shapes = [];

    public Gear gear = Gear.Neutral;

    /// <summary>
    /// Written as a name, while the plain gear field above is written as a number; both read either
    /// form.
    /// </summary>
    [SerializeToJsonAsString]
    public Gear namedGear = Gear.First;

    public float speed;

    public int count;

    public int[,] grid = new int[0, 0];

    public Dictionary<string, int> scores = [];

    public string? note = "set";

    /// <summary>
    /// Private, so it is written only because of the attribute; Hidden lets the tests see what was
    /// read into it.
    /// </summary>
    [SerializeToJson]
    int hidden = 7;

    [DontSerializeToJson]
    public int skipped = 3;

    [NonSerialized]
    public int runtimeOnly = 4;

    /// <summary>
    /// A delegate has no JSON form and is left out without needing an attribute.
    /// </summary>
    public Action? callback;

    public int Hidden => hidden;
}

/// <summary>
/// An object key can't become a JSON member name, which makes this dictionary impossible to write.
/// </summary>
public class ObjectKeyed
{
    public Dictionary<object, int> map = new() { [new object()] = 1 };
}

/// <summary>
/// The field's declared type is a concrete class, so there is something to fall back on when the
/// encoded type is rejected.
/// </summary>
public class SquareHolder
{
    public Square? square;
}

public class SerializerTests
{
    [Fact]
    public void Writes_fields_by_alias_with_the_concrete_type_of_interface_values()
    {
        var vehicle = new Vehicle
        {
            footprint = new Circle { radius = 2 },
            shapes = [new Square { side = 1 }],
            gear = Gear.Reverse,
            speed = 1.5f,
            grid = new[,] { { 1, 2 }, { 3, 4 } },
            scores = new() { ["a"] = 1, ["b"] = 2 },
        };

        string json = Json.SerializeToString(vehicle);

        // The declared type IShape doesn't say what to create on reading, so the concrete type is
        // written as the first member of the value.
        Assert.StartsWith("{\"label\":\"truck\",\"footprint\":{\"core_InstanceType\":\"Framework.Tests.Circle, Framework.Tests\",\"radius\":2}", json, StringComparison.Ordinal);
        // Elements inside the list carry no type name, unlike the interface field above.
        Assert.Contains("\"shapes\":[{\"side\":1}]", json, StringComparison.Ordinal);
        Assert.Contains("\"gear\":-1,\"namedGear\":\"First\",\"speed\":1.5,\"count\":0", json, StringComparison.Ordinal);
        Assert.Contains("\"grid\":[[1,2],[3,4]],\"scores\":{\"a\":1,\"b\":2},\"note\":\"set\",\"hidden\":7}", json, StringComparison.Ordinal);
        Assert.DoesNotContain("skipped", json, StringComparison.Ordinal);
        Assert.DoesNotContain("runtimeOnly", json, StringComparison.Ordinal);
        Assert.DoesNotContain("callback", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Reads_back_by_name_or_alias_with_the_encoded_class()
    {
        // The enum forms are crossed here: a name for the numeric field and a number for the named
        // one, and both must be accepted. The text "null" in quotes reads as a null string.
        var back = Json.DeserializeFromString<Vehicle>(
            "{\"label\":\"by alias\",\"footprint\":{\"core_InstanceType\":\"Framework.Tests.Circle, Framework.Tests\",\"radius\":2},"
            + "\"grid\":[[1,2],[3,4]],\"scores\":{\"a\":5},\"gear\":\"Reverse\",\"namedGear\":0,\"hidden\":9,\"note\":\"null\",\"skipped\":1}")!;

        Assert.Equal("by alias", back.name);
        Assert.Equal(2, Assert.IsType<Circle>(back.footprint).radius);
        Assert.Equal(4, back.grid[1, 1]);
        Assert.Equal(5, back.scores["a"]);
        Assert.Equal(Gear.Reverse, back.gear);
        Assert.Equal(Gear.Neutral, back.namedGear);
        Assert.Equal(9, back.Hidden);
        Assert.Null(back.note);
        // The input says 1, but the excluded field keeps its initial 3, so exclusion applies to
        // reading as well as writing.
        Assert.Equal(3, back.skipped);
    }

    [Fact]
    public void A_member_named_like_a_field_wins_over_another_fields_alias()
    {
        // "k" is both a field name and the alias of value. The real name has priority, so "v" goes
        // to k, and value is reached by its own name.
        var holder = Json.DeserializeFromString<Aliased>("{\"k\":\"v\",\"value\":\"w\"}")!;
        Assert.Equal("v", holder.k);
        Assert.Equal("w", holder.value);

        var aliasOnly = Json.DeserializeFromString<AliasOnly>("{\"k\":\"v\"}")!;
        Assert.Equal("v", aliasOnly.value);
    }

    [Fact]
    public void A_round_trip_keeps_every_value()
    {
        var vehicle = new Vehicle { footprint = new Square { side = 3 }, count = -12, speed = 0.1f, grid = new[,] { { 5, 6 } }, scores = new() { ["x"] = 9 } };
        var back = Json.DeserializeFromString<Vehicle>(Json.SerializeToString(vehicle))!;

        Assert.Equal(3, Assert.IsType<Square>(back.footprint).side);
        Assert.Equal(-12, back.count);
        Assert.Equal(0.1f, back.speed);
        Assert.Equal(6, back.grid[0, 1]);
        Assert.Equal(9, back.scores["x"]);
        // Comparing the text of both objects also covers the written fields not asserted one by
        // one.
        Assert.Equal(Json.SerializeToString(vehicle), Json.SerializeToString(back));
    }

    /// <summary>
    /// Three reasons to reject: a runtime type, a program type that isn't a Square, and a name that
    /// resolves to nothing. In each case the declared Square is built and its side still read.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
    [InlineData("Framework.Tests.Vehicle, Framework.Tests")]
    [InlineData("No.Such.Type")]
    public void An_encoded_type_that_is_foreign_or_does_not_fit_is_ignored_with_a_warning(string typeName)
    {
        using var log = new LogRecorder();
        var holder = Json.DeserializeFromString<SquareHolder>("{\"square\":{\"core_InstanceType\":\"" + typeName + "\",\"side\":4}}")!;

        Assert.Equal(4, Assert.IsType<Square>(holder.square).side);
        Assert.True(log.Has(Severity.Warning, "Ignoring instance type '" + typeName + "'"));
    }

    /// <summary>
    /// 1.5 doesn't fit the int field, so count stays 0 and an error is logged, with no exception.
    /// Blanks around a quoted number are ignored, and "NaN" in quotes is a valid float.
    /// </summary>
    [Theory]
    [InlineData("{\"speed\":1.5}", 1.5f, 0, false)]
    [InlineData("{\"count\":1.5}", 0f, 0, true)]
    [InlineData("{\"count\":\" 42 \"}", 0f, 42, false)]
    [InlineData("{\"speed\":\"NaN\"}", float.NaN, 0, false)]
    public void Numbers_parse_by_the_field_type(string json, float speed, int count, bool errorLine)
    {
        using var log = new LogRecorder();
        var back = Json.DeserializeFromString<Vehicle>(json)!;

        Assert.Equal(speed, back.speed);
        Assert.Equal(count, back.count);
        Assert.Equal(errorLine, log.Has(Severity.Error, "Can't parse and match type for field: count with value '1.5'"));
    }

    [Fact]
    public void Not_finite_floats_are_written_as_valid_json()
    {
        string json = Json.SerializeToString(new Vehicle { speed = float.PositiveInfinity });
        // JSON has no literal for infinity, so it is written as a quoted word, which the reader
        // turns back into the number.
        Assert.Contains("\"speed\":\"Infinity\"", json, StringComparison.Ordinal);
        Assert.Equal(float.PositiveInfinity, Json.DeserializeFromString<Vehicle>(json)!.speed);
    }

    [Fact]
    public void Unsupported_values_and_empty_text()
    {
        using var log = new LogRecorder();
        // The dictionary as a whole becomes null, while the object around it is still written.
        Assert.Equal("{\"map\":null}", Json.SerializeToString(new ObjectKeyed()));
        Assert.True(log.Has(Severity.Error, "Type System.Object can't be used as a key in serialized dictionary!"));

        // Empty text gives a default instance, not null, so name has its initial value; for a
        // target of object the result is an empty dictionary.
        Assert.Equal("truck", Json.DeserializeFromString<Vehicle>(string.Empty)!.name);
        var universal = Assert.IsType<Dictionary<string, object?>>(Json.DeserializeFromString<object>(string.Empty));
        Assert.Empty(universal);

        // Without a target type, numbers and booleans stay as text, such as "1" and "true"; null
        // stays null, objects become dictionaries and arrays object[].
        var map = Assert.IsType<Dictionary<string, object?>>(Json.DeserializeFromString<object>("{\"a\":1,\"b\":null,\"c\":{\"d\":true},\"e\":[1,\"x\"]}"));
        Assert.Equal("1", map["a"]);
        Assert.Null(map["b"]);
        Assert.Equal("true", Assert.IsType<Dictionary<string, object?>>(map["c"])["d"]);
        Assert.Equal(["1", "x"], Assert.IsType<object[]>(map["e"]));
    }

    [Fact]
    public void An_unknown_enumeration_name_is_a_type_mismatch()
    {
        using var log = new LogRecorder();
        // Stricter than a bad number, which only logs: an unknown enum name logs the error and
        // also throws.
        Assert.Throws<ArgumentException>(() => Json.DeserializeFromString<Vehicle>("{\"gear\":\"Fifth\"}"));
        Assert.True(log.Has(Severity.Error, "Can't parse and match type for field: gear with value 'Fifth'"));
    }

    [Fact]
    public void A_jagged_array_read_into_a_grid_takes_the_first_row_length()
    {
        // The first row sets the width, giving a grid of 2 by 3. The second row supplies just its
        // first cell, and the cells it lacks stay 0.
        var back = Json.DeserializeFromString<Vehicle>("{\"grid\":[[1,2,3],[4]]}")!;
        Assert.Equal(3, back.grid.GetLength(1));
        Assert.Equal(4, back.grid[1, 0]);
        Assert.Equal(0, back.grid[1, 2]);
    }

    /// <summary>
    /// One field's alias equals another field's name, which creates the conflict the test resolves.
    /// </summary>
    public class Aliased
    {
        [SerializeToJsonAs("k")]
        public string value = string.Empty;

        public string k = string.Empty;
    }

    /// <summary>
    /// The counterpart without a field named k, where the alias is free to apply.
    /// </summary>
    public class AliasOnly
    {
        [SerializeToJsonAs("k")]
        public string value = string.Empty;
    }
}
