/*
 * Checks that the SDK's static members are kept per host. Two hosts on two threads at once must
 * each see only their own SDK, status, rule address, debug switch, language and labels, and a host
 * created after another was disposed must start from the defaults. The first test runs one
 * scenario twice in parallel, in a Chinese and an English variant, with a barrier that makes the
 * two lives overlap. Each run returns a snapshot of the statics, compared once both have ended.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Kibo.Tests.Support;
using KiboNS;

namespace Kibo.Tests;

/// <summary>The SDK's statics belong to the host running on the calling thread.</summary>
public class HostStateTests
{
    /// <summary>
    /// A record, so one equality assertion compares the whole snapshot and a failure prints all its
    /// values.
    /// </summary>
    private sealed record Seen(KiboSdk? Instance, KiboStatus Status, string? RuleUrl, bool Debug, string Language, int Labels, string Label);

    [Fact]
    public async Task TwoHostsOnTwoThreadsEachHaveTheirOwnSdk()
    {
        using var ready = new Barrier(2);
        // The time limit matters when one run fails before it gets here: the other then fails too
        // instead of waiting for ever.
        void Together() => Assert.True(ready.SignalAndWait(TimeSpan.FromSeconds(30)));

        (KiboSdk Created, Seen Seen) RunOn(bool chinese)
        {
            using var k = new KiboHost();
            var server = new CashOutServerStub(k);
            var sdk = k.CreateSdk(server.BaseAddress, debug: !chinese);
            var label = new GameObject("title").AddComponent<TextLabel>();
            KiboLanguage.AddText("CollectCanvas_TopText", label);
            Together(); // both SDKs exist before either is set up further
            KiboSdk.SetKiboUIInterface(new FakeUi());
            KiboSdk.Init(new InitInfo("game", "idfa", "1", chinese ? "zh-device" : "en-device", "organic"), _ => { }, _ => { });
            if (chinese) KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);
            Assert.True(k.StepUntil(() => KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN));
            Together(); // both are open before either looks
            var seen = new Seen(KiboSdk.instance, KiboSdk.kiboStatus, KiboSdk.RUlE_URL, KiboBase.debug,
                KiboLanguage.GetLanguage(), KiboLanguage.languageText.Count, label.Text);
            // Both stubs have the same address, so a request that crossed over to the other host
            // would show here as a count of 0 or 2.
            Assert.Equal(1, server.Count("/v1/rule/get"));
            // Returning disposes the host, so neither run may leave before the other has read its
            // own state.
            Together();
            return (sdk, seen);
        }

        // Each run blocks its thread at the barrier, so both ask for a thread of their own rather
        // than hold pool threads.
        var enRun = Task.Factory.StartNew(() => RunOn(chinese: false), TaskCreationOptions.LongRunning);
        var zhRun = Task.Factory.StartNew(() => RunOn(chinese: true), TaskCreationOptions.LongRunning);
        var en = await enRun;
        var zh = await zhRun;
        // Only the run that calls SetLanguage ends with text in its label; the debug switch is set
        // the opposite way in the two runs.
        Assert.Equal(new Seen(en.Created, KiboStatus.KIBO_OPEN, "https://cashout.test/v1/rule/get", true, "en", 1, ""), en.Seen);
        Assert.Equal(new Seen(zh.Created, KiboStatus.KIBO_OPEN, "https://cashout.test/v1/rule/get", false, "zh", 1, "恭 喜 大 吉"), zh.Seen);
        Assert.NotSame(en.Created, zh.Created);
    }

    [Fact]
    public void ANewHostStartsWithAFreshSdkWhateverTheLastOneLeft()
    {
        using (var k = new KiboHost())
        {
            k.CreateSdk(new CashOutServerStub(k).BaseAddress);
            KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);
            KiboLanguage.AddText("CollectCanvas_TopText", new GameObject("title").AddComponent<TextLabel>());
            KiboSdk.Init(new InitInfo("game", "idfa", "1", "device", "organic"), _ => { }, _ => { });
            // No frame is stepped after Init, so this host is disposed halfway through, with its
            // status, language and label list all changed.
            Assert.Equal(KiboStatus.INITING, KiboSdk.kiboStatus);
        }
        using var next = new KiboHost();
        Assert.Equal((null, KiboStatus.NOT_INIT, null, "en", 0),
            (KiboSdk.instance, KiboSdk.kiboStatus, KiboSdk.RUlE_URL, KiboLanguage.GetLanguage(), KiboLanguage.languageText.Count));
    }
}
