/*
 * Checks which text is chosen for the current language, both for the server's text map and for
 * labels driven by a LanguageText component. Label builds such an object; its text appears on the
 * next host step and is replaced when SetLanguage is called. The language is shared state held by
 * KiboLanguage, and the tests count on starting in English after creating a KiboHost.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Kibo.Tests.Support;
using KiboNS;

namespace Kibo.Tests;

public class KiboLanguageTests
{
    /// <summary>
    /// The textId is set in the initializer, before the component is attached, so it is in place
    /// when the component starts. The returned label shows no language text until the host has been
    /// stepped.
    /// </summary>
    private static TextLabel Label(string textId)
    {
        var go = new GameObject("label " + textId);
        var label = go.AddComponent<TextLabel>();
        go.AddComponent(new LanguageText { textId = textId });
        return label;
    }

    [Fact]
    public void TheLanguageStartsInEnglishAndTheServerTextsFollowIt()
    {
        using var k = new KiboHost();
        var texts = KiboConfig.Parse(Answers.Open())!.textMap!;
        // Adds an entry without a Chinese text. Once the language is zh it yields the same
        // placeholder as an unknown id: server texts do not fall back to English.
        texts.m["only_en"] = new() { ["en"] = "English only" };
        Assert.Equal("en", KiboLanguage.GetLanguage());
        Assert.Equal("Play on $ days 1", texts.GetText("t1"));
        KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);
        Assert.Equal("zh", KiboLanguage.GetLanguage());
        Assert.Equal("累计登录$天", texts.GetText("t1"));
        Assert.Equal("$name needs $", texts.GetText("only_en"));
        Assert.Equal("$name needs $", texts.GetText("no_such_id"));
    }

    [Fact]
    public void TheTablesHoldTwentyFourEnglishAndTwentyThreeChineseTexts()
    {
        Assert.Equal(24, KiboLanguage.config[KIBO_LANGUAGE.en].Count);
        Assert.Equal(23, KiboLanguage.config[KIBO_LANGUAGE.zh].Count);
        // Sorting both key lists makes the comparison independent of table order. The rule title
        // is the one permitted difference, 24 against 23, so a new text has to go into both tables
        // and both counts.
        Assert.Equal(KiboLanguage.config[KIBO_LANGUAGE.zh].Keys.Order(), KiboLanguage.config[KIBO_LANGUAGE.en].Keys.Where(id => id != "CenterCanvas_TargetAmount_RuleTitle").Order());
    }

    [Fact]
    public void ALabelShowsItsTextWhenItStartsAndFollowsALanguageChange()
    {
        using var k = new KiboHost();
        var label = Label("CollectCanvas_NoThanks");
        k.Host.Step();
        Assert.Equal("No, thanks", label.Text);
        Assert.True(k.Log.Contains("kibo:set language with CollectCanvas_NoThanks No, thanks"));
        KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);
        Assert.Equal("谢 谢 不 用 了", label.Text);
    }

    [Fact]
    public void OfTwoLabelsWithTheSameIdOnlyTheLaterOneFollowsALanguageChange()
    {
        using var k = new KiboHost();
        var earlier = Label("CollectCanvas_Adbutton");
        var later = Label("CollectCanvas_Adbutton");
        k.Host.Step();
        KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);
        // Both labels got "Collect" when they started, but a language change reaches one label per
        // id, the one that started last; the earlier one keeps its English text.
        Assert.Equal("Collect", earlier.Text);
        Assert.Equal("收 集", later.Text);
    }

    // The Chinese table has no rule title: its label reads the English one however it gets its text,
    // whether it starts before the language is set, after it, or follows a change.
    [Fact]
    public void TheRuleTitleHasNoChineseTextAndEveryLabelOfItShowsTheEnglishOne()
    {
        const string id = "CenterCanvas_TargetAmount_RuleTitle";
        using var k = new KiboHost();
        var before = Label(id);
        k.Host.Step();
        KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);
        Assert.Equal("Rule", before.Text);

        // This label is created while the language is already zh, so it takes its text at start,
        // whereas the first one went through a change. Setting zh again below covers an update of
        // this label too.
        var after = Label(id);
        k.Host.Step();
        Assert.Equal("Rule", after.Text);
        Assert.True(k.Log.Contains("kibo:set language with " + id + " Rule"));
        KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);
        Assert.Equal("Rule", after.Text);

        Assert.Equal("Rule", KiboLanguage.LabelText(id));
        Assert.Equal("兑 换", KiboLanguage.LabelText("CenterCanvas_TargetAmount_TopTitle"));
        // Falling back to English for this id is normal and must not be logged as an error, unlike
        // an id that neither table has.
        Assert.DoesNotContain(k.Log.Lines, l => l.Level == LogLevel.Error);
        // GetText itself keeps no fall-back.
        Assert.Throws<KeyNotFoundException>(() => KiboLanguage.GetText(id));
    }

    [Fact]
    public void ALabelWithAnIdNoTableHasIsBlankAndTheMistakeIsLogged()
    {
        using var k = new KiboHost();
        var label = Label("CenterCanvas_NoSuchText");
        // Text is put in beforehand so that the empty result proves the label was cleared and not
        // merely left untouched.
        label.Text = "placeholder";
        k.Host.Step();
        Assert.Equal("", label.Text);
        Assert.Contains(k.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no text for the label id \"CenterCanvas_NoSuchText\"", StringComparison.Ordinal));
    }
}
