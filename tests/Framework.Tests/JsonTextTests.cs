/*
 * Checks the reading and writing of JSON text: the trees Json builds, the text it writes back, the
 * errors for malformed input, and the helpers in JsonUtility. Tables of hand-written cases fix
 * exact results, while three seeded random loops compare one path with another: a second round
 * trip with the first, our output with System.Text.Json, and StrictJsonReader with
 * JsonParser.ParseLenient. The loops take valid text from RandomJson.Document, and two of them
 * then damage it character by character. Describe and Canonical turn a tree or a document into one
 * string, so a whole result can be compared with a single Assert.Equal.
 */
using System.Text;
using Framework.Tests.Support;
using Quarnel;

namespace Framework.Tests;

public class JsonTextTests
{
    [Theory]
    [InlineData("{\"a\":\"x\",\"b\":1,\"c\":null}", "{\"a\":\"x\",\"b\":1,\"c\":null}")]
    [InlineData("{}", "{}")]
    [InlineData("[]", "[]")]
    [InlineData("[1,{\"a\":2},3]", "[1,3,{\"a\":2}]")]
    [InlineData("[[1],[2]]", "[[1],[2]]")]
    [InlineData(" { \"a\" : [ true , false ] ,\n\t\"b\" : { } } ", "{\"a\":[true,false],\"b\":{}}")]
    [InlineData("{\"s\":\"q\\\"b\\\\s\\/\\b\\f\\n\\r\\t\\u00e9\\u2028\"}", "{\"s\":\"q\\\"b\\\\s/\\b\\f\\n\\r\\t\u00e9\\u2028\"}")]
    [InlineData("{\"k\\u0041\":-0.5e+10}", "{\"kA\":-0.5e+10}")]
    [InlineData("{} x", "{}")]
    [InlineData("\uFEFF{\"a\":1}", "{\"a\":1}")]
    public void Parses_and_writes_back_compactly(string input, string expected) =>
        Assert.Equal(expected, Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(input)));

    [Fact]
    public void Remembers_the_kind_of_every_value()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"s\":\"null\",\"n\":null,\"i\":12.5,\"b\":true,\"arr\":[1,2],\"o\":{}}");

        Assert.Equal(JsonObjectType.String, Kind(tree, "s"));
        // The string "null" and the literal null both have the Value "null", so ObjectType is the
        // one thing here that tells them apart.
        Assert.Equal(JsonObjectType.Null, Kind(tree, "n"));
        Assert.Equal("null", tree.GetProperty("s")!.Value);
        Assert.Equal("null", tree.GetProperty("n")!.Value);
        Assert.Equal(JsonObjectType.Number, Kind(tree, "i"));
        Assert.Equal(JsonObjectType.Boolean, Kind(tree, "b"));
        var array = tree.GetPropertyTree("arr")!;
        Assert.True(array.HasSequentialLayout);
        // Array elements are stored under their index written as text: in [1,2] the key "1" holds
        // the second element, 2.
        Assert.Equal("2", array.GetProperty("1")!.Value);
        // An empty object must not count as sequential, or it would be written back as [] instead
        // of {}.
        Assert.False(tree.GetPropertyTree("o")!.HasSequentialLayout);
        Assert.Equal(0, Json.GetPropertyTreeFromJson(string.Empty).PropertyCount);
    }

    [Fact]
    public void A_bare_word_is_kept_as_text_with_an_error_line()
    {
        // The recorder has to exist before the parse, because the error line is written while the
        // text is read.
        using var log = new LogRecorder();
        var tree = Json.GetPropertyTreeFromJson("{\"a\":tru}");

        Assert.Equal("tru", tree.GetProperty("a")!.Value);
        Assert.Equal(JsonObjectType.String, Kind(tree, "a"));
        Assert.True(log.Has(Severity.Error, "The value tru is not a proper unescaped value in JSON. This will throw exceptions in future updates"));
    }

    [Theory]
    [InlineData("{\"a\":1 \"b\":2}", "JSON error at '")]
    [InlineData("{\"a\":1", "The text ended before the closing bracket.")]
    [InlineData("[1,2", "The text ended before the closing bracket.")]
    [InlineData("{\"a\":\"unterminated", "The text ended before the closing bracket.")]
    [InlineData("{\"a\":{\"b\":[", "The text ended before the closing bracket.")]
    [InlineData("[1,]", "Read a ']' character, but the value before it is empty.")]
    [InlineData("{\"a\":}", "Read a '}' character, but the value before it is empty.")]
    [InlineData("{:1}", "Read a ':' character, but there is no key before it.")]
    [InlineData("{\"a\":x\"y\"}", "Read a '\"' character, but currently parsing unenquoted value, this is not allowed!")]
    [InlineData("x", "Read a 'x' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("{\"a\":1]", "was not closed with it.")]
    [InlineData("}", "no object or array is open.")]
    [InlineData("{\"a\":\"\\q\"}", "The incoming character 'q' (113) is not a valid escaped character!")]
    [InlineData("{\"a\":\"\\uZZ12\"}", "The incoming unicode sequence '0xZZ12' can not be parsed to an integer!")]
    [InlineData("{\"a\":1,\"a\":2}", "An item with the same key has already been added. Key: a")]
    public void Malformed_text_fails_with_its_error(string input, string message)
    {
        // This has to come before the parse, since it sets how errors are raised.
        ExceptionsPolicy.ThrowingOn();
        var error = Assert.ThrowsAny<Exception>(() => Json.GetPropertyTreeFromJson(input));
        // ThrowsAny accepts every exception type, so this line narrows it to the two that may
        // occur: the parser's own error and the ArgumentException for a duplicate key. The type
        // name is shown when the check fails.
        Assert.True(error is InvalidJsonFormatException or ArgumentException, error.GetType().Name);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_error_context_shows_the_text_around_the_fault()
    {
        // The colon with no key before it is at index 20, counted from zero. The excerpt starts
        // ten characters earlier, at the comma at index 10, and here runs to the end of the text.
        var error = Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson("{\"alpha\":1,\"beta\":2,:3}"));
        Assert.StartsWith("JSON error at '20' ',\"beta\":2,:3}': Read a ':' character", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nesting_is_limited_instead_of_overflowing_the_stack()
    {
        // The limit is inclusive: exactly MaxDepth open brackets still parse, and the message
        // below names that depth as 512.
        string within = new string('[', JsonParser.MaxDepth) + new string(']', JsonParser.MaxDepth);
        Assert.True(Json.GetPropertyTreeFromJson(within).HasSequentialLayout);

        // A stack overflow cannot be caught in .NET and would end the whole test process, so
        // getting an exception here proves that the reader stops by counting depth.
        string deep = new string('[', 100_000) + new string(']', 100_000);
        var error = Assert.Throws<InvalidJsonFormatException>(() => Json.GetPropertyTreeFromJson(deep));
        Assert.Contains("nested deeper than 512 levels", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Any_input_either_parses_or_raises_the_parser_error()
    {
        ExceptionsPolicy.ThrowingOn();
        // The fixed seed makes every run produce the same inputs, so a failing round can be
        // reproduced.
        var random = new Random(1234);
        const string alphabet = "{}[]\":,\\ tfnrue0123456789.-+Eabu\n";
        for (int round = 0; round < 4000; round++)
        {
            string valid = RandomJson.Document(random, 4, 4);
            var chars = new StringBuilder(valid);
            int edits = random.Next(1, 4);
            // There are one to three edits, as the upper bound of Next is exclusive. The length
            // check stops the loop once an edit has emptied the text, since Remove would then
            // throw on an empty builder.
            for (int e = 0; e < edits && chars.Length > 0; e++)
            {
                int at = random.Next(chars.Length);
                switch (random.Next(3))
                {
                    case 0:
                        chars.Remove(at, 1);
                        break;
                    case 1:
                        chars.Insert(at, alphabet[random.Next(alphabet.Length)]);
                        break;
                    default:
                        // Cuts the text off at a random place, which leaves strings and brackets
                        // open. With at = 0 nothing remains and the loop ends.
                        chars.Length = at;
                        break;
                }
            }

            // Every tenth round, starting with round 0, drops the damaged document and uses plain
            // random characters, so 400 of the 4000 inputs owe nothing to a valid document.
            string input = round % 10 == 0 ? RandomText(random, alphabet) : chars.ToString();
            try
            {
                // Damaged input may be refused only with the two exceptions caught below. Any
                // other type, such as an index error, leaves the loop and fails the test, and so
                // does a failed assertion.
                var tree = Json.GetPropertyTreeFromJson(input);
                string written = Json.GetJsonFromPropertyTree(tree);
                // The second writing is compared with the first, not with the input, because
                // writing drops blanks and moves array values ahead of nested ones. After one pass
                // the text must no longer change.
                Assert.Equal(written, Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(written)));
            }
            catch (InvalidJsonFormatException)
            {
            }
            catch (ArgumentException e) when (e.Message.StartsWith("An item with the same key", StringComparison.Ordinal))
            {
            }
        }
    }

    [Fact]
    public void Valid_documents_read_the_same_as_the_runtime_parser_reads_them()
    {
        var random = new Random(99);
        for (int round = 0; round < 300; round++)
        {
            string valid = RandomJson.Document(random, 5, 5);
            string ours = Json.GetJsonFromPropertyTree(Json.GetPropertyTreeFromJson(valid));
            // The runtime parser reads both the source and our output, so our reader and writer
            // are judged together by an independent one.
            using var reference = System.Text.Json.JsonDocument.Parse(valid);
            using var back = System.Text.Json.JsonDocument.Parse(ours);
            // Canonical sorts object members and array elements, so order is not compared. Strings
            // get an "s" prefix, which keeps "1" apart from 1, and numbers are compared as raw
            // text, so 1e2 must not come back as 100.
            Assert.Equal(Canonical(reference.RootElement), Canonical(back.RootElement));
        }
    }

    [Fact]
    public void The_quick_reader_reads_exactly_what_the_lenient_reader_reads_or_leaves_the_document_to_it()
    {
        ExceptionsPolicy.ThrowingOn();
        var random = new Random(4321);
        // The no-break space and the byte order mark are added because neither is JSON whitespace,
        // though char.IsWhiteSpace accepts the first. Both readers must treat them alike or the
        // quick one must give up.
        const string alphabet = "{}[]\":,\\ tfnrue0123456789.-+Eabu\n\u00a0\ufeff";
        for (int round = 0; round < 3000; round++)
        {
            string valid = RandomJson.Document(random, 4, 4);
            var strictValid = StrictJsonReader.TryRead(valid, 0, new JsonKeyCache(), out _);
            // TryRead returns null to leave a document to the lenient reader. For undamaged text
            // that is not allowed, otherwise the comparison below could pass without the quick
            // reader ever doing any work.
            Assert.NotNull(strictValid);
            Assert.Equal(Describe(JsonParser.ParseLenient(valid, 0, out _)), Describe(strictValid));

            var chars = new StringBuilder(valid);
            for (int e = random.Next(1, 3); e > 0 && chars.Length > 0; e--)
            {
                int at = random.Next(chars.Length);
                if (random.Next(2) == 0)
                {
                    chars.Remove(at, 1);
                }
                else
                {
                    chars.Insert(at, alphabet[random.Next(alphabet.Length)]);
                }
            }

            string input = chars.ToString();
            var strict = StrictJsonReader.TryRead(input, 0, new JsonKeyCache(), out int strictEnd);
            // After the damage null is a proper answer. Only a document the quick reader accepts
            // has to match the lenient result.
            if (strict is not null)
            {
                Assert.Equal(Describe(JsonParser.ParseLenient(input, 0, out int lenientEnd)), Describe(strict));
                // Text after the document is tolerated, so the position where reading stopped is
                // part of the result and has to agree as well.
                Assert.Equal(lenientEnd, strictEnd);
            }
        }
    }

    /// <summary>
    /// The bare word comes after parts that the quick reader can already have read. The lenient
    /// reader then starts the document over, so a line logged by both would appear twice and
    /// Assert.Single would fail.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":tru}")]
    [InlineData("[1,2,{\"c\":[3,tru]}]")]
    public void A_document_the_quick_reader_leaves_is_reported_once(string input)
    {
        using var log = new LogRecorder();
        Json.GetPropertyTreeFromJson(input);
        Assert.Single(log.Lines, line => line.Message.Contains("The value tru is not a proper", StringComparison.Ordinal));
    }

    /// <summary>
    /// The refused rows each break one rule: an exponent without digits, a leading zero, a plus
    /// sign, or a point without a digit on both sides.
    /// </summary>
    [Theory]
    [InlineData("-0.5e+10", true)]
    [InlineData("0", true)]
    [InlineData("10.25E-3", true)]
    [InlineData("1e+", false)]
    [InlineData("01", false)]
    [InlineData("+1", false)]
    [InlineData("1.", false)]
    [InlineData(".5", false)]
    [InlineData("-", false)]
    [InlineData("", false)]
    public void Numbers_follow_the_json_grammar(string text, bool valid) => Assert.Equal(valid, JsonUtility.IsValidJsonNumber(text));

    [Fact]
    public void Pretty_printing_indents_with_tabs_and_leaves_strings_alone()
    {
        Assert.Equal("{\n\t\"a\": [\n\t\t1,\n\t\t2\n\t]\n}", JsonUtility.PrettyPrintJson("{\"a\":[1,2]}"));
        // Commas and brackets inside a string must not cause line breaks, and the escaped quote
        // must not be taken for the end of the string.
        Assert.Equal("{\n\t\"s\": \"x,{}\\\"y\"\n}", JsonUtility.PrettyPrintJson("{\"s\":\"x,{}\\\"y\"}"));
    }

    [Fact]
    public void Escaping_and_plain_properties()
    {
        Assert.Equal("\\u2028a/b\\u0001\\\\", Json.Escape("\u2028a/b\u0001\\"));
        Assert.Equal("\"x\"", Json.Enquote("x"));
        var tree = new PropertyTree();
        tree.AddProperty("n", "5");
        // A property added without a kind is written as a string, so the text 5 comes out in
        // quotes and not as a number.
        Assert.Equal("{\"n\":\"5\"}", Json.GetJsonFromPropertyTree(tree));
    }

    // Every value with its kind, every subtree with its layout, in insertion order.
    static string Describe(PropertyTree tree)
    {
        var b = new StringBuilder(tree.HasSequentialLayout ? "[" : "{");
        for (int i = 0; i < tree.PropertyCount; i++)
        {
            var (key, property) = tree.GetPropertyAt(i);
            // The kind is written next to the value so that null and "null" give different
            // descriptions. For example, {"a":1,"o":{}} becomes {a=Number:1;o={};}. The cast
            // requires a tree whose properties are JsonProperty objects, as the readers create
            // them.
            b.Append(key).Append('=').Append(((JsonProperty)property).ObjectType).Append(':').Append(property.Value).Append(';');
        }

        for (int i = 0; i < tree.PropertyTreeCount; i++)
        {
            var (key, child) = tree.GetPropertyTreeAt(i);
            b.Append(key).Append('=').Append(Describe(child)).Append(';');
        }

        return b.Append(tree.HasSequentialLayout ? ']' : '}').ToString();
    }

    static JsonObjectType Kind(PropertyTree tree, string key) => ((JsonProperty)tree.GetProperty(key)!).ObjectType;

    static string RandomText(Random random, string alphabet)
    {
        // The length is 0 to 39, so empty input occurs too.
        var chars = new char[random.Next(0, 40)];
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = alphabet[random.Next(alphabet.Length)];
        }

        return new string(chars);
    }

    // Objects compared with their members sorted: our arrays put scalars before nested values.
    static string Canonical(System.Text.Json.JsonElement e) => e.ValueKind switch
    {
        System.Text.Json.JsonValueKind.Object => "{" + string.Join(",", e.EnumerateObject().OrderBy(p => p.Name, StringComparer.Ordinal)
            .Select(p => p.Name + ":" + Canonical(p.Value))) + "}",
        System.Text.Json.JsonValueKind.Array => "[" + string.Join(",", e.EnumerateArray().Select(Canonical).OrderBy(s => s, StringComparer.Ordinal)) + "]",
        System.Text.Json.JsonValueKind.String => "s" + e.GetString(),
        _ => e.GetRawText(),
    };
}
