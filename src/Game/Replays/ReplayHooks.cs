using TransitDrive.Engine.Core;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Replays;

/// <summary>
/// The gameplay scene's two calls into replays: before anything is built, the seed of the
/// level's random stream (drawn and recorded for an attempt, the recorded one for a replay); once
/// built, a recorder for an attempt or the replay's feed wired in.
/// </summary>
public static class ReplayHooks
{
    public static int LevelBuilding(GameRuntime rt)
    {
        var feed = rt.Local<ReplayContext>().Feed;
        var seed = feed?.Recording.Seed ?? rt.Random.Range(0, int.MaxValue);
        rt.Random.Reseed(seed);
        return seed;
    }

    public static void LevelBuilt(GameRuntime rt, GamePlayLevel level, int seed)
    {
        if (rt.Local<ReplayContext>().Feed is { } feed)
        {
            feed.Attach(level);
            return;
        }
        var prefs = rt.Preferences;
        var recording = new Recording
        {
            Level = Constants.currentLevel, GameMode = Constants.gameMode, VehicleNo = Constants.vehicleNo,
            TrafficSeed = rt.Seed, Seed = seed,
            Cash = prefs.GetInt(Constants.PrefKeys.Cash, 0), Unlocked = prefs.GetInt(Constants.kKEYMaxUnlockedLvl, 0),
            RateUs = prefs.GetInt(Constants.PrefKeys.RateUs, 0),
            HitsBefore = Constants.obstacleHitCount, TimeCount = Constants.timeCount,
            TimeLeft = timeController.time, TimeShown = timeController.timeI, TimeBonus = timeController.inc,
            Clock = rt.Time.Capture(),
        };
        var recorder = rt.CreateObject("Replay recorder").AddComponent<ReplayRecorder>();
        recorder.Begin(recording, level);
        var last = LastAttempt.For(rt);
        last.Recorder = recorder;
        recorder.Ended += result => last.Report(rt, recording, result);
        recorder.Abandoned += () => last.Report(rt, recording, null);
    }
}
