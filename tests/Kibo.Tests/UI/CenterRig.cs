using Engine.Headless;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.UI;
using Kibo.Tests.Support;
using KiboNS;
using TestSupport;

namespace Kibo.Tests.UI;

/// <summary>
/// An open SDK on a headless host with the SDK's own centre built, and taps on its parts by their names,
/// as a player's finger would land on them.
/// </summary>
public sealed class CenterRig : IDisposable
{
    private static readonly InitInfo Identity = new("game-7", "idfa-1", "2.3.4", "device-9", "organic");

    public KiboHost K { get; } = new();
    public CashOutServerStub Server { get; }
    public FakeUi Ui { get; } = new();
    public KiboCenterCanvas Center { get; }

    /// <param name="items">The configuration's items as JSON objects; null serves the usual six.</param>
    public CenterRig(string? items = null, int width = 1080, int height = 1920)
    {
        Server = new CashOutServerStub(K);
        if (items is not null) Server.Rule = InMemoryHttpHandler.Answer.Ok(WithItems(items));
        Backend.Resize(width, height);
        K.CreateSdk(Server.BaseAddress);
        KiboSdk.SetKiboUIInterface(Ui);
        KiboSdk.Init(Identity, _ => { }, _ => { });
        Assert.True(K.StepUntil(() => KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN));
        K.Settle();
        Center = KiboCenterTemplates.BuildCenter(null);
    }

    public HeadlessBackend Backend => (HeadlessBackend)K.Host.Backend;

    public static KiboAchievementManager Achievements => KiboSdk.GetAchievementManager()!;

    public static string Item(string name, int cents, params string[] conditions) =>
        $"{{\"name\":\"{name}\",\"value\":\"{cents}\",\"item_conditions\":[{string.Join(",", conditions)}]}}";

    public static string Condition(string name, int target, string op = "moreThan", string textId = "t1") =>
        $"{{\"name\":\"{name}\",\"param\":{target},\"text_id\":\"{textId}\",\"op\":\"{op}\"}}";

    // The usual answer with its items replaced.
    private static string WithItems(string items)
    {
        var open = Answers.Open();
        var start = open.IndexOf("\"items\":[", StringComparison.Ordinal) + "\"items\":[".Length;
        var end = open.IndexOf("],\"pop_rules\"", StringComparison.Ordinal);
        return open[..start] + items + open[end..];
    }

    public void Open(CenterCanvasType type, int balance)
    {
        Achievements.SetAchievement(KiboAchievementManager.CASH_AMOUNT, balance);
        Center.ShowCenter(type, Ui.Config!, Ui.Manager!);
        K.Host.Step(2);
    }

    public GameObject Object(string path) =>
        Center.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no \"{path}\" in the centre");

    public string Text(string path) => Object(path).GetComponent<Text>()!.Value;

    /// <summary>Shown on the screen: it and every parent are active.</summary>
    public bool Shows(string path) => Object(path).ActiveInHierarchy;

    /// <summary>Taps the middle of the element at path and lets the frames of the tap run.</summary>
    public void Tap(string path)
    {
        var r = RectTransform.Of(Object(path)).ScreenRect;
        Backend.Pointer.Tap(new Vec2(r.X + r.Width / 2, r.Y + r.Height / 2));
        K.Host.Step(3);
    }

    public void Dispose() => K.Dispose();
}
