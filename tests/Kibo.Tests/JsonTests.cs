using System.Globalization;
using Kibo.Tests.JsonCorpus;
using KiboNS;

namespace Kibo.Tests;

public class JsonTests
{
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

    [Theory]
    [InlineData("\"a\\\"b\"", "a\"b")]
    [InlineData("\"\\\\\\/\"", "\\/")]
    [InlineData("\"\\b\\f\\n\\r\\t\"", "\b\f\n\r\t")]
    [InlineData("\"\\u00e9\\u5151\"", "é兑")]
    [InlineData("\"\\ud83d\\ude00\"", "😀")]
    public void StringEscapesAreUnderstood(string json, string text) => Assert.Equal(text, Json.Deserialize(json));

    [Theory]
    [InlineData("[1.5]", 1.5)]
    [InlineData("[-0.25]", -0.25)]
    [InlineData("[2.5e2]", 250.0)]
    public void NumbersWithAPointAreReadInTheInvariantFormatWhateverTheLocale(string json, double value)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // "1,5" there
            Assert.Equal(value, Assert.Single(Assert.IsType<List<object?>>(Json.Deserialize(json))));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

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
    public void NestingUpToTheLimitReadsAndOneLevelMoreIsMalformed()
    {
        Assert.NotNull(Json.Deserialize(new string('[', Json.MaxDepth) + new string(']', Json.MaxDepth)));
        Assert.Null(Json.Deserialize(new string('[', Json.MaxDepth + 1) + new string(']', Json.MaxDepth + 1)));
        // Inside a valid outer object the too-deep value makes the whole text unusable.
        Assert.Null(Json.Deserialize("{\"a\":" + new string('[', Json.MaxDepth) + new string(']', Json.MaxDepth) + "}"));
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
            Assert.Equal(written, Json.Serialize(Json.Deserialize(written)));
        }
        else
        {
            Assert.Null(value);
        }
    }

    public static TheoryData<JsonCorpusCase> Corpus()
    {
        var data = new TheoryData<JsonCorpusCase>();
        foreach (var c in JsonCorpusGenerator.All) data.Add(c);
        return data;
    }

    [Fact]
    public void RandomMutationsOfRealDocumentsNeverThrow()
    {
        var seeds = JsonCorpusGenerator.All.Where(c => c.Text.Length < 5000).Select(c => c.Text).ToArray();
        const string alphabet = "{}[]\":,\\/.-+0123456789eEtrufalsn \t\nuU\u00e9\u5151\ud800";
        var random = new Random(20240501);
        var results = new int[3]; // null, object/array, scalar
        for (var i = 0; i < 20_000; i++)
        {
            var chars = seeds[random.Next(seeds.Length)].ToCharArray().ToList();
            for (var m = random.Next(1, 6); m > 0; m--)
            {
                var at = chars.Count == 0 ? 0 : random.Next(chars.Count);
                switch (random.Next(4))
                {
                    case 0: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                    case 1: if (chars.Count > 0) chars.RemoveAt(at); break;
                    case 2: if (chars.Count > 0) chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                    default: if (chars.Count > 0) chars.RemoveRange(at, chars.Count - at); break; // truncate
                }
            }
            var value = Json.Deserialize(new string(chars.ToArray()));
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

    [Fact]
    public void TheWriterEscapesControlQuoteBackslashAndNonAsciiCharacters() =>
        Assert.Equal("\"q\\\" b\\\\ \\b\\f\\n\\r\\t \\u0001 / ~ \\u007f \\u00e9 \\u5151\"",
            Json.Serialize("q\" b\\ \b\f\n\r\t \u0001 / ~ \u007f é 兑"));

    [Fact]
    public void TheWriterWritesNumbersBooleansNullListsAndMapsInOrderWithoutWhiteSpace()
    {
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
        Assert.True(text.Length <= f.ToString("G9", CultureInfo.InvariantCulture).Length);
    }

    [Fact]
    public void NumbersThatAreNotFiniteAreWrittenAsNullAndReadAsZero()
    {
        Assert.Equal("[null,null]", Json.Serialize(new object[] { double.NaN, float.PositiveInfinity }));
        Assert.Equal(0.0, Assert.Single(Assert.IsType<List<object?>>(Json.Deserialize("[1.0e999]"))));
    }
}
