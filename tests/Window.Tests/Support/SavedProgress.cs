using System.Globalization;
using Engine.Prefs;
using Game.App;
using Game.Plugins.Persist;
using Game.Progress;
using KiboNS;

namespace Window.Tests.Support;

/// <summary>What a data folder holds before the game starts: a veteran's profile and the SDK's balance.</summary>
internal static class SavedProgress
{
    /// <summary>Tutorial seen and every daily sign-in taken, so that no screen but the reward ones opens over the board.</summary>
    public static void SignedInForGood(string dir)
    {
        using var store = new WriteableManager(dir);
        Assert.Null(store.Start().GetAwaiter().GetResult());
        store.GetCollection<GlobalData>(GlobalController.CollectionName, out var profiles);
        profiles.Upsert(new GlobalData { IsNeedNovice = false, SignInDays = ConstGame.MaxSignDays });
    }

    /// <summary>The SDK keeps the balance in the engine's preferences, in cents, listed in its key registry.</summary>
    public static void StoreBalance(string dir, int cents)
    {
        var prefs = new PreferenceStore(Path.Combine(dir, PreferenceStore.DefaultFileName));
        var key = KiboStore.keyPrefix + KiboAchievementManager.CASH_AMOUNT;
        prefs.SetInt(key, cents);
        prefs.SetString(KiboStore.ALL_KEYS, key + "-" + KiboStore.TypeInt.ToString(CultureInfo.InvariantCulture) + ",");
        Assert.True(prefs.Save());
    }

    /// <summary>The balance the SDK stored, -1 when none.</summary>
    public static int StoredBalance(string dir) =>
        new PreferenceStore(Path.Combine(dir, PreferenceStore.DefaultFileName)).GetInt(KiboStore.keyPrefix + KiboAchievementManager.CASH_AMOUNT, -1);
}
