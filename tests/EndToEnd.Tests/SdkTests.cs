/*
 * Starts the real game as a child process through GameProcess and judges it only from outside, by
 * exit code, printed output, log file and screenshots. Tests that need files write them to a
 * TestFolder of their own, so runs share no state. The log and the pictures are read only after
 * the process has ended. In the window test a script clicks through the demo and saves
 * screenshots; Load decodes them, and YellowIn and ColoursIn judge regions of them through Scan.
 */
using StbImageSharp;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

public class SdkTests
{
    [Fact]
    public void Real_time_run_against_the_embedded_server_logs_download_set_up_and_start_up()
    {
        using var dirFolder = new TestFolder("td-e2e-");
        var dir = dirFolder.Path;
        var log = Path.Combine(dir, "run.log");
        var r = GameProcess.Run(["--realtime", "--seconds", "3", "--scene", "SdkDemo", "--log", log], withDisplay: false);
        // Checked before the log is opened, so a failed start shows the game's own output instead
        // of a missing-file exception.
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var text = File.ReadAllText(log);
        // Each entry is looked for as a substring anywhere in the log, so the order of the lines
        // is not checked. The parts that vary are cut off: the first entry stops before the port,
        // the second before the random number.
        foreach (var line in new[]
                 {
                     "Publisher: embedded server at http://127.0.0.1:",
                     "PublisherServer: GET /AdsMediation/com.zarn.transitdrive.json?random=",
                     "ZarnLogsManager: ZarnAdsManager: Ads are enabled From Server Side",
                     "ZarnLogsManager: ZarnAnalyticsServerController: Analytics are enabled From Server Side",
                     "ZarnAnalytics EVENT: GameLaunch_com.zarn.transitdrive",
                     "ZarnAnalytics EVENT: VersionNo_1.0",
                     "ZarnAnalytics EVENT: DomainName_BRISKEL_DOT_COM",
                     "ZarnLogsManager: CrossPromotionServerController: icon Loading start For Package .... ",
                     "ZarnLogsManager: CrossPromoClientController: onCrossPromoIconLoaded",
                     "Scene 'SdkDemo' loaded",
                 })
            Assert.Contains(line, text);
    }

    [Fact]
    public void Offline_no_connection_is_tried_nothing_is_printed_as_an_error_the_shipped_documents_apply_and_the_game_plays()
    {
        using var dirFolder = new TestFolder("td-e2e-");
        var dir = dirFolder.Path;
        var log = Path.Combine(dir, "run.log");
        var r = GameProcess.Run(["--headless", "--publisher", "off", "--level", "1", "--autopilot", "--log", log], withDisplay: false, TimeSpan.FromSeconds(180));

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("result level=1 outcome=complete", r.Output);
        // Standard error must be completely empty and the output free of the network message, so
        // the fallback may show in the log file alone.
        Assert.Equal("", r.Error);
        Assert.DoesNotContain("No network", r.Output);
        var text = File.ReadAllText(log);
        Assert.DoesNotContain("Connection refused", text);
        // Also a substring match: it catches any loopback port that begins with 9.
        Assert.DoesNotContain("127.0.0.1:9", text);
        // The SDK still says, in the log file, why it fell back.
        foreach (var line in new[]
                 {
                     "ERROR ZarnLogsManager: AdMediationServerController: No network: playing offline",
                     "ERROR ZarnLogsManager: ZarnAnalyticsServerController: No network: playing offline",
                     "ERROR ZarnLogsManager: CrossPromotionServerController: No network: playing offline",
                     "ZarnLogsManager: ZarnAdsManager: jsonString: ",
                     "ZarnLogsManager: ZarnAdsManager: Ads are enabled From Server Side",
                     "ZarnLogsManager: ZarnAnalyticsServerController: Analytics are enabled From Server Side",
                 })
            Assert.Contains(line, text);
    }

