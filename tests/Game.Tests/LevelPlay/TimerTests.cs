/*
 * Checks the countdown: what it displays, when it fails the level, and how bonuses, pauses and
 * continues change it. The remaining time is static, so tests write timeController.time after Play
 * and then step the world to let the timer act on it. A step takes 0.02 s and the display drops
 * the fraction, which is why 100 reads as 99 after one step.
 */
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Game.Tests.LevelPlay;

[Collection(GameStateCollection.Name)]
public sealed class TimerTests
{
    [Fact]
    public void Countdown_shows_whole_seconds_and_fails_in_the_step_it_falls_below_a_tenth()
    {
        using var w = new LevelWorld(playTime: 100).Play();
        w.Step();
        Assert.Equal("99", w.TextOf(GamePlayScreens.TimerTextName));

        timeController.time = 0.95f;
        w.Step();
        Assert.Equal("0", w.TextOf(GamePlayScreens.TimerTextName));
        var steps = 0;
        float before;
        do
        {
            before = timeController.time;
            w.Step();
            // The cap only guards against a timer that never stops. From 0.93, about 42 steps are
            // needed.
            steps++;
        } while (w.Timer.start && steps < 100);

        // The last value before the failing step was still at least 0.1, and one step takes off
        // 0.02, so it cannot have been much above 0.12.
        Assert.InRange(before, 0.1f, 0.125f);
        // The remainder is set to exactly 0 rather than left at something like 0.09.
        Assert.Equal(0f, timeController.time);
        Assert.Equal(0, timeController.timeI);
        Assert.Equal("0", w.UI._timerText!.Content);
        Assert.True(w.Manager.IsEnding);
    }

    [Fact]
    public void Seconds_ticking_down_on_the_road_allocate_nothing_once_each_has_been_shown()
    {
        using var w = new LevelWorld(playTime: 100).Play();
        timeController.time = 400.5f;
        // A first pass from 400.5 to 394.5 shows each number once. The second covers the same
        // numbers, so whatever the first display of each costs is already paid.
        w.Seconds(6);
        timeController.time = 400.5f;

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Seconds(6);
        // Read before the assertions, which may allocate on this thread themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("394", w.TextOf(GamePlayScreens.TimerTextName));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_bonus_adds_25_at_the_next_step_once_however_many_were_collected()
    {
        using var w = new LevelWorld(playTime: 100).Play();
        timeController.time = 10.5f;
        // Both ways of asking for a bonus are used before one step: 10.5 + 25 - 0.02 = 35.48,
        // shown as 35. Counting twice would show 60.
        w.Timer.inc_Check = true;
        w.Timer.SetBoolForTimeInc(true);
        w.Step();

        Assert.Equal("35", w.TextOf(GamePlayScreens.TimerTextName));
        Assert.Equal(125, Constants.timeCount);
        Assert.Equal(35, w.Timer.GetCurrentTime());
        w.Step();
        Assert.Equal(125, Constants.timeCount);
    }

    [Fact]
    public void Pausing_stops_the_countdown()
    {
        using var w = new LevelWorld(playTime: 100).Play();
        w.Seconds(1);
        var left = timeController.time;
        w.VehicleHud.FindChild(GamePlayScreens.VehiclePauseButton)!.GetComponent<Engine.UI.Button>()!.Click();
        w.Seconds(3);
        // Exact equality is right for a float here, since no step may subtract anything while
        // paused.
        Assert.Equal(left, timeController.time);
        Assert.Equal(0f, w.TimeScale);
    }

    [Theory]
    [InlineData(75, 37)]
    [InlineData(100, 50)]
    [InlineData(1, 0)]
    public void A_continue_restarts_from_half_the_limit_truncated(int limit, int expected)
    {
        using var w = new LevelWorld(playTime: limit).Play();
        w.Manager.GameOver();
        w.Seconds(7.1f);

        w.UI.OnRewardedVideoResult(ZarnAdsManager.RewardCompleteState, ZarnAdsManager.RewardTag);
        Assert.Equal(expected, timeController.time);
        Assert.True(w.Timer.start);
        Assert.True(w.Shown(GamePlayScreens.TimerPanelName));
        w.Step();

        // Half of 1 is 0: the resumed attempt fails again at once.
        Assert.Equal(expected == 0, w.Manager.IsEnding);
        // One step after the restart the fraction is dropped: 37 - 0.02 = 36.98 shows as 36.
        if (expected > 0) Assert.Equal((expected - 1).ToString(), w.TextOf(GamePlayScreens.TimerTextName));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    public void A_continue_resets_the_hit_counter_only_in_mode_0(int mode, int hitsAfter)
    {
        using var w = new LevelWorld(mode: mode).Play();
        // Set after Play, because starting in mode 0 clears the counter.
        Constants.obstacleHitCount = 3;
        w.Manager.GameOver();
        w.Seconds(7.1f);

        w.UI.CountinueFunc();

        Assert.Equal(hitsAfter, Constants.obstacleHitCount);
        Assert.Equal(mode == 0, w.Shown(GamePlayScreens.HitCounterPanelName));
    }

    [Fact]
    public void Timer_start_in_mode_0_shows_the_counters_with_the_coins_of_the_attempt_start()
    {
        using var w = new LevelWorld();
        w.Runtime.Preferences.SetInt("CASH", 250);
        // A leftover from an earlier attempt, which the start must clear; the coins, by contrast,
        // are read from the preference.
        Constants.obstacleHitCount = 2;
        w.Play();

        Assert.Equal("250", w.TextOf(GamePlayScreens.CoinsTextName));
        Assert.Equal("0 / 4", w.TextOf(GamePlayScreens.HitCounterTextName));
        Assert.Equal(0, Constants.obstacleHitCount);
    }

    [Fact]
    public void A_second_timer_in_the_scene_removes_itself()
    {
        using var w = new LevelWorld();
        var second = w.Runtime.CreateObject("SecondTimer").AddComponent<timeController>();
        // The newcomer is removed during a step, and the static instance must still be the first
        // timer.
        w.Step();
        Assert.Same(w.Timer, timeController.instance);
        Assert.False(second.IsAlive);
    }
}
