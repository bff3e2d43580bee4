using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Sdk.Core;

/// <summary>The SDK's root object: lives from the first scene on and holds the publisher-domain choice.</summary>
public sealed class ZarnAllPluginsDonotDestroy : Behaviour
{
    private static ZarnAllPluginsDonotDestroy? _instance;

    /// <summary>Which publisher's servers the SDK talks to; set where the first scene is built.</summary>
    public DomainName _domianNameURL;

    /// <summary>The live root, found in the loaded scenes on first use.</summary>
    public static ZarnAllPluginsDonotDestroy? instance => SdkSingleton.Lookup(ref _instance, keep: true);

    protected override void Start() => Runtime.DontDestroyOnLoad(GameObject);
}

/// <summary>The SDK's log gate: lines print only while the ads manager's log flag is on.</summary>
public sealed class ZarnLogsManager : Behaviour
{
    private static ZarnLogsManager? _instance;

    public static ZarnLogsManager? instance => SdkSingleton.Lookup(ref _instance, keep: true);

    /// <summary>An information line "ZarnLogsManager: " + the class of <paramref name="thisClass"/> + ": " + the text.</summary>
    public void DebugLog(object thisClass, string logstring)
    {
        var line = Line(thisClass, logstring);
        if (line is not null) Runtime.Log.Info(line);
    }

    public void DebugLogError(object thisClass, string logsstring)
    {
        var line = Line(thisClass, logsstring);
        if (line is not null) Runtime.Log.Error(line);
    }

    private static string? Line(object thisClass, string text)
    {
        var ads = ZarnAdsManager.Instance;
        if (ads is null || !ads._ZarnLogs) return null;
        return "ZarnLogsManager: " + thisClass.GetType().Name + ": " + text;
    }
}

/// <summary>The lookup every SDK singleton shares: the cached live object, else a search of the loaded scenes.</summary>
internal static class SdkSingleton
{
    public static T? Lookup<T>(ref T? cache, bool keep) where T : Behaviour
    {
        if (cache is { IsAlive: true }) return cache;
        cache = GameRuntime.Current?.FindObjectOfType<T>();
        if (cache is not null && keep) cache.Runtime.DontDestroyOnLoad(cache.GameObject);
        return cache;
    }
}
