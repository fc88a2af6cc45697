/*
 * Tests the SDK's JSON reader and writer. The reader turns text into ordered maps, lists, strings,
 * longs, doubles, booleans and null; it does not throw on bad input but returns null for the
 * malformed value, at the top or in its place inside another. Single cases pin down escapes,
 * numbers, the depth limit and where reading resumes after an error; the generated corpus and
 * random mutations of it then cover the rest. Many checks read a text and write it back, so reader
 * and writer are tested against each other.
 */
using System.Globalization;
using Kibo.Tests.JsonCorpus;
using Kibo.Tests.Support;
using KiboNS;

namespace Kibo.Tests;

public class JsonTests
{
    /// <summary>
    /// Fails the test when the value is not a map, null included, so callers can index the result
    /// directly.
    /// </summary>
    private static IDictionary<string, object?> Obj(object? o) => Assert.IsAssignableFrom<IDictionary<string, object?>>(o);

    [Fact]
    public void ObjectsKeepMemberOrderAndHoldListsStringsIntegersDoublesAndWords()
    {
        var o = Obj(Json.Deserialize("{\"z\":1,\"a\":[true,false,null],\"m\":\"x\",\"d\":-2.5,\"n\":{}}"));
        Assert.Equal(["z", "a", "m", "d", "n"], o.Keys);
        Assert.Equal(1L, o["z"]);
        Assert.Equal(new List<object?> { true, false, null }, o["a"]);
        Assert.Equal("x", o["m"]);
        Assert.Equal(-2.5, o["d"]);
        Assert.Empty(Obj(o["n"]));
    }

    [Fact]
    public void ARepeatedNameKeepsTheLastValue() => Assert.Equal(2L, Obj(Json.Deserialize("{\"a\":1,\"a\":2}"))["a"]);

    [Fact]
    public void TheReaderReturnsTheFirstValueAndIgnoresWhatFollows()
    {
        var o = Obj(Json.Deserialize("{\"a\":1} {\"b\":2} garbage"));
        Assert.Equal(["a"], o.Keys);
    }

    /// <summary>
    /// Each case gives the JSON text and the string it must become. The last one is a surrogate
    /// pair: two escapes that together make one character.
    /// </summary>
    [Theory]
    [InlineData("\"a\\\"b\"", "a\"b")]
    [InlineData("\"\\\\\\/\"", "\\/")]
    [InlineData("\"\\b\\f\\n\\r\\t\"", "\b\f\n\r\t")]
    [InlineData("\"\\u00e9\\u5151\"", "é兑")]
    [InlineData("\"\\ud83d\\ude00\"", "😀")]
    public void StringEscapesAreUnderstood(string json, string text) => Assert.Equal(text, Json.Deserialize(json));

