/*
 * Runs SplashScript on a test runtime and checks the sound and music switches it stores, the ad
 * flags it sets and the timed move to the menu. Start registers empty MainMenu and GamePlay scenes
 * and loads Splash; the tests then step time and read the preferences or the active scene. The
 * last test uses SceneHandOver in place of the splash. xUnit creates the class anew for each test
 * case, so no preferences carry over between them.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Core;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.FrontEnd;

[Collection(GameStateCollection.Name)]
public sealed class SplashTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private GameRuntime Rt => _t.Runtime;
    private ZarnAdsManager? _ads;

    public void Dispose() => _t.Dispose();

    private void Start(Action<GameRuntime>? prefs = null, bool ads = true)
    {
        // Preferences go in before the scene loads, so the splash script already finds them when
        // it starts.
        prefs?.Invoke(Rt);
        Rt.Scenes.Register("MainMenu", _ => { });
        Rt.Scenes.Register("GamePlay", _ => { });
        Rt.Scenes.Register("Splash", rt =>
        {
            if (ads)
            {
                var root = rt.CreateObject("ZarnSdk");
                root.AddComponent<ZarnLogsManager>();
                _ads = root.AddComponent<ZarnAdsManager>(a =>
                {
                    // Both hide flags start opposite to the values the test expects, so a splash
                    // that left them alone would fail.
                    a.Enabled = false;
                    a._AllEnabled = true;
                    a._isDevBannerHide = true;
                    a._isDevNativeHide = false;
                });
            }
            rt.CreateObject("Splash").AddComponent<SplashScript>();
        });
        Rt.Scenes.LoadImmediately("Splash");
    }

    /// <summary>
    /// A missing key reads as -99, which keeps "never stored" apart from a stored 0.
    /// </summary>
    private int Pref(string key) => Rt.Preferences.GetInt(key, -99);

    [Fact]
    public void First_run_turns_sound_and_music_on_and_opens_the_menu_two_seconds_after_the_splash_starts()
    {
        Start();
        _t.Step();
        Assert.Equal([1, 1, 1], new[] { Pref("FirstPlay"), Pref("Sound"), Pref("Music") });
        _t.Step(93); // 1.88 s after the start
        Assert.Equal("Splash", Rt.Scenes.ActiveSceneName);
        // Eight more steps of 0.02 s bring the total to 102, or 2.04 s, just past the two seconds.
        _t.Step(8);
        Assert.Equal("MainMenu", Rt.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-3)] // anything but 0 is a later run
    [InlineData(7)]
    public void A_later_run_keeps_the_players_switches(int firstPlay)
    {
        Start(rt =>
        {
            rt.Preferences.SetInt("FirstPlay", firstPlay);
            rt.Preferences.SetInt("Music", 0);
        });
        _t.Step();
        Assert.Equal(firstPlay, Pref("FirstPlay"));
        Assert.Equal(0, Pref("Music"));
        // Start stored no Sound value here, so -99 shows that a later run does not fill in missing
        // switches either.
        Assert.Equal(-99, Pref("Sound"));
    }

    [Fact]
    public void Every_start_shows_the_banners_and_hides_the_native_rectangle()
    {
        Start(rt => rt.Preferences.SetInt("FirstPlay", 1));
        _t.Step();
        Assert.False(_ads!._isDevBannerHide);
        Assert.True(_ads._isDevNativeHide);
    }

    [Fact]
    public void Without_an_ads_manager_the_splash_still_seeds_and_moves_on()
    {
        Start(ads: false);
        // 110 steps are 2.2 s, enough for both the seeding and the scene change.
        _t.Step(110);
        Assert.Equal(1, Pref("Sound"));
        Assert.Equal("MainMenu", Rt.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_level_started_from_the_command_line_gets_the_first_run_switches_too()
    {
        Rt.Scenes.Register("GamePlay", _ => { });
        // The splash scene is not loaded here, so the switches read below must have been stored on
        // the hand-over path.
        Rt.CreateObject("Startup").AddComponent<SceneHandOver>(h => h.Next = "GamePlay");
        _t.Step(2);
        Assert.Equal(1, Constants.IsSoundOn(Rt));
        Assert.Equal(1, Constants.IsMusicOn(Rt));
        Assert.Equal("GamePlay", Rt.Scenes.ActiveSceneName);
    }
}
