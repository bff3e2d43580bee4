/*
 * Checks the log gate and the lifetime of the SDK's root object. Scene builds a world with the
 * root, the logger and the ads manager on one object; the logger prints only while an ads manager
 * exists and its _ZarnLogs flag is on. The root tests then look up the class-wide instance after a
 * scene load and after its destruction.
 */
using TransitDrive.Engine.Logging;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.Tests;

[Collection(SdkStateCollection.Name)]
public sealed class SdkRootAndLogGateTests
{
    /// <summary>
    /// Stands for a caller that is no engine object, so the line must take its name from the
    /// runtime type.
    /// </summary>
    private sealed class PlainSdkObject;

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do through a using
    /// variable.
    /// </summary>
    private static (AdsWorld World, ZarnLogsManager Logger, ZarnAdsManager Ads) Scene(bool logs)
    {
        var w = new AdsWorld();
        var go = w.Runtime.CreateObject("ZarnSdk");
        go.AddComponent<ZarnAllPluginsDonotDestroy>(r => r._domianNameURL = DomainName.TAMSEL_DOT_COM);
        var logger = go.AddComponent<ZarnLogsManager>();
        var ads = go.AddComponent<ZarnAdsManager>();
        // The flag sits on the ads manager, not on the logger that obeys it.
        ads._ZarnLogs = logs;
        return (w, logger, ads);
    }

    [Fact]
    public void With_the_flag_off_nothing_prints()
    {
        var (w, logger, ads) = Scene(logs: false);
        using var _ = w;

        logger.DebugLog(ads, "hello");
        logger.DebugLogError(ads, "broken");

        Assert.Empty(w.Log.Lines);
    }

    /// <summary>
    /// Empty text still prints its prefix, and a game object is named by its type, not by its own
    /// name "ZarnSdk".
    /// </summary>
    [Theory]
    [InlineData("manager", "hello", "ZarnLogsManager: ZarnAdsManager: hello")]
    [InlineData("manager", "", "ZarnLogsManager: ZarnAdsManager: ")]
    [InlineData("object", "x", "ZarnLogsManager: GameObject: x")]
    [InlineData("plain", "y", "ZarnLogsManager: PlainSdkObject: y")]
    public void With_the_flag_on_lines_name_the_class_of_what_was_passed(string who, string text, string expected)
    {
        var (w, logger, ads) = Scene(logs: true);
        using var _ = w;
        object thisClass = who switch { "manager" => ads, "object" => ads.GameObject, _ => new PlainSdkObject() };

        logger.DebugLog(thisClass, text);
        logger.DebugLogError(thisClass, text);

        Assert.Equal([(LogLevel.Info, expected), (LogLevel.Error, expected)], w.Log.Lines);
    }

    [Fact]
    public void Without_an_ads_manager_nothing_prints()
    {
        using var w = new AdsWorld();
        // With no ads manager there is no flag to read, and that must count as off instead of
        // failing.
        var logger = w.Runtime.CreateObject("Logger").AddComponent<ZarnLogsManager>();

        logger.DebugLog(logger, "dropped");

        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void The_root_and_its_domain_outlive_scene_loads_and_are_found_once()
    {
        var (w, logger, _) = Scene(logs: false);
        using var __ = w;
        var root = ZarnAllPluginsDonotDestroy.instance;
        Assert.Same(root, ZarnAllPluginsDonotDestroy.instance);
        w.Runtime.Scenes.Register("Menu", rt => rt.CreateObject("MenuThing"));

        // The steps after Load give the scene change time to happen before the root is looked up
        // again.
        w.Runtime.Scenes.Load("Menu");
        w.T.Step(2);

        Assert.NotNull(root);
        Assert.True(root!.IsAlive);
        Assert.Same(root, ZarnAllPluginsDonotDestroy.instance);
        Assert.Equal(DomainName.TAMSEL_DOT_COM, root._domianNameURL);
        Assert.Same(logger, ZarnLogsManager.instance);
        Assert.True(logger.IsAlive);
    }

    [Fact]
    public void A_destroyed_root_counts_as_absent()
    {
        var (w, _, _) = Scene(logs: false);
        using var _ = w;
        var root = ZarnAllPluginsDonotDestroy.instance!;

        w.Runtime.Destroy(root.GameObject);

        // No frame is stepped after Destroy, so the root must count as gone from the moment of the
        // call.
        Assert.Null(ZarnAllPluginsDonotDestroy.instance);
    }
}
