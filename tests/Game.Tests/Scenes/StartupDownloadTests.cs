using Microsoft.Extensions.Time.Testing;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Scenes;

/// <summary>The default start (splash, then the menu) against a publisher that accepts connections and never answers.</summary>
[Collection(GameStateCollection.Name)]
public sealed class StartupDownloadTests
{
    [Fact]
    public void The_splash_is_drawn_first_and_both_documents_give_up_after_one_time_out_together()
    {
        // Accepts every connection and never says a word.
        using var server = new LoopbackServer();
        var clock = new FakeTimeProvider();
        var start = clock.GetUtcNow();
        using var t = new TestRuntime(new RuntimeOptions { AppIdentifier = "com.zarn.transitdrive", NetworkTime = clock });
        try
        {
            ZarnDomains.Set(FirstScene.Domain, server.BaseAddress);
            var rt = t.Runtime;
            rt.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
            FirstScene.Register(rt, () => MainMenuScene.Name);

            // What a window would show at each of its pictures: a drawn frame, or a redraw while blocked.
            var events = new List<string>();
            string Picture() => rt.Objects.Any(o => o.Name == FirstScene.SplashCanvasName && o.ActiveInHierarchy) ? "splash" : "nothing";
            Image? Fill() => rt.Objects.FirstOrDefault(o => o.Name == "SplashBarFill")?.GetComponent<Image>();
            Text? Status() => rt.Objects.FirstOrDefault(o => o.Name == "SplashStatus")?.GetComponent<Text>();
            rt.FrameEnded += () => events.Add("frame " + Picture());
            var fills = new List<float>();
            rt.Application.WhileBlocked = () =>
            {
                events.Add($"wait {Picture()} {Status()?.Content}");
                fills.Add(Fill()!.FillAmount);
                // A second of the network clock between redraws, so no test waits out a real time-out.
                clock.Advance(TimeSpan.FromSeconds(1));
            };

            rt.Scenes.LoadImmediately(FirstScene.Name);
            t.Step(4);

            Assert.StartsWith("frame splash", events[0]);
            var firstWait = events.FindIndex(e => e.StartsWith("wait", StringComparison.Ordinal));
            Assert.True(firstWait > 0, string.Join(" | ", events));
            Assert.All(events.Where(e => e.StartsWith("wait", StringComparison.Ordinal)), e => Assert.Equal("wait splash " + SplashProgress.ConnectingText, e));

            // Both requests left together: ten seconds of waiting in all, not ten for each.
            var waited = clock.GetUtcNow() - start;
            Assert.InRange(waited.TotalSeconds, 10, 11);
            Assert.Equal(
            [
                "AdMediationServerController: Request timed out after 10 s",
                "ZarnAnalyticsServerController: Request timed out after 10 s",
            ], t.Log.Messages.Where(m => m.Contains("timed out", StringComparison.Ordinal)).Select(m => m.Replace("ZarnLogsManager: ", "")));

            // Each manager still applied a document (the shipped copy) before its start returned.
            Assert.True(rt.FindObjectOfType<ZarnAdsManager>()!._AllEnabled);
            Assert.True(rt.FindObjectOfType<ZarnAnalyticsManager>()!._AnalyticsEnabled);

            // The bar moved while the window waited, within its first half, and the hold has it now.
            Assert.True(fills[^1] > fills[0], string.Join(", ", fills));
            Assert.InRange(fills[^1], 0.4f, SplashProgress.DownloadShare);
            Assert.Equal(SplashProgress.LoadingText, Status()!.Content);
            Assert.InRange(Fill()!.FillAmount, SplashProgress.DownloadShare, 1f);
        }
        finally
        {
            ZarnDomains.Reset();
        }
    }

    [Fact]
    public void A_quit_while_the_splash_waits_gives_both_documents_up_at_once()
    {
        // Accepts every connection and never says a word.
        using var server = new LoopbackServer();
        var clock = new FakeTimeProvider();
        var start = clock.GetUtcNow();
        using var t = new TestRuntime(new RuntimeOptions { AppIdentifier = "com.zarn.transitdrive", NetworkTime = clock });
        try
        {
            ZarnDomains.Set(FirstScene.Domain, server.BaseAddress);
            var rt = t.Runtime;
            rt.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
            FirstScene.Register(rt, () => MainMenuScene.Name);
            var waits = 0;
            rt.Application.WhileBlocked = () =>
            {
                waits++;
                clock.Advance(TimeSpan.FromSeconds(1));
                // The window closed a second into the wait.
                rt.Application.Quit();
            };

            rt.Scenes.LoadImmediately(FirstScene.Name);
            t.Step(4);

            // One redraw and the quit: neither document waits out its ten seconds.
            Assert.Equal(1, waits);
            Assert.Equal(TimeSpan.FromSeconds(1), clock.GetUtcNow() - start);
            Assert.DoesNotContain(t.Log.Messages, m => m.Contains("timed out", StringComparison.Ordinal));
            Assert.Equal(
            [
                "AdMediationServerController: Aborted",
                "ZarnAnalyticsServerController: Aborted",
            ], t.Log.Messages.Where(m => m.EndsWith(": Aborted", StringComparison.Ordinal)).Select(m => m.Replace("ZarnLogsManager: ", "")));
        }
        finally
        {
            ZarnDomains.Reset();
        }
    }
}
