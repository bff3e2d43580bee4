/*
 * Plays a level to its end, or pauses it, and checks what each button on the resulting screen does
 * to the scene, the level number, sound, adverts and stored preferences. Completed gives the tests
 * a finished level; the others call the manager themselves and wait out the end sequence. A click
 * acts at once, while the scene change it asks for takes effect in the next step, so checks on the
 * scene follow a Step. Level and timer state is static, hence the shared collection, which stops
 * these classes running in parallel.
 */
using TransitDrive.Engine.Input;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Game.Tests.LevelPlay;

[Collection(GameStateCollection.Name)]
public sealed class ScreensTests
{
    private static LevelWorld Completed(int level)
    {
        var w = new LevelWorld(level: level).Play();
        w.Manager.GameComplete();
        // The complete screen comes up after a delay, and 2.1 s is enough to pass it. The caller
        // owns the returned world and must dispose it.
        w.Seconds(2.1f);
        return w;
    }

    [Theory]
    [InlineData(3, "GamePlay", 4)]
    [InlineData(14, "MainMenu", 14)] // never beyond the last level
    public void Next_loads_the_following_level_or_the_menu_after_the_last(int level, string scene, int after)
    {
        using var w = Completed(level);
        w.Click(GamePlayScreens.NextButton);
        // Checked before the step, because the step replaces the scene and the loading screen with
        // it.
        Assert.True(w.Shown(GamePlayScreens.LoadingScreenName));
        w.Step();
        Assert.Equal(scene, w.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(after, Constants.currentLevel);
    }

    [Theory]
    [InlineData(GamePlayScreens.ReplayButton, "GamePlay")]
    [InlineData(GamePlayScreens.HomeButton, "MainMenu")]
    public void Complete_screen_replays_or_goes_home_with_the_same_level(string button, string scene)
    {
        using var w = Completed(1);
        w.Click(button);
        w.Step();
        Assert.Equal(scene, w.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, Constants.currentLevel);
    }

    [Theory]
    [InlineData(GamePlayScreens.RetryButton, "GamePlay")]
    [InlineData(GamePlayScreens.HomeButton, "MainMenu")]
    public void Fail_screen_retries_or_goes_home(string button, string scene)
    {
        using var w = new LevelWorld().Play();
        w.Manager.GameOver();
        // The fail sequence is much longer than the completing one; its buttons are ready after
        // 7.1 s.
        w.Seconds(7.1f);
        w.Click(button);
        // Read between the click and the step: the click itself lifts the banner's hidden flag,
        // before the new scene loads.
        Assert.False(w.Ads!._isDevBannerHide);
        w.Step();
        Assert.Equal(scene, w.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Pause_freezes_and_silences_and_resume_makes_the_game_audible_even_with_sound_off()
    {
        using var w = new LevelWorld(soundPref: 0).Play();
        // With the preference at 0 the listener is already paused while driving, so the later
        // check that it is not paused can only be the work of Resume.
        Assert.True(w.Runtime.Audio.ListenerPaused);

        w.Click(GamePlayScreens.VehiclePauseButton);
        Assert.Equal(0f, w.TimeScale);
        Assert.True(w.Runtime.Audio.ListenerPaused);
        Assert.False(w.VehicleHud.ActiveSelf);
        // The native advert is visible only while the pause screen is up: its hidden flag is false
        // here and true again after Resume.
        Assert.False(w.Ads!._isDevNativeHide);
        Assert.Contains(w.AdLines(), l => l.Contains("ShowInterstitial(): PlaceholderName PauseBtn", StringComparison.Ordinal));

        w.Click(GamePlayScreens.ResumeButton);
        Assert.Equal(1f, w.TimeScale);
        Assert.False(w.Runtime.Audio.ListenerPaused);
        Assert.True(w.VehicleHud.ActiveSelf);
        Assert.True(w.Ads._isDevNativeHide && w.Ads._isDevBannerHide);
        Assert.False(w.Shown(GamePlayScreens.PauseScreenName));
        // Effects stay gated by their switch.
        Assert.DoesNotContain("normalClick", w.Audio.Played);
    }

    [Theory]
    [InlineData(GamePlayScreens.RestartButton, "GamePlay")]
    [InlineData(GamePlayScreens.HomeButton, "MainMenu")]
    public void Pause_screen_restarts_or_goes_home(string button, string scene)
    {
        using var w = new LevelWorld().Play();
        w.Click(GamePlayScreens.VehiclePauseButton);
        w.Click(button);
        w.Step();
        Assert.Equal(scene, w.Runtime.Scenes.ActiveSceneName);
        // Leaving from the pause screen must undo the silence, or the next scene would start mute.
        Assert.False(w.Runtime.Audio.ListenerPaused);
    }

    [Fact]
    public void Rating_on_a_machine_that_cannot_open_the_store_page_says_so_over_the_complete_screen()
    {
        using var w = Completed(0);
        // Makes the launcher fail, so the click takes the path that shows a notice instead of
        // opening a page.
        w.Launcher.Fails = true;
        w.Click(GamePlayScreens.RateButton);
        w.Step();
        Assert.Equal(Game.FrontEnd.StoreNotice.Message, Game.FrontEnd.StoreNotice.Shown(w.Runtime));
        Assert.True(w.Shown(GamePlayScreens.LevelCompleteScreenName));
    }

    [Fact]
    public void Rating_stores_the_choice_opens_the_store_page_and_is_not_offered_again()
    {
        // The first world is disposed before the second is made, so its end state cannot leak into
        // the second check.
        using (var w = Completed(0))
        {
            w.Click(GamePlayScreens.RateButton);
            Assert.Equal(1, w.Runtime.Preferences.GetInt("RateUs"));
            Assert.Equal(20, w.Runtime.Preferences.GetInt("ratepref"));
            Assert.Single(w.Launcher.Opened);
            // The opened address must carry the application's own identifier.
            Assert.Contains(w.Runtime.Application.Identifier, w.Launcher.Opened[0]);
            Assert.False(w.Shown(GamePlayScreens.RateUsScreenName));
            Assert.Contains("rateus_yes", w.Firebase.Events);
            Assert.True(w.Ads!._isDevNativeHide);
        }
        // A fresh attempt shares nothing but the preference file; it is written to by the runtime each frame.
        using (var w = new LevelWorld(level: 2))
        {
            // Seeded before Play to stand for a choice made in an earlier session. Finishing the
            // level then has to read it and skip the offer.
            w.Runtime.Preferences.SetInt("RateUs", 1);
            w.Play();
            w.Manager.GameComplete();
            w.Seconds(2.1f);
            Assert.False(w.Shown(GamePlayScreens.RateUsScreenName));
        }
    }

    [Fact]
    public void Not_now_closes_the_rate_us_screen_and_shows_the_native_rectangle()
    {
        using var w = Completed(0);
        // Set to hidden first, so that finding it false afterwards proves the click changed it.
        w.Ads!._isDevNativeHide = true;
        w.Click(GamePlayScreens.NotNowButton);
        Assert.Equal(0, w.Runtime.Preferences.GetInt("RateUs"));
        Assert.False(w.Shown(GamePlayScreens.RateUsScreenName));
        Assert.True(w.Shown(GamePlayScreens.NextButton));
        Assert.False(w.Ads._isDevNativeHide);
        Assert.Contains("rateus_no", w.Firebase.Events);
        Assert.Empty(w.Launcher.Opened);
    }

    [Fact]
    public void Scene_creation_hides_the_banners_and_the_native_rectangle()
    {
        using var w = new LevelWorld();
        Assert.True(w.Ads!._isDevBannerHide && w.Ads._isDevNativeHide);
    }

    [Fact]
    public void Buttons_play_the_click_only_while_sound_is_on()
    {
        // No button is pressed here beyond what Play does to start the attempt, and that start
        // already gives the click. Preference 1 lets it sound and 2 does not.
        using (var w = new LevelWorld(soundPref: 1).Play()) Assert.Contains("normalClick", w.Audio.Played);
        using (var w = new LevelWorld(soundPref: 2).Play()) Assert.DoesNotContain("normalClick", w.Audio.Played);
    }

    private static void Press(LevelWorld w, Key key)
    {
        // Each press takes two steps, one with the key down and one with it up, so repeated
        // presses are seen as separate.
        w.Runtime.Input.SetVirtualKey(key, true);
        w.Step();
        w.Runtime.Input.SetVirtualKey(key, false);
        w.Step();
    }

    [Fact]
    public void Keyboard_enter_presses_the_main_button_and_p_or_escape_toggle_pause()
    {
        // Play is left out on purpose: Enter has to start the timer by itself.
        using var w = new LevelWorld();
        w.Step();
        Press(w, Key.Enter);
        Assert.True(w.Timer.start);

        Press(w, Key.P);
        Assert.True(w.Shown(GamePlayScreens.PauseScreenName));
        // Opened with P and closed with Escape, which shows that either key works the same toggle.
        Press(w, Key.Escape);
        Assert.False(w.Shown(GamePlayScreens.PauseScreenName));
        Assert.Equal(1f, w.TimeScale);

        // Over an end sequence the keys do not pause, and Enter retries from the fail screen.
        w.Manager.GameOver();
        Press(w, Key.P);
        Assert.False(w.Shown(GamePlayScreens.PauseScreenName));
        w.Seconds(1);
        Press(w, Key.Enter);
        Assert.Equal("GamePlay", w.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(true, null)] // the driving display's pause button
    [InlineData(true, Key.P)]
    [InlineData(false, null)]
    [InlineData(false, Key.Escape)]
    public void Pause_is_refused_during_an_end_sequence_by_the_button_and_the_keys_alike(bool completing, Key? key)
    {
        using var w = new LevelWorld().Play();
        if (completing) w.Manager.GameComplete();
        else w.Manager.GameOver();
        w.Seconds(0.5f);
        Assert.True(w.Shown(GamePlayScreens.VehiclePauseButton)); // the display stays up through the first wait

        if (key is { } k) Press(w, k);
        else w.Click(GamePlayScreens.VehiclePauseButton);

        Assert.False(w.Shown(GamePlayScreens.PauseScreenName));
        Assert.Equal(1f, w.TimeScale);
        // Refusing the pause must also hold back its advert, which a granted pause requests.
        Assert.Equal(0, w.Interstitials(PlaceholderName.PauseBtn));
        // A pause that slipped through would freeze time and stall the sequence. Reaching the end
        // buttons after 2.5 or 7.5 s in total shows that it ran on.
        w.Seconds(completing ? 2 : 7);
        Assert.True(w.Shown(completing ? GamePlayScreens.NextButton : GamePlayScreens.RetryButton));
        Assert.False(w.Shown(GamePlayScreens.PauseScreenName));
    }

    [Fact]
    public void Every_screen_offers_its_buttons_by_name()
    {
        using var w = new LevelWorld();
        w.Step();
        Assert.True(w.Shown(GamePlayScreens.OkButton));
        foreach (var (screen, buttons) in new (Engine.Core.GameObject?, string[])[]
                 {
                     (w.UI._PauseScreen, [GamePlayScreens.ResumeButton, GamePlayScreens.RestartButton, GamePlayScreens.HomeButton]),
                     (w.UI._LevelFailScreen, [GamePlayScreens.RetryButton, GamePlayScreens.ContinueButton, GamePlayScreens.HomeButton]),
                     (w.UI._LevelCompltScreen, [GamePlayScreens.NextButton, GamePlayScreens.ReplayButton, GamePlayScreens.HomeButton]),
                     (w.UI._RateUsScreen, [GamePlayScreens.RateButton, GamePlayScreens.NotNowButton]),
                 })
        {
            // Screens are opened one at a time because the home button's name is used on three of
            // them; with only one open, Shown cannot be satisfied by another.
            screen!.SetActive(true);
            foreach (var b in buttons) Assert.True(w.Shown(b), b);
            screen.SetActive(false);
        }
        w.UI._LevelFailScreen!.SetActive(true);
        // The watch-video button needs this call as well as an open fail screen.
        w.UI.WatchVideoPanelEnable();
        Assert.True(w.Shown(GamePlayScreens.WatchVideoButton));
    }

    [Fact]
    public void A_rewarded_video_finishing_after_the_scene_has_gone_changes_nothing()
    {
        using var w = new LevelWorld().Play();
        w.Manager.GameOver();
        w.Seconds(7.1f);
        w.Click(GamePlayScreens.ContinueButton);
        // Kept before leaving, so the callback can be fired later against a scene that no longer
        // exists.
        var reward = w.Ads!.tmpOnRewardedComplete!;
        w.Click(GamePlayScreens.RetryButton);
        w.Step();

        reward(ZarnAdsManager.RewardCompleteState, ZarnAdsManager.RewardTag);
        w.Step();
        Assert.DoesNotContain(w.T.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
        // The reloaded level is still frozen and waiting for its start. A late reward that resumed
        // play would have set time running.
        Assert.Equal(0f, w.TimeScale);
    }
}
