using TransitDrive.Engine.Storage;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Stars for a completed level, by the share of its time limit still on the clock: 3 from 60 %,
/// 2 from 35 %, otherwise 1. Stored under the level's "_Star_" key, keeping the best.
/// </summary>
public static class LevelStars
{
    public const float ThreeStarShare = 0.6f;
    public const float TwoStarShare = 0.35f;
    public const int Max = 3;

    public static int For(int remainingSeconds, int limitSeconds)
    {
        if (limitSeconds <= 0) return 1;
        var share = remainingSeconds / (float)limitSeconds;
        return share >= ThreeStarShare ? 3 : share >= TwoStarShare ? 2 : 1;
    }

    /// <summary>Stores <paramref name="stars"/> for the level unless it already has as many; returns what is stored.</summary>
    public static int Record(PreferenceStore prefs, int level, int stars)
    {
        var key = Constants.PrefKeys.Stars(level);
        var best = prefs.GetInt(key, 0);
        if (stars <= best) return best;
        prefs.SetInt(key, stars);
        return stars;
    }

    /// <summary>The attempt that just ended: the clock stands still behind the complete screen.</summary>
    public static int ForCurrentAttempt()
    {
        var limits = GameModeParameters.instance?.playTime;
        var k = Constants.currentLevel;
        return limits is null || k < 0 || k >= limits.Length ? 1 : For(timeController.timeI, limits[k]);
    }
}