    /// <summary>
    /// One case for each way to fail: plain http to a host that is not local, a local host with the
    /// wrong scheme, and text that is no address at all.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not a url")]
    public void A_publisher_address_that_is_not_https_or_local_is_refused(string address)
    {
        var r = GameProcess.Run(["--headless", "--publisher", address], withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Option --publisher expects", r.Error);
    }

    [SkippableFact]
    public void In_a_window_the_demo_buttons_show_every_ad_surface_and_a_rewarded_video_runs_to_its_reward()
    {
        Skip.IfNot(GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var dirFolder = new TestFolder("td-e2e-");
        var dir = dirFolder.Path;
        // The script and the checks below both take their paths from here, so the game writes each
        // picture exactly where Load later reads it. The path is absolute, so the game's working
        // folder does not matter.
        string Shot(string n) => Path.Combine(dir, n + ".png");
        var script = Path.Combine(dir, "sdk.txt");
        // The order matters: the surfaces are photographed before the interstitial opens, and that
        // is closed before the rewarded video is asked for. The six seconds let the video reach
        // its reward, which the log check below depends on.
        File.WriteAllText(script, $"""
            wait 1
            click ShowBanner1Button
            click ShowBanner2Button
            click ShowNativeRectButton
            click ShowIconsButton
            click ShowPromoBannerButton
            wait 0.5
            screenshot {Shot("surfaces")}
            click ShowInterstitialButton
            wait 0.3
            screenshot {Shot("interstitial")}
            click AdCloseButton
            click ShowRewardedButton
            wait 6
            screenshot {Shot("reward")}
            click demo_event_one
            wait 0.2
            quit
            """);
        var log = Path.Combine(dir, "run.log");
        // The demo's buttons as the design has them, without the sample's pacing of the first minute.
        using var publisher = new HostilePublisher().Unpaced();
        var r = GameProcess.Run(["--scene", "SdkDemo", "--publisher", publisher.BaseAddress, "--script", script, "--log", log], withDisplay: true);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var text = File.ReadAllText(log);
        Assert.Contains("Reward received (1): incentivized_result_complete / Zarn_rewardedReceiveReward", text);
        Assert.Contains("SdkDemo: event 'demo_event_one' logged", text);

        // The test ads are framed in yellow: banner 1 at the top centre, banner 2 at the bottom
        // centre, the medium rectangle bottom left; the interstitial's mark fills the middle.
        var surfaces = Load(Shot("surfaces"));
        // Regions are fractions of the picture, left, top, right, bottom, with the origin at the
        // top left. They must move if the layout of the ads does.
        Assert.True(YellowIn(surfaces, 0.4, 0.0, 0.6, 0.07), "no test banner at the top centre");
        Assert.True(YellowIn(surfaces, 0.4, 0.93, 0.6, 1.0), "no test banner at the bottom centre");
        Assert.True(YellowIn(surfaces, 0.0, 0.66, 0.23, 1.0), "no medium rectangle at the bottom left");
        // The icon is artwork with no frame colour to look for, so it is recognised by variety: at
        // least 41 different colours, which a flat background would not give.
        Assert.True(ColoursIn(surfaces, 0.03, 0.24, 0.15, 0.44) > 40, "no cross-promotion icon at the top left");
        Assert.True(YellowIn(Load(Shot("interstitial")), 0.3, 0.25, 0.7, 0.4), "no interstitial test mark");
    }

    /// <summary>
    /// Forces three bytes a pixel whatever the PNG holds; the index arithmetic in Scan relies on
    /// it.
    /// </summary>
    private static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    /// <summary>
    /// A pixel counts as yellow with strong red and green and little blue: (255, 200, 0) counts,
    /// white (255, 255, 255) fails on blue. It takes at least 21 such pixels, so a few stray ones
    /// do not pass for an ad.
    /// </summary>
    private static bool YellowIn(ImageResult img, double x0, double y0, double x1, double y1)
    {
        var n = 0;
        Scan(img, x0, y0, x1, y1, (r, g, b) => { if (r > 220 && g > 180 && b < 110) n++; });
        return n > 20;
    }

    private static int ColoursIn(ImageResult img, double x0, double y0, double x1, double y1)
    {
        var set = new HashSet<int>();
        // Packs the three channels into one integer, so equal colours fall together in the set:
        // (255, 200, 0) becomes 16762880. Each channel fits in 8 bits, so two different colours
        // cannot collide.
        Scan(img, x0, y0, x1, y1, (r, g, b) => set.Add(r << 16 | g << 8 | b));
        return set.Count;
    }

    /// <summary>
    /// Visits the region row by row. The fractions must lie between 0 and 1: the far edges are
    /// exclusive, so 1.0 ends at the last row or column and not past the data. In a 1280 by 720
    /// picture, 0.4 to 0.6 across is columns 512 to 767, and 0.0 to 0.07 down is rows 0 to 49.
    /// </summary>
    private static void Scan(ImageResult img, double x0, double y0, double x1, double y1, Action<int, int, int> visit)
    {
        for (var y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
        for (var x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
        {
            // Rows are stored one after another: at width 1280, the pixel x=2, y=1 starts at (1280
            // + 2) * 3 = 3846.
            var i = (y * img.Width + x) * 3;
            visit(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }
    }
}
