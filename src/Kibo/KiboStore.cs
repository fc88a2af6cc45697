using System.Globalization;
using Engine.Core;
using Engine.Prefs;

namespace KiboNS;

/// <summary>
/// The SDK's player state in the engine's preference store: every key prefixed, and a registry of every
/// key ever written ("KIBO_SDK_cash_amount-1,…") so the whole state can be dumped as one map.
/// </summary>
public static class KiboStore
{
    public const string keyPrefix = "KIBO_SDK_";
    public const string ALL_KEYS = "KIBO_SDK_all_keys";

    public const int TypeInt = 1;
    public const int TypeString = 2;
    public const int TypeFloat = 3;

    private static PreferenceStore Prefs =>
        EngineHost.Current?.Prefs ?? throw new InvalidOperationException("the SDK's store needs a running engine host");

    internal static string Key(string name)
    {
        var prefixed = KiboState.Current.PrefixedKeys;
        if (prefixed.TryGetValue(name, out var key)) return key;
        key = keyPrefix + name;
        if (prefixed.Count < 1024) prefixed[name] = key;
        return key;
    }

    public static int GetInt(string name) => GetInt(name, 0);

    public static int GetInt(string name, int defaultValue) => Prefs.GetInt(Key(name), defaultValue);

    public static void SetInt(string name, int value) => InnerSetInt(Key(name), value);

    public static void AddInt(string name, int value)
    {
        var key = Key(name);
        InnerSetInt(key, Prefs.GetInt(key, 0) + value);
    }

    public static string GetString(string name, string defaultValue) => Prefs.GetString(Key(name), defaultValue);

    public static void SetString(string name, string value) => InnerSetString(Key(name), value);

    public static void InnerSetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        RecordKey(key, TypeInt);
    }

    public static void InnerSetString(string key, string value)
    {
        Prefs.SetString(key, value);
        RecordKey(key, TypeString);
    }

    public static void InnerSetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        RecordKey(key, TypeFloat);
    }

    /// <summary>Appends "key-type," to the registry unless it already occurs there; never flushes.</summary>
    public static void RecordKey(string key, int type)
    {
        if (KiboBase.debug) KiboBase.Log("add key " + key);
        var entry = key + "-" + type.ToString(CultureInfo.InvariantCulture) + ",";
        var registry = Prefs.GetString(ALL_KEYS, "");
        if (registry.Contains(entry, StringComparison.Ordinal)) return;
        registry += entry;
        if (KiboBase.debug) KiboBase.Log("save " + ALL_KEYS + " " + registry);
        Prefs.SetString(ALL_KEYS, registry);
    }

    /// <summary>Flushes the preference store to disk.</summary>
    public static void Save() => Prefs.Save();

    /// <summary>
    /// The whole state in registry order: "key-type" (such as "KIBO_SDK_cash_amount-1") to the value as text.
    /// </summary>
    public static OrderedDictionary<string, string> GetAll()
    {
        var prefs = Prefs;
        var all = new OrderedDictionary<string, string>();
        foreach (var piece in prefs.GetString(ALL_KEYS, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The type digit follows the last hyphen, so a name with a hyphen of its own still reads.
            var dash = piece.LastIndexOf('-');
            if (dash < 0) continue;
            var key = piece[..dash];
            var value = piece[(dash + 1)..] switch
            {
                "1" => prefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture),
                "2" => prefs.GetString(key, ""),
                "3" => prefs.GetFloat(key, 0f).ToString(CultureInfo.InvariantCulture),
                _ => null,
            };
            if (value is not null) all[piece] = value;
        }
        return all;
    }
}
