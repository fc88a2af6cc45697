using Engine.Core;
using Engine.Rendering;

namespace KiboNS;

/// <summary>
/// What the SDK's static members read and write, kept once per engine host: the live SDK object and its
/// status, the endpoints and key taken from its settings, the log switch and the text language. Two hosts
/// on two threads each have their own SDK.
/// </summary>
internal sealed class KiboState
{
    // A thread without a host (a tool, a test of the pure helpers) gets a state of its own.
    [ThreadStatic] private static KiboState? _detached;

    public static KiboState Current => EngineHost.Current?.Locals.Get<KiboState>() ?? (_detached ??= new KiboState());

    public KiboSdk? Instance;
    public KiboStatus Status = KiboStatus.NOT_INIT;

    public string? RuleUrl;
    public string? CashUrl;
    public string? StatusUrl;
    public string? TimeUrl;
    public string? Secret;

    public bool Debug;

    public KIBO_LANGUAGE Lang = KIBO_LANGUAGE.en;
    public readonly Dictionary<string, TextLabel> LanguageText = new(StringComparer.Ordinal);

    /// <summary>Prefixed store keys of the names in use, so that reading a counter allocates nothing.</summary>
    public readonly Dictionary<string, string> PrefixedKeys = new(StringComparer.Ordinal);
}
