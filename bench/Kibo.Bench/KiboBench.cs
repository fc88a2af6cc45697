using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using KiboNS;

namespace Kibo.Bench;

/// <summary>Parsing a typical configuration answer, and the per-event rule decision.</summary>
[MemoryDiagnoser]
public class KiboBench
{
    private string _answer = "";
    private string _dataDir = "";
    private EngineHost? _host;
    private KiboPopManager? _pop;

    [GlobalSetup]
    public void Setup()
    {
        _answer = TypicalAnswer.Build(TypicalAnswer.TenRules());
        _dataDir = Path.Combine(Path.GetTempPath(), "kibo-bench-" + Guid.NewGuid().ToString("N"));
        var logger = new Logger();
        _host = new EngineHost(new HeadlessBackend(), new AppInfo { PersistentDataPath = _dataDir }, logger, seed: 1);
        KiboBase.SetDebug(false); // the switch belongs to the host, so it is set once the host exists
        KiboStore.SetInt(KiboAchievementManager.CASH_AMOUNT, 450);
        KiboStore.SetInt(KiboAchievementManager.TODAY_GET_CASH_NUMBER, 3);
        _pop = new KiboPopManager(KiboConfig.Parse(_answer)!);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public KiboConfig? ParseTypicalAnswer() => KiboConfig.Parse(_answer);

    /// <summary>Passes the daily limit, draws an amount from the balance's tier, shows.</summary>
    [Benchmark]
    public CanShowResult CanShowShown() => _pop!.CanShow("Always");

    /// <summary>The same path, refused by an interval rule (the reason text is part of the result).</summary>
    [Benchmark]
    public CanShowResult CanShowBlocked() => _pop!.CanShow("Blocked");
}
