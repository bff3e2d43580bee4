using TransitDrive.Engine.Core;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd.Shop;

/// <summary>The coin store and the shop's ownership keys, over the preference store.</summary>
#pragma warning disable IDE1006 // the design's names
public static class playerPrefz
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // the design's names
    public static int getCash(GameRuntime? runtime = null) => Constants.Prefs(runtime).GetInt(Constants.PrefKeys.Cash, 0);

    public static void setCash(int cashi, GameRuntime? runtime = null) => Constants.Prefs(runtime).SetInt(Constants.PrefKeys.Cash, cashi);

    /// <summary>Spends <paramref name="ded"/> coins when the balance covers them; otherwise changes nothing.</summary>
    public static bool deductCash(int ded, GameRuntime? runtime = null)
    #pragma warning restore IDE1006
    {
        var cash = getCash(runtime);
        if (cash < ded) return false;
        setCash(cash - ded, runtime);
        return true;
    }

    #pragma warning disable IDE1006 // the design's names
    public static bool gunIsUnlocked(int i, GameRuntime? runtime = null) => Constants.Prefs(runtime).GetInt(Constants.PrefKeys.Gun(i), 0) != 0;

    public static void unlockThisGun(int i, GameRuntime? runtime = null) => Constants.Prefs(runtime).SetInt(Constants.PrefKeys.Gun(i), 10);

    public static int getCurrentSword(GameRuntime? runtime = null) => Constants.Prefs(runtime).GetInt(Constants.PrefKeys.CurrentSword, 0);
    #pragma warning restore IDE1006

    /// <summary>
    /// Adds coins; every payment (drop-offs, completions, the shop's coin video) goes through here.
    /// The balance stops at the ends of its 32-bit range instead of wrapping round to a negative one
    /// (the file may hold any value).
    /// </summary>
    public static void AddCash(int amount, GameRuntime? runtime = null) =>
        setCash((int)Math.Clamp((long)getCash(runtime) + amount, int.MinValue, int.MaxValue), runtime);
}
