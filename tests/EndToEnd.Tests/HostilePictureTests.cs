using System.Text.RegularExpressions;
using TransitDrive.PublisherServer;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

public class HostilePictureTests
{
    [Fact]
    public void Hostile_catalogue_pictures_leave_level_1_to_the_autopilot_and_the_log_intact()
    {
        var root = HostilePictures.CopySampleContent();
        // The first two games of the group, so their pictures are decoded early in the run.
        var hostile = new Dictionary<string, byte[]>
        {
            ["Icons/com.zarn.citybussimulator.png"] = HostilePictures.HugePng(),
            ["Interstitials/com.zarn.citybussimulator.jpg"] = HostilePictures.HangingJpeg(),
            ["Banner/com.zarn.citybussimulator.jpg"] = HostilePictures.HangingJpeg(),
            ["Icons/com.zarn.cargotruckhill.png"] = HostilePictures.HangingJpeg(),
            ["Banner/com.zarn.cargotruckhill.jpg"] = HostilePictures.HugePng(),
        };
        foreach (var (path, bytes) in hostile) File.WriteAllBytes(Path.Combine(root, "CrossPromotion", path), bytes);
        using var server = PublisherServerHost.Start(new PublisherServerOptions { ContentRoot = root, Log = _ => { } });
        var log = Path.Combine(root, "run.log");

        // Paced at wall-clock speed, so every picture arrives during the level, as for a player.
        var r = GameProcess.Run(["--realtime", "--level", "1", "--autopilot", "--publisher", server.BaseAddress.ToString(), "--log", log],
            withDisplay: false, TimeSpan.FromSeconds(180));

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var result = Assert.Single(r.Output.Split('\n'), l => l.StartsWith("result ", StringComparison.Ordinal));
        Assert.Matches(@"^result level=1 outcome=complete limit=\d+ remaining=\d+ coins=\d+ unlocked=\d+\r?$", result);

        var text = File.ReadAllText(log);
        foreach (var path in hostile.Keys)
            Assert.Single(Regex.Matches(text, Regex.Escape($"ERROR Could not decode image '{path}': ")));
        // The good pictures still arrive: each form's list is handed over.
        Assert.Contains("CrossPromoClientController: onCrossPromoIconLoaded", text);
        Assert.Contains("CrossPromoBanner: onCrossPromoBannerLoaded", text);
        Assert.Contains("CrossPromoInterstitial: CrossPromotionServerController__onInterstitialLoaded()", text);
        // Written to the end: the last line is the one the program writes as it stops.
        Assert.Matches(@"INFO  Transit Drive stopped after \d+ frames\r?\n$", text);
        Assert.DoesNotContain("Exception", text);
    }
}
