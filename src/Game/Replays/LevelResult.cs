using TransitDrive.Engine.Core;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Replays;

/// <summary>The attempt's end as the autopilot reports it, read the same way by a recording and by its replay.</summary>
public static class LevelResult
{
    /// <summary>The result once an end screen is up; null before.</summary>
    public static AutopilotResult? Read(GameRuntime rt)
    {
        var ui = GamePlayUIManager.instance;
        if (ui is null) return null;
        var complete = ui._LevelCompltScreen is { ActiveInHierarchy: true };
        var failed = ui._LevelFailScreen is { ActiveInHierarchy: true };
        if (!complete && !failed) return null;
        var k = Constants.currentLevel;
        var limits = GameModeParameters.instance?.playTime;
        var limit = limits is not null && k >= 0 && k < limits.Length ? limits[k] : 0;
        var prefs = rt.Preferences;
        return new AutopilotResult(k + 1, complete ? AutopilotOutcome.Complete : AutopilotOutcome.Failed, limit,
            timeController.timeI, prefs.GetInt(Constants.PrefKeys.Cash, 0), prefs.GetInt(Constants.kKEYMaxUnlockedLvl, 0));
    }
}
