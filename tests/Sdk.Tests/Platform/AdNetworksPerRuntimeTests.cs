/*
 * Checks that ad network settings made for one runtime don't reach ads loaded in another. Both
 * tests keep two runtimes alive at once, give them different simulation settings and compare what
 * LoadOne reports for each. The settings have to be in place before LoadOne runs, because it loads
 * the ad and reads the outcome in one go.
 */
using TransitDrive.Sdk.Platform;
using TransitDrive.Sdk.Platform.AdMob;
using TransitDrive.Tests.Support;

namespace TransitDrive.Sdk.Tests;

/// <summary>Each runtime's placeholder networks answer to its own settings, never to another runtime's.</summary>
public sealed class AdNetworksPerRuntimeTests
{
    /// <summary>
    /// Steps 30 frames after the request, so that the load or its failure event has arrived before
    /// both are read.
    /// </summary>
    private static (bool Loaded, int Failures) LoadOne(TestRuntime t)
    {
        var ad = new PlaceholderAdMobClient(t.Runtime).CreateInterstitialAd("unit/1");
        var failures = 0;
        ad.OnAdFailedToLoad += (_, _) => failures++;
        ad.LoadAd(new AdRequest.Builder().Build());
        t.Step(30);
        return (ad.IsLoaded(), failures);
    }

    [Fact]
    public void Settings_made_for_one_runtime_leave_another_runtimes_ads_alone()
    {
        using var starved = new TestRuntime();
        using var plain = new TestRuntime();
        var sim = AdNetworkSimulation.Reset(starved.Runtime, seed: 1);
        sim.FillRate = 0;
        sim.LoadDelay = TimeSpan.Zero;
        AdNetworkSimulation.For(plain.Runtime).LoadDelay = TimeSpan.Zero;

        Assert.Equal((false, 1), LoadOne(starved));
        Assert.Equal((true, 0), LoadOne(plain));
        // A load that gets no fill is still recorded as a request.
        Assert.Equal(["unit/1"], sim.Requests.Select(r => r.Unit));
        Assert.Equal([true], AdNetworkSimulation.For(plain.Runtime).Requests.Select(r => r.Filled));
    }

    [Fact]
    public void Failures_asked_for_in_one_runtime_stay_in_it()
    {
        using var failing = new TestRuntime();
        using var plain = new TestRuntime();
        AdNetworkSimulation.For(failing.Runtime).LoadDelay = TimeSpan.Zero;
        AdNetworkSimulation.For(plain.Runtime).LoadDelay = TimeSpan.Zero;
        // The plain runtime loads first and must not use up a failure; the failing one then fails
        // twice and fills on its third load.
        AdNetworkSimulation.For(failing.Runtime).FailNext(2);

        Assert.Equal((true, 0), LoadOne(plain));
        Assert.Equal((false, 1), LoadOne(failing));
        Assert.Equal((false, 1), LoadOne(failing));
        Assert.Equal((true, 0), LoadOne(failing));
    }
}
