/*
 * Drives the analytics manager through a small scene and checks what reaches Flurry, Firebase and
 * the log. A typical test creates an AnalyticsScene, adds a manager whose fields are set in the
 * AddManager callback, starts the networks and logs events, then compares the recorded names. The
 * launch tests step the runtime instead, so that the manager's own start-up does the download and
 * logging. The name table is checked apart from any scene, through the static
 * getStringFromEventType. Each scene is disposed at the end of its test, because the manager's
 * Instance is class-wide.
 */
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Platform.Analytics;
using E = TransitDrive.Sdk.Analytics.ZarnAnalyticsEvent;

namespace TransitDrive.Sdk.Tests.Analytics;

/// <summary>
/// Instance and the server controller's notification are shared by the whole process, so these
/// tests must not overlap with other classes that create SDK objects.
/// </summary>
[Collection(SdkStateCollection.Name)]
public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// A gated log line carries the logger's class name, then the class name of the object that was
    /// passed in, then the text. Comparing against the full prefix therefore also checks who
    /// logged.
    /// </summary>
    private const string Prefix = "ZarnLogsManager: ZarnAnalyticsManager: ";
    private const string Key = "MANAGERFLURRYKEY0001";

    /// <summary>
    /// Starts the networks by a direct call, without stepping a frame, so the launch events that
    /// come with the manager's start stay out of the records. The fields are set first because the
    /// start needs the flag and the key.
    /// </summary>
    private static void Enable(AnalyticsScene scene, string? flurryKey = Key, bool debug = false)
    {
        scene.AddManager(m =>
        {
            m._AnalyticsEnabled = true;
            m._DebugMode = debug;
            m._adAnalyticsIDS = new ZarnAdAnalyticsIDS { _FlurryID = flurryKey };
        });
        scene.Manager.IntializeNetworks();
    }

    /// <summary>
    /// Matches only the logger's part of the prefix, so an unexpected line from another SDK class
    /// would show up in these comparisons too.
    /// </summary>
    private static List<string> SdkLines(AnalyticsScene scene) =>
        scene.Test.Log.Messages.Where(m => m.StartsWith("ZarnLogsManager: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Without_a_folder_of_its_own_the_manager_records_in_the_runtimes_data_folder_not_the_users()
    {
        // With AnalyticsDirectory null, the manager has to fall back to the runtime's data folder.
        using var scene = new AnalyticsScene();
        scene.AddManager(m =>
        {
            m.AnalyticsDirectory = null;
            m._AnalyticsEnabled = true;
            m._adAnalyticsIDS = new ZarnAdAnalyticsIDS { _FlurryID = Key };
        });
        scene.Manager.IntializeNetworks();
        scene.Manager.LogEvent(E.PlayBtn, 1);

        // The file is read while the scene is still alive, so the record must already be on disk
        // when LogEvent returns.
        var records = File.ReadAllText(Path.Combine(scene.Runtime.DataFolder, "analytics", "flurry.jsonl"));
        Assert.Contains("play_btn_click", records);
        Assert.StartsWith(Path.GetTempPath(), scene.Runtime.DataFolder);
        // Checks that no folder was made under the user's data home. XDG_DATA_HOME must be set for
        // the test process, since Path.Combine throws on null.
        Assert.False(Directory.Exists(Path.Combine(Environment.GetEnvironmentVariable("XDG_DATA_HOME")!, "transit-drive")));
    }

    /// <summary>
    /// Names without a number ignore the argument: PlayBtn with 99 is still play_btn_click.
    /// Numbered names take it as it is, so -5 gives level_-5_complete here; the sign is dropped
    /// later, in LogEvent. Names are compared letter for letter, help_ban_click included, so a
    /// changed spelling in the SDK fails here. The casts 25, 33 and -1 match no member and give
    /// "unrecognized".
    /// </summary>
    [Theory]
    [InlineData(E.DomainName, 3, "DomainName")]
    [InlineData(E.VersionNo, 3, "VersionNo")]
    [InlineData(E.GameLaunch, 3, "GameLaunch")]
    [InlineData(E.PlayBtn, 99, "play_btn_click")]
    [InlineData(E.SettingsBtn, 0, "settings_btn_click")]
    [InlineData(E.RateUsBtn, 0, "rateus_btn_click")]
    [InlineData(E.RateUsInGame, 0, "rateus_in_game")]
    [InlineData(E.RateUsYes, 0, "rateus_yes")]
    [InlineData(E.RateUsNo, 0, "rateus_no")]
    [InlineData(E.MoreGamesBtn, 0, "moregames_btn_click")]
    [InlineData(E.ExitBtn, 0, "exit_btn_click")]
    [InlineData(E.HelpBtn, 0, "help_ban_click")]
    [InlineData(E.ShopOpen, 0, "shop_open")]
    [InlineData(E.WatchVideoUnlockLvl, 0, "watch_video_UnlcokLVL")]
    [InlineData(E.WatchVideoEarnCoins, 0, "watch_video_EarnCoins")]
    [InlineData(E.PlayerPurchased, 2, "player_2_purchased")]
    [InlineData(E.PlayerSelect, 2, "player_2_selected")]
    [InlineData(E.VehiclePurchased, 3, "vehicle_3_purchased")]
    [InlineData(E.VehicleSelect, 3, "vehicle_3_selected")]
    [InlineData(E.WeaponPurchased, 4, "weapon_4_purchased")]
    [InlineData(E.WeaponSelect, 4, "weapon_4_selected")]
    [InlineData(E.ToolPurchased, 5, "tool_5_purchased")]
    [InlineData(E.ToolSelect, 5, "tool_5_selected")]
    [InlineData(E.ItemPurchased, 6, "item_6_purchased")]
    [InlineData(E.ItemSelect, 6, "item_6_selected")]
    [InlineData(E.LevelPlay, 0, "level_0_play")]
    [InlineData(E.LevelFailed, 14, "level_14_failed")]
    [InlineData(E.LevelComplete, 5, "level_5_complete")]
    [InlineData(E.LevelComplete, -5, "level_-5_complete")]
    [InlineData(E.GameModeSelected, 1, "gamemode_1_selected")]
    [InlineData(E.OnApplicationPause, 0, "OnApplicationPause")]
    [InlineData(E.OnApplicationResume, 0, "OnApplicationResume")]
    [InlineData(E.OnApplicationQuit, 0, "OnApplicationQuit")]
    [InlineData((E)25, 0, "unrecognized")]
    [InlineData((E)33, 0, "unrecognized")]
    [InlineData((E)(-1), 0, "unrecognized")]
    public void Event_names_follow_the_table(E analyticsEvent, int number, string expected) =>
        Assert.Equal(expected, ZarnAnalyticsManager.getStringFromEventType(analyticsEvent, number));

    /// <summary>
    /// The numbers 0 to 32 with 25 left out make 32 members. Pinning LevelPlay at 26 and the last
    /// member at 32 catches a member inserted into the gap or before it, which would otherwise
    /// shift values unnoticed.
    /// </summary>
    [Fact]
    public void Enumeration_has_32_members_and_leaves_25_unassigned()
    {
        Assert.Equal(32, Enum.GetValues<E>().Length);
        Assert.False(Enum.IsDefined((E)25));
        Assert.Equal(26, (int)E.LevelPlay);
        Assert.Equal(32, (int)E.OnApplicationQuit);
    }

    /// <summary>
    /// LogEvent sends the magnitude of the number, so 5 and -5 give the same name. For int.MinValue
    /// that is 2147483648, one more than an int can hold, so the absolute value must be taken in a
    /// wider type; Math.Abs on an int would throw.
    /// </summary>
    [Theory]
    [InlineData(E.LevelComplete, 5, "level_5_complete")]
    [InlineData(E.LevelComplete, -5, "level_5_complete")]
    [InlineData(E.VehicleSelect, int.MinValue, "vehicle_2147483648_selected")]
    [InlineData(E.PlayBtn, 7, "play_btn_click")]
    public void Numbered_events_send_the_absolute_value(E analyticsEvent, int number, string expected)
    {
        using var scene = new AnalyticsScene();
        Enable(scene);

        scene.Manager.LogEvent(analyticsEvent, number);
        // Leaving the number out acts as 0, hence level_0_play.
        scene.Manager.LogEvent(E.LevelPlay);

        Assert.Equal([expected, "level_0_play"], scene.FlurryEvents);
    }

    /// <summary>
    /// Firebase's form turns dots and spaces into underscores, puts e_ before a leading digit and
    /// stops at 40 characters, which is why the second name ends in "bus_dri". Flurry's copy stays
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("GameLaunch_com.example.app", "GameLaunch_com_example_app")]
    [InlineData("cp_icon_clk_com.zarn.racing.city.bus.driver.pro", "cp_icon_clk_com_zarn_racing_city_bus_dri")]
    [InlineData("level_5_complete", "level_5_complete")]
    [InlineData("2x speed", "e_2x_speed")]
    public void Flurry_gets_the_name_as_given_and_Firebase_the_form_it_keeps(string name, string firebaseName)
    {
        using var scene = new AnalyticsScene();
        Enable(scene);

        scene.Manager.LogEvent(name);

        Assert.Equal([name], scene.FlurryEvents);
        Assert.Equal([firebaseName], scene.FirebaseEvents);
        // Assert.All also passes on an empty list; the name comparison above is what proves that a
        // record was made.
        Assert.All(scene.Firebase.Records.Recent, r => Assert.True(r.Accepted));
    }

    /// <summary>
    /// The server and its document must be ready before the step, because the manager downloads its
    /// settings and logs the launch events within that one frame. The flag and the Flurry key come
    /// from the document, not from the test's own fields.
    /// </summary>
    [Fact]
    public void Start_downloads_then_logs_the_three_launch_events_and_quit_logs_one()
    {
        using var scene = new AnalyticsScene();
        scene.StartServer();
        scene.WriteDocument("""{"AnalyticsEnabled": true, "AnalyticsIDs": {"FlurryID": "SERVERFLURRYKEY12345"}}""");
        scene.AddManager();

        scene.Test.Step();
        scene.Runtime.Quit();

        Assert.Equal(
            ["GameLaunch_com.example.app", "VersionNo_1.0", "DomainName_BRISKEL_DOT_COM", "OnApplicationQuit"],
            scene.FlurryEvents);
        Assert.Equal(
            ["GameLaunch_com_example_app", "VersionNo_1_0", "DomainName_BRISKEL_DOT_COM", "OnApplicationQuit"],
            scene.FirebaseEvents);
        // The start record has to come before the first event, or the launch events would have
        // reached a service that was not running.
        Assert.Equal("start", scene.Flurry.Records.Recent[0].Kind);
    }

    [Fact]
    public void Start_without_a_domain_drops_the_launch_events()
    {
        // With the domain NONE there is nowhere to download from, so analytics stay off and each
        // of the three launch events meets the gate, giving three equal lines.
        using var scene = new AnalyticsScene(Ads.DomainName.NONE);
        scene.AddManager();

        scene.Test.Step();

        Assert.Equal(3, scene.AnalyticsLines.Count(l => l == (LogLevel.Info, Prefix + "Analytics are disabled From Server")));
        Assert.Empty(scene.Flurry.Records.Recent);
        Assert.Empty(scene.Firebase.Records.Recent);
    }

    /// <summary>
    /// Debug mode is on and a key is set, yet the event is not echoed: the enabled flag is tested
    /// before the echo and before either service.
    /// </summary>
    [Fact]
    public void Disabled_analytics_call_neither_service_and_log_only_the_gate_line()
    {
        using var scene = new AnalyticsScene();
        scene.AddManager(m =>
        {
            m._DebugMode = true;
            m._adAnalyticsIDS = new ZarnAdAnalyticsIDS { _FlurryID = Key };
        });

        scene.Manager.LogEvent(E.ShopOpen);

        Assert.Equal([Prefix + "Analytics are disabled From Server"], SdkLines(scene));
        Assert.Empty(scene.Flurry.Records.Recent);
        Assert.Empty(scene.Firebase.Records.Recent);
    }

    /// <summary>
    /// Null, empty and blank keys count alike as no key. Firebase does not depend on it and still
    /// gets the event.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_a_Flurry_key_events_reach_Firebase_only(string? key)
    {
        using var scene = new AnalyticsScene();
        Enable(scene, key);

        scene.Manager.LogEvent(E.RateUsYes);

        Assert.False(scene.Flurry.IsStarted);
        Assert.Empty(scene.Flurry.Records.Recent);
        Assert.Equal(["rateus_yes"], scene.FirebaseEvents);
        // The line is expected twice over one start and one event.
        Assert.Equal([Prefix + "Flurry Id empty", Prefix + "Flurry Id empty"], SdkLines(scene));
    }

    [Fact]
    public void Debug_mode_echoes_each_event_in_exactly_one_line()
    {
        using var scene = new AnalyticsScene();
        Enable(scene, debug: true);

        scene.Manager.LogEvent("shop_open");

        // The whole list is compared, so a second echo, one per service for instance, would fail.
        Assert.Equal([(LogLevel.Info, Prefix + "ZarnAnalytics EVENT: shop_open")], scene.AnalyticsLines);
        Assert.True(scene.Flurry.Settings!.LogEnabled);
    }

    /// <summary>
    /// The log level is Verbose in both cases; only LogEnabled follows the debug flag, so that
    /// switch alone decides whether Flurry writes. With it on, one start and one event give two
    /// lines.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Flurry_logs_of_its_own_only_in_debug_mode(bool debug)
    {
        using var scene = new AnalyticsScene();
        Enable(scene, debug: debug);

        scene.Manager.LogEvent("shop_open");

        Assert.Equal(["shop_open"], scene.FlurryEvents);
        Assert.Equal((true, debug, FlurryLogLevel.Verbose),
            (scene.Flurry.Settings!.CrashReportingEnabled, scene.Flurry.Settings.LogEnabled, scene.Flurry.Settings.LogLevel));
        var flurryLines = scene.Test.Log.Messages.Where(m => m.StartsWith("Flurry: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(debug ? 2 : 0, flurryLines.Count);
    }

    /// <summary>
    /// A component on an inactive object has not run its creation step, so the manager is not
    /// ready. The error must appear even though the enabled flag is set, and Firebase must get
    /// nothing.
    /// </summary>
    [Fact]
    public void Event_before_creation_is_refused_with_an_error()
    {
        using var scene = new AnalyticsScene();
        var holder = scene.Runtime.CreateObject("Inactive", active: false);
        var manager = scene.AddManager(m => m._AnalyticsEnabled = true, holder);

        manager.LogEvent(E.PlayBtn);

        Assert.Equal([(LogLevel.Error, Prefix + "LOAD SPLASH SCREEN ANALYTICS NOT WORKING...")], scene.AnalyticsLines);
        Assert.Empty(scene.Firebase.Records.Recent);
    }

    [Fact]
    public void Instance_is_the_live_manager_kept_across_scene_loads()
    {
        using var scene = new AnalyticsScene();
        var manager = scene.AddManager();

        Assert.Same(manager, ZarnAnalyticsManager.Instance);
        Assert.True(manager.GameObject.IsKept);

        // DestroyImmediate is used so that Instance can be checked at once, without stepping a
        // frame.
        scene.Runtime.DestroyImmediate(manager.GameObject);
        Assert.Null(ZarnAnalyticsManager.Instance);
    }

    /// <summary>
    /// The controller still raises its notification, as the count of 1 shows, but a disabled
    /// manager must no longer listen. The document enables analytics and carries a key, so a
    /// handler left attached would start Flurry.
    /// </summary>
    [Fact]
    public void Disabling_removes_the_configuration_handler()
    {
        using var scene = new AnalyticsScene();
        var manager = scene.AddManager(m => m._adAnalyticsIDS = new ZarnAdAnalyticsIDS { _FlurryID = Key });
        manager.Enabled = false;

        ZarnAnalyticsServerController.Instance.populateZarnAnalyticsParamsFromFile("""{"AnalyticsEnabled": true, "AnalyticsIDs": {"FlurryID": "SERVERFLURRYKEY12345"}}""", manager);

        Assert.Equal(1, scene.Notifications);
        Assert.False(scene.Flurry.IsStarted);
    }

    /// <summary>
    /// The name demo_a is listed twice but gives a single button. Each button's object is named
    /// after its event, and a click sends that object name, which Firebase then receives with the
    /// dot replaced.
    /// </summary>
    [Fact]
    public void Demo_buttons_log_their_object_names()
    {
        using var scene = new AnalyticsScene();
        Enable(scene);
        var canvas = scene.Runtime.CreateObject("DemoCanvas");
        var parent = canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var demo = canvas.AddComponent<ZarnAnalyticsDemo>(d => d.EventNames = ["demo_a", "demo.b", "demo_a"]);

        var buttons = demo.BuildButtons(parent);
        foreach (var b in buttons) Assert.True(b.Click());

        Assert.Equal(["demo_a", "demo.b"], buttons.Select(b => b.GameObject.Name));
        Assert.Equal(["demo_a", "demo.b"], scene.FlurryEvents);
        Assert.Equal(["demo_a", "demo_b"], scene.FirebaseEvents);
    }
}
