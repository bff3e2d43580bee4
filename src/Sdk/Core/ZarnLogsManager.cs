using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Sdk.Core;

/// <summary>The SDK's log gate: lines print only while the ads manager's log flag is on.</summary>
public sealed class ZarnLogsManager : Behaviour
{
    private static ZarnLogsManager? _instance;

    #pragma warning disable IDE1006 // the design's names
    public static ZarnLogsManager? instance => SdkSingleton.Lookup(ref _instance, keep: true);
    #pragma warning restore IDE1006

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
