/*
 * Checks how KiboConfig.Parse turns the server's text into a config. Parse has three outcomes: a
 * full config for code 0, an object holding only its code for a closed answer, and null for text
 * it cannot use. Most tests take the sample from Answers.Open and change one part of it, so a
 * different result can be traced to that part. A KiboHost is created first in each test, and its
 * log is where the outcome messages are checked.
 */
using System.Globalization;
using Kibo.Tests.Support;
using KiboNS;

namespace Kibo.Tests;

public class KiboConfigTests
{
    [Fact]
    public void AnOpenAnswerParsesIntoItemsRulesTheCashRuleTextsAndTheVersion()
    {
        using var k = new KiboHost();
        var c = KiboConfig.Parse(Answers.Open())!;
        Assert.True(c.IsOK);
        Assert.Equal("1.0.7", c.configVersion);
        Assert.Equal(["g0", "g1", "g2", "g3", "g4", "g5"], c.items!.Select(i => i.name));
        Assert.Equal(2000, c.items![1].value);
        // The expected condition is built by hand and compared whole, so a mix-up between its
        // members fails here.
        Assert.Equal(new KiboItemCondition("active_day", 3, "t1", "moreThan"), Assert.Single(c.items[1].conditions));
        Assert.Empty(c.items[0].conditions);
        Assert.Equal(10, c.popRules!.Count);
        // The rule's number is still the text "3" at this stage; it becomes a number only when a
        // KiboPopManager is built from the config.
        Assert.Equal(new PopRule("event_with_interval", PopStyle.flying, PickCondition.ad, "3", "Merge5"), c.popRules[2]);
        Assert.Equal("cost_total", c.cashRule!.name);
        Assert.Equal(5, c.cashRule.rules.Count);
        Assert.Equal(20, c.textMap!.m.Count);
        Assert.Equal("Play on $ days 4", c.textMap.GetText("t4"));
        Assert.True(k.Log.Contains("kibo:kibo:get api correct and parse finish "));
    }

    [Fact]
    public void AClosedAnswerHoldsOnlyItsCodeAndIsLoggedAsCodeOne()
    {
        using var k = new KiboHost();
        var c = KiboConfig.Parse("{\"state\":{\"code\":3}}")!;
        Assert.Equal(3, c.code);
        Assert.False(c.IsOK);
        // The lists stay null rather than empty, so code that uses them has to check IsOK first.
        Assert.Null(c.items);
        Assert.Null(c.popRules);
        Assert.Null(c.cashRule);
        Assert.Null(c.textMap);
        Assert.True(k.Log.Contains("kibo:get config but code is 1"));
    }

