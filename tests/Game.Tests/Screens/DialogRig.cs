using Engine.Mathematics;
using Engine.Threading;
using Game.App.Events;
using Game.Progress;
using Game.Screens;
using Game.View;
using TestSupport.Fakes;

namespace Game.Tests.Screens;

/// <summary>
/// The settings, reset, info, statistics and tip dialogs on a headless screen rig, loaded hidden as start-up loads them, with a recording audio
/// service and a log of the game events the screens raise.
/// </summary>
internal sealed class DialogRig : IDisposable
{
    private readonly ScreenRig _rig = new(540, 960);

    public DialogRig()
    {
        DialogTemplates.Register(_rig.Loader);
        StatsTemplate.Register(_rig.Loader);
        Core.BindInstance<IAudio>(Audio);
        Core.BindInstance<ILevel>(new FakeLevel());
        Core.Bind<ISettingUI, SettingUIController>();
        Core.Bind<IResetUI, ResetUIController>();
        Core.Bind<IInfoUI, InfoUIController>();
        Core.Bind<IStats, StatsController>();
        Core.Bind<IStatsUI, StatsUIController>();
        Core.Bind<ITipUI, TipUIController>();
        foreach (var name in (string[])[GameEvents.U2UChangeUI, GameEvents.GameStart, GameEvents.GameEnd, GameEvents.U2GReset,
                     GameEvents.U2GSound, GameEvents.U2GVibrate, GameEvents.U2GTheme])
        {
            Core.Events.AddListener(name, p => Raised.Add(Describe(name, p)), this, GameEvents.Group);
        }
        var load = Load();
        Assert.True(Host.StepUntil(() => load.IsCompleted, 60));
        load.GetAwaiter().GetResult();
        Raised.Clear();
    }

    private async Task Load()
    {
        await Core.Get<ISettingUI>().PreLoad(false);
        await Core.Get<IResetUI>().PreLoad(false);
        await Core.Get<IInfoUI>().PreLoad(false);
        await Core.Get<IStatsUI>().PreLoad(false);
        await Core.Get<ITipUI>().PreLoad(false);
    }

    public Engine.Core.EngineHost Host => _rig.Host;
    public Engine.Services.FrameworkCore Core => _rig.Core;
    public ScreenRig Screen => _rig;
    public RecordingAudio Audio { get; } = new();
    public IGlobal Global => _rig.Global;

    /// <summary>Events as "name" or "U2UChangeUI open/close Name", with the audio's clicks and mutes between them.</summary>
    public List<string> Raised => Audio.Log;

    public SettingUIController Setting => (SettingUIController)Core.Get<ISettingUI>();
    public ResetUIController Reset => (ResetUIController)Core.Get<IResetUI>();
    public InfoUIController Info => (InfoUIController)Core.Get<IInfoUI>();
    public StatsUIController Stats => (StatsUIController)Core.Get<IStatsUI>();
    public TipUIController Tip => (TipUIController)Core.Get<ITipUI>();

    /// <summary>The names of the shown dialogs, in the order settings, reset, info, statistics, tip.</summary>
    public string Shown => string.Join(",", new (string, bool)[]
        { ("SettingUI", Setting.IsShown), ("ResetUI", Reset.IsShown), ("InfoUI", Info.IsShown), ("StatsUI", Stats.IsShown), ("TipUI", Tip.IsShown) }
        .Where(s => s.Item2).Select(s => s.Item1));

    public void Change(bool open, string name) => Core.Events.Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = open, Name = name });

    /// <summary>A scripted tap on the middle of a button, handled over the next two frames.</summary>
    public void Tap(SimpleButton button)
    {
        _rig.Backend.Pointer.Tap(button.M_Self!.RectTransform.ScreenRect.Center);
        Host.Step(2);
    }

    private static string Describe(string name, object? payload) =>
        payload is U2UChangeUI c ? $"{name} {(c.Open ? "open" : "close")} {c.Name}" : name;

    public void Dispose() => _rig.Dispose();
}

/// <summary>An audio service that only writes down clicks and mutes, into the rig's shared log.</summary>
internal sealed class RecordingAudio : IAudio
{
    public List<string> Log { get; } = [];
    public int Clicks => Log.Count(l => l == "click");

    public Task PreLoad(int preloadCount, int threshold) => Task.CompletedTask;
    public void PlayConnect(int count) { }
    public void PlayMerge(int count) { }
    public void PlayGameEntry() { }
    public void PlayLevelBar() { }
    public void PlayPopUp() { }
    public void PlayPopClose() { }
    public void PlayUIClick() => Log.Add("click");
    public void PlayPPFly() { }
    public void SetMute(bool mute) => Log.Add(mute ? "mute" : "unmute");
}