    /// <summary>
    /// The decimal point decides the type: 2.5e2 is read as the double 250, while 1e5 in the next
    /// theory has no point and reads as 0.
    /// </summary>
    [Theory]
    [InlineData("[1.5]", 1.5)]
    [InlineData("[-0.25]", -0.25)]
    [InlineData("[2.5e2]", 250.0)]
    public void NumbersWithAPointAreReadInTheInvariantFormatWhateverTheLocale(string json, double value)
    {
        // The culture belongs to the thread, which later tests may use again, so it is put back
        // even when the assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // With German rules the point separates groups of digits, so a parse that followed the
            // locale would turn 1.5 into 15.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // "1,5" there
            Assert.Equal(value, Assert.Single(Assert.IsType<List<object?>>(Json.Deserialize(json))));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Overflow, an exponent, a lone minus and trailing letters all give 0 in the list. They do not
    /// make the list malformed, as a misspelt word would.
    /// </summary>
    [Theory]
    [InlineData("[42]", 42L)]
    [InlineData("[-7]", -7L)]
    [InlineData("[99999999999999999999]", 0L)]
    [InlineData("[1e5]", 0L)]
    [InlineData("[-]", 0L)]
    [InlineData("[12abc]", 0L)]
    public void NumbersWithoutAPointAreLongsAndUnreadableOnesAreZero(string json, long value) =>
        Assert.Equal(value, Assert.Single(Assert.IsType<List<object?>>(Json.Deserialize(json))));

    [Fact]
    public void NestingUpToTheLimitReadsAndAValueOneLevelDeeperReadsAsNull()
    {
        // Steps inwards through lists that must each hold exactly one item. The outermost list
        // counts as level 1, so levels - 1 steps are taken and a levels of 1 returns the value
        // itself.
        static object? Innermost(object? value, int levels)
        {
            for (var i = 1; i < levels; i++) value = Assert.Single(Assert.IsType<List<object?>>(value));
            return value;
        }

        // The list at the deepest level allowed is still a real list, and empty.
        Assert.Empty(Assert.IsType<List<object?>>(Innermost(Json.Deserialize(new string('[', Json.MaxDepth) + new string(']', Json.MaxDepth)), Json.MaxDepth)));
        // With one bracket more, the list at level MaxDepth holds a single null where the list
        // below it would have been.
        var deeper = Json.Deserialize(new string('[', Json.MaxDepth + 1) + new string(']', Json.MaxDepth + 1));
        Assert.Null(Assert.Single(Assert.IsType<List<object?>>(Innermost(deeper, Json.MaxDepth))));
        // Inside an object the too-deep value is null and the members after it are still read.
        var o = Obj(Json.Deserialize("{\"a\":" + new string('[', Json.MaxDepth) + "[1,{\"x\":[]}]" + new string(']', Json.MaxDepth) + ",\"b\":1}"));
        Assert.Equal(["a", "b"], o.Keys);
        // The object itself uses up one level, so only MaxDepth - 1 lists fit under it and the
        // last of those holds the null. The brackets and the object further in are skipped as part
        // of that null value.
        Assert.Null(Assert.Single(Assert.IsType<List<object?>>(Innermost(o["a"], Json.MaxDepth - 1))));
        Assert.Equal(1L, o["b"]);
    }

    // Each case: a document with one malformed object or array inside, and what the reader makes of it,
    // written back. The malformed value ends at the brace or bracket that closes it, counting both kinds
    // and skipping strings; the reader goes on from there.
    [Theory]
    [InlineData("missing colon", "{\"a\":{\"b\" 1},\"c\":2}", "{\"a\":null,\"c\":2}")]
    [InlineData("missing comma", "[[1 2],3]", "[null,3]")]
    [InlineData("trailing comma", "{\"a\":[1,2,],\"b\":true}", "{\"a\":null,\"b\":true}")]
    [InlineData("value missing", "[{\"a\":},{\"b\":1}]", "[null,{\"b\":1}]")]
    [InlineData("bare name", "[{a:1},2]", "[null,2]")]
    [InlineData("bad word", "{\"a\":[1,tru,3],\"b\":2}", "{\"a\":null,\"b\":2}")]
    [InlineData("bad escape", "[{\"a\":\"\\q\"},{\"b\":1}]", "[null,{\"b\":1}]")]
    [InlineData("bad escape in a name", "[{\"\\x\":1},2]", "[null,2]")]
    [InlineData("brackets inside strings do not count", "{\"a\":{\"s\":\"}]\",x},\"b\":1}", "{\"a\":null,\"b\":1}")]
    [InlineData("an escaped quote does not end a string", "{\"a\":[\" \\\" ]\",oops],\"b\":1}", "{\"a\":null,\"b\":1}")]
    [InlineData("only the innermost one", "{\"a\":{\"b\":{\"c\":nul}},\"d\":1}", "{\"a\":{\"b\":null},\"d\":1}")]
    [InlineData("a malformed value holding a malformed value", "[[[x] y],2]", "[null,2]")]
    [InlineData("two in a row", "[[,],{,},3]", "[null,null,3]")]
    [InlineData("closed by the other kind", "{\"a\":[1,2},\"b\":1}", "{\"a\":null,\"b\":1}")]
    [InlineData("the closing bracket ends the one around it", "{\"a\":[1,2,\"b\":1}", "null")]
    [InlineData("cut off inside", "{\"a\":{\"b\":1", "null")]
    [InlineData("malformed at the top", "[1,,2] [3]", "null")]
    [InlineData("a malformed string at the top", "\"abc", "null")]
    public void AMalformedNestedValueReadsAsNullAndTheRestIsRead(string what, string json, string read) =>
        Assert.True(read == Json.Serialize(Json.Deserialize(json)), $"{what}: {json} read as {Json.Serialize(Json.Deserialize(json))}");

    [Fact]
    public void AMalformedTextInAnAnswerIsNullInItsPlaceAndTheConfigurationReaderRefusesIt()
    {
        // The doubled comma breaks only the object of one text. The maps around it and the text
        // after it must still be read.
        var answer = Answers.Open().Replace("{\"en\":\"Play on $ days 3\"", "{\"en\":\"Play on $ days 3\",,", StringComparison.Ordinal);
        var texts = Obj(Obj(Obj(Json.Deserialize(answer))["data"])["text_map"]);
        Assert.Null(texts["t3"]);
        Assert.Equal("Play on $ days 4", Obj(texts["t4"])["en"]);
        Assert.Null(KiboConfig.Parse(answer)); // a text that is not an object fails the parse
    }

    [Theory]
    [MemberData(nameof(Corpus))]
    public void EveryCorpusDocumentGivesAValueOrNullAsItShould(JsonCorpusCase c)
    {
        var value = Json.Deserialize(c.Text);
        if (c.Valid)
        {
            Assert.NotNull(value);
            // What the writer makes of it reads back to the same text.
            var written = Json.Serialize(value);
            // Two written texts are compared, not the source and its copy, so what the first read
            // changes by design, such as a huge integer becoming 0, does not fail the case.
            Assert.Equal(written, Json.Serialize(Json.Deserialize(written)));
        }
        else
        {
            Assert.Null(value);
        }
    }

    /// <summary>
    /// Hands the shared corpus to the theory. A case prints as its name only, which keeps its text,
    /// up to two million characters, out of the test's display name.
    /// </summary>
    public static TheoryData<JsonCorpusCase> Corpus()
    {
        var data = new TheoryData<JsonCorpusCase>();
        foreach (var c in JsonCorpusGenerator.All) data.Add(c);
        return data;
    }

    [Fact]
    public void RandomMutationsOfRealDocumentsNeverThrow()
    {
        // Every round copies a seed into a list, so the very long documents are left out to keep
        // 20,000 rounds quick.
        var seeds = JsonCorpusGenerator.All.Where(c => c.Text.Length < 5000).Select(c => c.Text).ToArray();
        // Mostly characters that mean something to the reader: brackets, quotes, escapes, digits
        // and the letters of the three words. The last one is half of a surrogate pair on its own.
        const string alphabet = "{}[]\":,\\/.-+0123456789eEtrufalsn \t\nuU\u00e9\u5151\ud800";
        // A fixed seed gives the same mutations on each run, so a failure can be repeated.
        var random = new Random(20240501);
        var results = new int[3]; // null, object/array, scalar
        for (var i = 0; i < 20_000; i++)
        {
            var chars = seeds[random.Next(seeds.Length)].ToCharArray().ToList();
            // One to five changes for each document, as the upper bound of Next is exclusive.
            for (var m = random.Next(1, 6); m > 0; m--)
            {
                // Earlier changes may have emptied the text. Inserting at 0 still works then, and
                // the other changes check the count first.
                var at = chars.Count == 0 ? 0 : random.Next(chars.Count);
                switch (random.Next(4))
                {
                    case 0: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                    case 1: if (chars.Count > 0) chars.RemoveAt(at); break;
                    case 2: if (chars.Count > 0) chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                    default: if (chars.Count > 0) chars.RemoveRange(at, chars.Count - at); break; // truncate
                }
            }
            // There is no assertion on the value: an exception from the reader ends the test, and
            // that is the failure looked for.
            var value = Json.Deserialize(new string(chars.ToArray()));
            // Counts the outcome by kind and also limits the types the reader may return, since
            // any other type throws.
            results[value switch
            {
                null => 0,
                IDictionary<string, object?> or List<object?> => 1,
                string or long or double or bool => 2,
                _ => throw new InvalidOperationException("unexpected type " + value.GetType()),
            }]++;
        }
        Assert.All(results, n => Assert.True(n > 0)); // the mutator reached every kind of outcome
    }

    /// <summary>
    /// The output is plain ASCII: control characters without a short escape, and everything from
    /// 0x7f up, become a backslash, u and four lower-case hex digits. The slash is left alone,
    /// although the reader accepts it escaped.
    /// </summary>
    [Fact]
    public void TheWriterEscapesControlQuoteBackslashAndNonAsciiCharacters() =>
        Assert.Equal("\"q\\\" b\\\\ \\b\\f\\n\\r\\t \\u0001 / ~ \\u007f \\u00e9 \\u5151\"",
            Json.Serialize("q\" b\\ \b\f\n\r\t \u0001 / ~ \u007f é 兑"));

    [Fact]
    public void TheWriterWritesNumbersBooleansNullListsAndMapsInOrderWithoutWhiteSpace()
    {
        // An ordered map makes the expected text exact. Its values cover small, signed and
        // unsigned integers, both floating-point sizes and an enum, which is written as its name
        // in quotes.
        var map = new OrderedDictionary<string, object?>
        {
            ["z"] = (byte)1, ["i"] = -2, ["l"] = long.MaxValue, ["u"] = ulong.MaxValue,
            ["f"] = 0.1f, ["d"] = 1.0 / 3, ["b"] = true, ["n"] = null,
            ["list"] = new List<object?> { 1, "a" }, ["e"] = PickCondition.direct,
        };
        Assert.Equal("{\"z\":1,\"i\":-2,\"l\":9223372036854775807,\"u\":18446744073709551615,\"f\":0.1,\"d\":0.3333333333333333," +
                     "\"b\":true,\"n\":null,\"list\":[1,\"a\"],\"e\":\"direct\"}", Json.Serialize(map));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(123456.79f)]
    [InlineData(-3.4028235e38f)]
    public void WrittenFloatsAreTheShortestTextThatReadsBackToTheSameValue(float f)
    {
        var text = Json.Serialize(f);
        Assert.Equal(f, float.Parse(text, CultureInfo.InvariantCulture));
        // Nine significant digits are always enough to restore a float, so that form is the upper
        // bound. For 0.1f it is 0.100000001, where the writer should give 0.1.
        Assert.True(text.Length <= f.ToString("G9", CultureInfo.InvariantCulture).Length);
    }

    [Fact]
    public void NumbersThatAreNotFiniteAreWrittenAsNullAndReadAsZero()
    {
        // JSON has no text for NaN or infinity, so null stands in their place in the list.
        Assert.Equal("[null,null]", Json.Serialize(new object[] { double.NaN, float.PositiveInfinity }));
        // This number has a decimal point but is too large for a double; it must read as 0.0, not
        // as infinity.
        Assert.Equal(0.0, Assert.Single(Assert.IsType<List<object?>>(Json.Deserialize("[1.0e999]"))));
    }
}