    /// <summary>
    /// The columns are a description, a fragment of the sample answer and its replacement. The null
    /// text map case moves the old map under an unused key, which keeps the braces balanced, so it
    /// fails on the type and not on the syntax. 4294967296 is 2^32 and would wrap to 0 if cut to 32
    /// bits.
    /// </summary>
    public static TheoryData<string, string, string> Breakages() => new()
    {
        { "numeric item value", "\"value\":\"1000\"", "\"value\":1000" },
        { "null style", "\"style\":\"flying\"", "\"style\":null" },
        { "numeric pick condition", "\"pick_condition\":\"ad\"", "\"pick_condition\":0" },
        { "state missing", "\"state\":{\"code\":0,\"msg\":\"ok\"},", "" },
        { "code with a point", "\"code\":0,", "\"code\":0.0," },
        { "code as text", "\"code\":0,", "\"code\":\"0\"," },
        { "condition param as text", "\"param\":3,", "\"param\":\"3\"," },
        { "condition param past 32 bits", "\"param\":3,", "\"param\":4294967296," },
        { "tier line that is a number", "\"0,1,2\"", "12" },
        { "text that is a number", "\"en\":\"Play on $ days 4\"", "\"en\":4" },
        { "text map null", "\"text_map\":{", "\"text_map\":null,\"x\":{" },
        { "items not an array", "\"items\":[", "\"items\":{\"a\":[" },
        { "an item that is not an object", "\"items\":[", "\"items\":[1," },
        { "item without conditions", "\"item_conditions\":[]", "\"other\":[]" },
        { "rule without param", ",\"param\":\"2\"", "" },
        { "global config missing", ",\"global_config\":{\"config_version\":\"1.0.7\"}", "" },
        { "version a number", "\"config_version\":\"1.0.7\"", "\"config_version\":107" },
        { "not json", "{\"state\"", "{\"state\"::" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void AnAnswerWithAMissingOrMistypedMemberIsUnusable(string what, string find, string replace)
    {
        using var k = new KiboHost();
        var text = Answers.Open();
        // Guards against a sample that has changed: a fragment that no longer occurs fails here
        // with a readable message instead of as a range error inside ReplaceFirst.
        Assert.Contains(find, text);
        var broken = ReplaceFirst(text, find, replace);
        Assert.Null(KiboConfig.Parse(broken));
        Assert.True(k.Log.Contains("kibo:parse json error "), what);
    }

    /// <summary>
    /// Changes only the first match, where string.Replace would change them all and break several
    /// members at once. For "abcb", "b" and "x", i is 1 and the result is "axcb". The fragment must
    /// occur, since an index of -1 makes the slice throw.
    /// </summary>
    private static string ReplaceFirst(string s, string find, string replace)
    {
        var i = s.IndexOf(find, StringComparison.Ordinal);
        return s[..i] + replace + s[(i + find.Length)..];
    }

    /// <summary>
    /// The array and the quoted text are valid JSON and are refused for their shape. Null and empty
    /// input also give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public void ATextThatIsNotAnObjectIsUnusable(string? text)
    {
        using var k = new KiboHost();
        Assert.Null(KiboConfig.Parse(text));
    }

    [Fact]
    public void StyleAndPickConditionMapExactTextsAndFallBackForOthers()
    {
        using var k = new KiboHost();
        // "Flying" with a capital does not match flying and becomes direct, so style names are
        // case-sensitive. A pick condition other than "direct" ends up as ad.
        var rules = string.Join(",",
            Answers.Rule("a", "levitate", "direct", "1", "x"),
            Answers.Rule("b", "Flying", "AD", "1", "x"),
            Answers.Rule("c", "", "", "1", null));
        var c = KiboConfig.Parse(Answers.Open(popRules: rules))!;
        Assert.Equal((PopStyle.levitate, PickCondition.direct), (c.popRules![0].style, c.popRules[0].pickCondition));
        Assert.Equal((PopStyle.direct, PickCondition.ad), (c.popRules[1].style, c.popRules[1].pickCondition));
        Assert.Equal("", c.popRules[2].eventName); // a rule without "event" stays, with an empty event
    }

    [Fact]
    public void WithoutATextMapEveryConditionTextIsTheMissingPlaceholder()
    {
        // Leaving the map out is allowed and gives an empty one, whereas a text map that is
        // present but null makes the answer unusable.
        using var k = new KiboHost();
        var c = KiboConfig.Parse(Answers.Open(withTextMap: false))!;
        Assert.Empty(c.textMap!.m);
        Assert.Equal("$name needs $", c.textMap.GetText("t1"));
    }

    [Theory]
    [InlineData(3, "g3")]
    [InlineData(0, "g0")]
    [InlineData(7, "g0")]
    [InlineData(-1, "g0")]
    public void AnItemIsFoundByItsIndexNameOrIsTheFirstItem(int index, string name)
    {
        using var k = new KiboHost();
        var c = KiboConfig.Parse(Answers.Open())!;
        // The three statements leave the order g0, g5, g4, g3, g2, g1. Index 3 finds the item
        // named "g3"; 7 and -1 match no name and get the head of the list.
        c.items!.Reverse(); // "the first item" is the first in the list, not "g0"
        c.items.Insert(0, c.items.Single(i => i.name == "g0"));
        c.items.RemoveAt(c.items.FindLastIndex(i => i.name == "g0"));
        Assert.Equal(name, c.GetKiboItemByIndex(index).name);
        // An empty list has no first item to fall back to, so the lookup throws; callers need a
        // config with at least one item.
        Assert.Throws<InvalidOperationException>(() => new KiboConfig { items = [] }.GetKiboItemByIndex(0));
    }

    [Fact]
    public void AnItemPriceParsesTheSameUnderAnyLocale()
    {
        using var k = new KiboHost();
        // The culture is restored in the finally block even when the assert fails, so that it
        // cannot influence code that runs afterwards.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.Equal(1000, KiboConfig.Parse(Answers.Open())!.items![0].value);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
