/*
 * Plays one small gameplay scene per test and checks what a player and the services would notice:
 * screens and texts, time scale, saved preferences, recorded events and logged ad calls. A test
 * builds a LevelWorld, and Play runs the first frame and presses OK. The test then ends the level,
 * either directly through GameComplete or GameOver or by hits, touches and the clock, and moves
 * simulated time on with Step and Seconds. The end sequences are timed, so many checks sit just
 * before and just after a wait. Level, mode, time count and hit count live in the static
 * Constants, which a new world resets, so a test writes them only after building its world.
 */
using System.Numerics;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Platform.Placeholder;

namespace TransitDrive.Game.Tests.LevelPlay;

/// <summary>
/// Joins the collection that switches parallel runs off. The worlds share the static fields of
/// Constants, so another test starting meanwhile would reset the level and the counters under this
/// one.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelManagerTests
{
    [Fact]
    public void Scene_start_freezes_the_level_behind_the_objective_of_the_chosen_level()
    {
        // Step is used here instead of Play, because Play would press OK and leave the frozen
        // state under test.
        using var w = new LevelWorld(level: 3);
        w.Step();

        Assert.Equal(0f, w.TimeScale);
        Assert.True(w.Shown(GamePlayScreens.OkButton));
        Assert.Equal("Objective of level 3", w.TextOf(GamePlayScreens.ObjectiveTextName));
        Assert.False(w.VehicleHud.ActiveSelf);
        Assert.False(w.Vehicle.ActiveSelf);
        // Frames go on while the time scale is 0, so these 100 steps prove that the level waits
        // for OK and does not start or end by itself.
        w.Seconds(2);
        Assert.True(w.Timer.start == false && !w.Manager.IsEnding);
    }

    [Fact]
    public void Ok_activates_and_places_the_vehicle_aims_the_arrow_and_starts_the_timer()
    {
        using var w = new LevelWorld(level: 2, playTime: 80);
        // The world gives the fifteen levels one shared start transform, so this moves the start
        // of them all. It has to come before Play, since OK is what places the vehicle.
        w.Mode._carPos[2].Position = new Vector3(10, 0.5f, 5);
        w.Mode._carPos[2].EulerAngles = new Vector3(0, 90, 0);

        w.Play();

        Assert.Equal(1f, w.TimeScale);
        Assert.True(w.Vehicle.ActiveSelf && w.Camera.ActiveSelf && w.Destination.ActiveSelf && w.Path.ActiveSelf && w.VehicleHud.ActiveSelf);
        Assert.Equal(new Vector3(10, 0.5f, 5), w.Vehicle.Transform.Position);
        Assert.Equal(90f, w.Vehicle.Transform.EulerAngles.Y, 2);
        Assert.Same(w.Destination.Transform, w.Handler.arrow!.GetComponent<ArrowPointing>()!.target);
        Assert.Same(w.Mode, w.Manager.currentMode);
        Assert.True(w.Timer.start);
        // Play runs no frame after the click, so the count still holds the full limit of 80.
        Assert.Equal(80, Constants.timeCount);
        Assert.False(w.Shown(GamePlayScreens.OkButton));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)] // only 0 pauses the listener, while effects need exactly 1
    public void Gameplay_start_pauses_the_listener_only_when_sound_reads_0(int sound, bool paused)
    {
        // The world stores the Sound preference before it builds the scene, so the first frame
        // already reads the value under test.
        using var w = new LevelWorld(soundPref: sound);
        w.Step();
        Assert.Equal(paused, w.Runtime.Audio.ListenerPaused);
    }

    /// <summary>
    /// Level pay is 100. 2,147,483,600 + 100 would pass int.MaxValue (2,147,483,647) by 53, so the
    /// balance stops there. A negative balance is not lifted to zero first: -5 + 100 = 95.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-5, 95)]
    public void Completion_pay_stops_at_the_top_of_the_balance_instead_of_wrapping(int before, int after)
    {
        using var w = new LevelWorld(level: 0);
        w.Runtime.Preferences.SetInt("CASH", before);
        w.Play();

        w.Manager.GameComplete();
        // 2.1 seconds cover the wait before the pay, and TotalAfter adds the time the complete
        // screen needs until its coin text shows the final balance.
        w.Seconds(2.1f + LevelCompleteScript.TotalAfter(LevelStars.Max));

        Assert.Equal(after, w.Cash);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), w.TextOf(GamePlayScreens.CompleteCoinsTextName));
    }

    /// <summary>
    /// Levels count from 0, so 14 is the last of fifteen and the stored value must not pass it.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]   // the highest unlocked level unlocks the next
    [InlineData(5, 2, 5)]   // a replay of an earlier level unlocks nothing
    [InlineData(14, 14, 14)] // the last level stays the last
    [InlineData(13, 13, 14)]
    public void Completion_pays_100_coins_and_stores_progress(int unlocked, int level, int expected)
    {
        using var w = new LevelWorld(level: level);
        w.Runtime.Preferences.SetInt("CASH", 40);
        w.Runtime.Preferences.SetInt("kKEYMaxUnlockedLvl", unlocked);
        w.Play();

        w.Manager.GameComplete();
        // The pay falls due two seconds after completion. 95 steps stop just short of it with the
        // balance still 40, and the next 10 steps go past it.
        w.Seconds(1.9f);
        Assert.Equal(40, w.Cash);
        w.Seconds(0.2f);

        Assert.Equal(140, w.Cash);
        Assert.Equal(expected, w.Runtime.Preferences.GetInt("kKEYMaxUnlockedLvl"));
        Assert.Equal(0f, w.TimeScale);
        Assert.False(w.VehicleHud.ActiveSelf);
        Assert.True(w.Shown(GamePlayScreens.NextButton));
        // The time scale is already 0 here, so the coin text has to reach its end without the help
        // of scaled game time.
        w.Seconds(LevelCompleteScript.TotalAfter(LevelStars.Max));
        Assert.Equal("140", w.TextOf(GamePlayScreens.CompleteCoinsTextName));
        // Event names count levels from 1 while the code counts from 0: index 3 is reported as
        // level_4_complete.
        Assert.Contains($"level_{level + 1}_complete", w.Firebase.Events);
        Assert.Equal(1, w.Interstitials(PlaceholderName.GamePlayComplete));
    }

    [Theory]
    [InlineData(37, 0, 0, "37")]
    [InlineData(20, 10, 15, "35")] // the pause is no driving
    [InlineData(55, 0, 0, "55")]
    public void Complete_screen_shows_the_limit_and_the_time_actually_driven(int before, int paused, int after, string taken)
    {
        using var w = new LevelWorld(playTime: 100).Play();
        w.Seconds(before);
        // A bonus leaves more time than the limit took away: nothing to do with the time driven.
        w.Timer.inc_Check = true;
        // Pausing and resuming go through the real buttons. In the second case 20 + 15 seconds are
        // driven and the 10 between them are left out, which gives 35.
        if (paused > 0)
        {
            w.Click(GamePlayScreens.VehiclePauseButton);
            w.Seconds(paused);
            w.Click(GamePlayScreens.ResumeButton);
        }
        w.Seconds(after);

        w.Manager.GameComplete();
        // The completion wait must not count as driving either: after 37 seconds the text stays
        // 37, though two more seconds have passed by the time it shows.
        w.Seconds(2.1f);

        Assert.Equal("100", w.TextOf(GamePlayScreens.TotalTimeTextName));
        Assert.Equal(taken, w.TextOf(GamePlayScreens.CompleteTimeTextName));
    }

    [Fact]
    public void After_a_continue_the_time_taken_counts_the_driving_on_both_sides_of_the_failure()
    {
        using var w = new LevelWorld(playTime: 100).Play();
        w.Seconds(10);
        w.Manager.GameOver();
        w.Seconds(7.1f);
        w.Seconds(3); // the fail screen stands
        // Gives the UI a finished video directly, state first and tag second. Only driving counts:
        // 10 seconds before the failure and 5 after it make 15, without the 7.1 of the failure
        // sequence and the 3 on the fail screen.
        w.UI.OnRewardedVideoResult(ZarnAdsManager.RewardCompleteState, ZarnAdsManager.RewardTag);
        w.Seconds(5);

        w.Manager.GameComplete();
        w.Seconds(2.1f);

        Assert.Equal("15", w.TextOf(GamePlayScreens.CompleteTimeTextName));
    }

    [Theory]
    [InlineData(1, 0, true, false)]  // odd index: native rectangle, banners hidden
    [InlineData(0, 0, false, true)]  // even index, not rated yet: the rate-us screen
    [InlineData(0, 1, false, false)] // even index, rated: nothing more
    public void Completion_ends_with_the_native_rectangle_or_the_rate_us_screen(int level, int rated, bool native, bool rateUs)
    {
        using var w = new LevelWorld(level: level);
        w.Runtime.Preferences.SetInt("RateUs", rated);
        w.Play();
        // Both flags start opposite to what the native rectangle case leaves behind, so an odd
        // level has to flip them and an even level has to leave them alone.
        w.Ads!._isDevNativeHide = true;
        w.Ads._isDevBannerHide = false;

        w.Manager.GameComplete();
        w.Seconds(2.1f);

        Assert.Equal(native, !w.Ads._isDevNativeHide);
        Assert.Equal(native, w.Ads._isDevBannerHide);
        Assert.Equal(rateUs, w.Shown(GamePlayScreens.RateButton));
        Assert.Equal(rateUs, w.Firebase.Events.Contains("rateus_in_game"));
        Assert.True(w.Shown(GamePlayScreens.LevelCompleteScreenName));
    }

    [Theory]
    [InlineData(true, "TOO MANY HITS")]
    [InlineData(false, "TIME'S UP")]
    public void The_fail_screen_says_why_from_its_first_frame_and_the_counts_come_after_the_offer(bool hits, string why)
    {
        using var w = new LevelWorld(playTime: 3).Play();
        // Each HitObstacle takes two steps, so four hits need 0.16 seconds and come well before
        // the three-second limit. Without them the clock causes the failure.
        if (hits) for (var n = 0; n < 4; n++) w.HitObstacle();
        // Steps one frame at a time to stop on the very first frame of the screen. The cap of 500
        // frames makes a missing screen fail the next assert instead of looping forever.
        var frames = 0;
        while (!w.Shown(GamePlayScreens.LevelFailScreenName) && frames++ < 10 * LevelWorld.StepsPerSecond) w.Step();
        Assert.True(w.Shown(GamePlayScreens.LevelFailScreenName));
        Assert.Equal(why, w.TextOf(GamePlayScreens.FailReasonTextName));
        Assert.Equal("", w.TextOf(GamePlayScreens.FailHitsTextName));
        w.Seconds(GamePlayManager.FailureOfferWait + 0.2f);
        Assert.Equal(why, w.TextOf(GamePlayScreens.FailReasonTextName));
        Assert.Equal(hits ? "4" : "0", w.TextOf(GamePlayScreens.FailHitsTextName));
    }

    [Theory]
    [InlineData(0, "2")]
    [InlineData(1, "--")]
    public void Failure_shows_the_offer_then_freezes_with_the_counters(int mode, string counter)
    {
        using var w = new LevelWorld(mode: mode, level: 4, playTime: 90).Play();
        // Written after Play, because OK loads the time count from the play time. Two hits stay
        // below the four that fail a level, and 115 must still be shown at the end, so the clock
        // has to stand still once the failure begins.
        Constants.obstacleHitCount = 2;
        Constants.timeCount = 115;

        w.Manager.GameOver();
        // The fail screen comes one second after GameOver and its offer lasts six more. The checks
        // therefore fall at 0.9, 1.1 and 7.1 seconds.
        w.Seconds(0.9f);
        Assert.False(w.Shown(GamePlayScreens.RetryButton));
        w.Seconds(0.2f);
        Assert.True(w.Shown(GamePlayScreens.RetryButton));
        Assert.True(w.Shown(GamePlayScreens.WatchVideoButton));
        Assert.False(w.VehicleHud.ActiveSelf);
        Assert.True(w.Ads!._isDevBannerHide);
        Assert.Equal(1f, w.TimeScale);

        w.Seconds(6);
        Assert.False(w.Shown(GamePlayScreens.WatchVideoButton));
        Assert.True(w.Shown(GamePlayScreens.ContinueButton));
        Assert.False(w.Ads._isDevNativeHide);
        Assert.Equal(0f, w.TimeScale);
        Assert.Equal(counter, w.TextOf(GamePlayScreens.FailHitsTextName));
        Assert.Equal("115", w.TextOf(GamePlayScreens.FailTimeTextName));
        Assert.Equal(1, w.Interstitials(PlaceholderName.GamePlayFail));
        Assert.Equal(["level_5_failed"], w.Firebase.Events);
    }

    [Fact]
    public void Repeated_end_triggers_run_only_the_first_end_sequence_of_the_attempt()
    {
        using var w = new LevelWorld(level: 3);
        w.Runtime.Preferences.SetInt("kKEYMaxUnlockedLvl", 3);
        w.Play();

        // Two touches of the finish, then the timer running out during the completion wait.
        w.MoveVehicleTo(w.Destination.Transform.Position);
        w.Step();
        // Leaving the area for a step makes the next move a new entry, so the finish is really
        // touched twice.
        w.MoveVehicleAway();
        w.Step();
        w.MoveVehicleTo(w.Destination.Transform.Position);
        w.Step();
        w.Manager.GameOver();
        w.Manager.GameComplete();
        // Ten seconds outlast both the two-second completion and the seven-second failure, so a
        // second sequence would have shown its pay, event or screen by now.
        w.Seconds(10);

        Assert.Equal(100, w.Cash);
        Assert.Equal(4, w.Runtime.Preferences.GetInt("kKEYMaxUnlockedLvl"));
        Assert.Equal(["level_4_complete"], w.Firebase.Events.Where(e => e.StartsWith("level_")));
        Assert.Equal(1, w.Interstitials(PlaceholderName.GamePlayComplete));
        Assert.False(w.Shown(GamePlayScreens.RetryButton));
        Assert.Equal(0, w.Interstitials(PlaceholderName.GamePlayFail));
    }

    [Fact]
    public void Further_hits_after_the_fourth_do_not_start_another_failure()
    {
        using var w = new LevelWorld().Play();
        // Three hits leave the level one short of failing.
        for (var i = 0; i < 3; i++) w.HitObstacle();
        // The fourth and fifth in the same step, so both would reach the end of their sequences.
        w.HitObstacle(count: 2);
        w.HitObstacle();
        w.Seconds(8);

        // The counter goes on during the failure (3 + 2 + 1 = 6), so a check for four or more hits
        // is met again and only the running end sequence holds a second failure back.
        Assert.Equal(6, Constants.obstacleHitCount);
        Assert.Equal(["level_1_failed"], w.Firebase.Events);
        Assert.Equal(1, w.Interstitials(PlaceholderName.GamePlayFail));
    }

    [Fact]
    public void Continue_during_the_failure_wait_cancels_the_rest_of_the_sequence()
    {
        using var w = new LevelWorld(playTime: 60).Play();
        w.Manager.GameOver();
        // One second before the fail screen plus two of its six-second offer, so the sequence
        // still has about four seconds to run.
        w.Seconds(3);
        Assert.True(w.Manager.IsFailureSequenceRunning);
        w.Camera.SetActive(false); // so the continue has to switch it on

        w.Click(GamePlayScreens.ContinueButton);
        // The managers only record in this world and no video plays, so the test supplies the
        // result itself after the click.
        w.Ads!.tmpOnRewardedComplete!(ZarnAdsManager.RewardCompleteState, ZarnAdsManager.RewardTag);
        // Longer than what was left of the sequence: if it had survived the continue, it would
        // have frozen the game and sent its event by now.
        w.Seconds(10);

        Assert.Equal(1f, w.TimeScale);
        Assert.False(w.Shown(GamePlayScreens.LevelFailScreenName));
        Assert.True(w.VehicleHud.ActiveSelf && w.Camera.ActiveSelf);
        Assert.True(w.Timer.start);
        Assert.Empty(w.Firebase.Events);
        Assert.Equal(0, w.Interstitials(PlaceholderName.GamePlayFail));
        Assert.False(w.Manager.IsEnding);

        // The resumed level can still end, once.
        w.Manager.GameOver();
        w.Seconds(7.1f);
        Assert.Equal(["level_1_failed"], w.Firebase.Events);
        Assert.Equal(0f, w.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // closed early: the sequence goes on from where it waited
    public void A_video_chosen_late_in_the_offer_holds_the_failure_sequence_until_its_result(bool watchedToEnd)
    {
        using var w = new LevelWorld(playTime: 60, ads: true).Play();
        w.Manager.GameOver();
        // Counted from GameOver, the offer ends at 7 seconds, while a five-second video started at
        // 4 ends at 9. The check at 7.5 lies between the two.
        w.Seconds(1 + 3); // three seconds into the six-second offer
        w.Click(GamePlayScreens.WatchVideoButton);
        Assert.True(w.Shown(PlaceholderAdLayer.RewardedName));

        w.Seconds(3.5f); // the offer wait is over, the five-second video is not
        Assert.True(w.Shown(PlaceholderAdLayer.RewardedName));
        Assert.Equal(1f, w.TimeScale);
        Assert.Equal(0, w.Interstitials(PlaceholderName.GamePlayFail));
        Assert.DoesNotContain(w.Firebase.Events, e => e.StartsWith("level_", StringComparison.Ordinal));

        if (watchedToEnd) w.Seconds(2);
        else w.Click(PlaceholderAdLayer.CloseButtonName);
        // A few more frames let the result reach the waiting sequence, which then either stops for
        // the continue or goes on to freeze, report and show its interstitial.
        w.Step(3);

        Assert.False(w.Shown(PlaceholderAdLayer.RewardedName));
        Assert.Equal(watchedToEnd ? 1f : 0f, w.TimeScale);
        Assert.Equal(!watchedToEnd, w.Shown(GamePlayScreens.LevelFailScreenName));
        Assert.Equal(watchedToEnd, w.VehicleHud.ActiveSelf);
        Assert.Equal(watchedToEnd ? 0 : 1, w.Interstitials(PlaceholderName.GamePlayFail));
        Assert.Equal(!watchedToEnd, w.Shown(PlaceholderAdLayer.InterstitialName));
        Assert.Equal(watchedToEnd ? [] : ["level_1_failed"], w.Firebase.Events.Where(e => e.StartsWith("level_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_continue_puts_the_ad_surfaces_back_as_they_are_while_driving()
    {
        using var w = new LevelWorld(playTime: 60, ads: true).Play();
        // Taken before the failure, as the state to return to. The failure adds the native
        // rectangle and the promotion banner, which the middle asserts confirm, so an equal list
        // at the end means they were really taken away.
        var driving = w.AdSurfaces();
        w.Manager.GameOver();
        w.Seconds(7.1f);
        Assert.Contains(ZarnAdsManager.NativeRectViewName, w.AdSurfaces());
        Assert.Contains("promotion banner", w.AdSurfaces());
        w.Click(PlaceholderAdLayer.CloseButtonName); // the fail interstitial

        w.Click(GamePlayScreens.ContinueButton);
        // Long enough for the five-second video, which has to play through although the failure
        // has set the time scale to 0.
        w.Seconds(5.2f);
        w.Step(3);

        Assert.Equal(1f, w.TimeScale);
        Assert.True(w.VehicleHud.ActiveSelf);
        Assert.Equal(driving, w.AdSurfaces());
    }

    [Fact]
    public void Continue_after_the_failure_has_frozen_resumes_and_the_level_can_complete()
    {
        using var w = new LevelWorld(playTime: 60).Play();
        w.Manager.GameOver();
        w.Seconds(7.1f);
        Assert.Equal(0f, w.TimeScale);

        w.UI.OnRewardedVideoResult(ZarnAdsManager.RewardCompleteState, ZarnAdsManager.RewardTag);
        Assert.Equal(1f, w.TimeScale);
        w.Manager.GameComplete();
        w.Seconds(2.1f);

        Assert.Equal(100, w.Cash);
        Assert.True(w.Shown(GamePlayScreens.NextButton));
    }

    [Theory]
    [InlineData(ZarnAdsManager.RewardTag)]
    [InlineData("")]
    [InlineData("incentivized_result_failed")]
    public void A_rewarded_result_other_than_complete_does_not_continue(string state)
    {
        using var w = new LevelWorld().Play();
        w.Manager.GameOver();
        w.Seconds(7.1f);

        w.Click(GamePlayScreens.ContinueButton);
        Assert.Contains(w.AdLines(), l => l.Contains("ShowRewardedVideo(): PlaceholderName LvlRetryRewarded", StringComparison.Ordinal));
        // The complete state is passed in the place of the tag, so code that looked at the wrong
        // argument would continue and fail this test.
        w.Ads!.tmpOnRewardedComplete!(state, ZarnAdsManager.RewardCompleteState);

        Assert.Equal(0f, w.TimeScale);
        Assert.True(w.Shown(GamePlayScreens.RetryButton));
    }

    [Fact]
    public void End_sequences_without_the_sdk_still_pay_store_progress_and_fill_the_fail_screen()
    {
        // Without the SDK there is no ad or analytics manager in the scene, and an end sequence
        // that relied on one would stop before its later steps. Each world is disposed before the
        // next, which resets the shared state again.
        using (var w = new LevelWorld(level: 0, sdk: false).Play())
        {
            w.Manager.GameComplete();
            w.Seconds(2.1f);
            Assert.Equal(100, w.Cash);
            // No unlocked level was stored, so completing level 0 takes the value from the default
            // 0 to 1.
            Assert.Equal(1, w.Runtime.Preferences.GetInt("kKEYMaxUnlockedLvl"));
            Assert.True(w.Shown(GamePlayScreens.RateButton));
            Assert.DoesNotContain(w.T.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
        }
        using (var w = new LevelWorld(sdk: false).Play())
        {
            Constants.timeCount = 100;
            w.Manager.GameOver();
            w.Seconds(7.1f);
            Assert.Equal("100", w.TextOf(GamePlayScreens.FailTimeTextName));
            Assert.Equal(0f, w.TimeScale);
            Assert.DoesNotContain(w.T.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
        }
    }

    [Fact]
    public void A_level_with_no_time_fails_on_the_first_step_and_shows_the_fail_screen_a_second_later()
    {
        using var w = new LevelWorld(playTime: 0).Play();
        // With a limit of 0 the first frame after OK already finds the time used up, and the level
        // counts as ending well before the fail screen appears.
        w.Step();
        Assert.True(w.Manager.IsEnding);
        Assert.Equal("0", w.UI._timerText!.Content);
        Assert.False(w.Screens.Hud.FindChild(GamePlayScreens.TimerPanelName)!.ActiveSelf);
        w.Seconds(1);
        Assert.True(w.Shown(GamePlayScreens.RetryButton));
    }

    [Fact]
    public void Missing_level_data_is_reported_and_nothing_starts()
    {
        using var w = new LevelWorld(level: 2);
        // Leaves one vehicle entry, so index 2 lies past the end of the array. It has to happen
        // before Play, because the data is checked when the level starts.
        w.Mode.vehicles = [w.Vehicle];
        w.Play();

        Assert.False(w.Vehicle.ActiveSelf);
        Assert.False(w.Timer.start);
        Assert.True(w.T.Log.Contains("level 2 of game mode 0 cannot start: no vehicles entry"));
    }

    [Fact]
    public void ResetPrefs_erases_every_key()
    {
        using var w = new LevelWorld();
        w.Runtime.Preferences.SetInt("CASH", 5);
        w.Manager.ResetPrefs();
        Assert.False(w.Runtime.Preferences.HasKey("CASH"));
        // The world itself stored the Sound key, so the erase has to reach settings as well as the
        // balance.
        Assert.False(w.Runtime.Preferences.HasKey("Sound"));
    }
}
