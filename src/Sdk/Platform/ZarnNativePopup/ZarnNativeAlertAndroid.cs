using TransitDrive.Sdk.Platform.NativeBridge;

namespace TransitDrive.Sdk.Platform.ZarnNativePopup;

/// <summary>Shows the alert through the application's native pop-up plug-in.</summary>
public static class ZarnNativeAlertAndroid
{
    /// <summary>The plug-in object made by the last call.</summary>
    public static JavaObject? Plugin;

    /// <exception cref="JavaBridgeException">The platform lacks a class, field or method on the way.</exception>
    #pragma warning disable IDE1006 // the design's names
    public static void showAlertBox(string msg)
    #pragma warning restore IDE1006
    {
        using var player = new JavaClass(JavaBridge.PlayerClass);
        using var activity = player.GetStatic<JavaObject>("currentActivity")
                             ?? throw new JavaBridgeException("No current activity");
        using var context = activity.Call<JavaObject>("getApplicationContext")
                            ?? throw new JavaBridgeException("No application context");
        Plugin = new JavaObject(JavaBridge.NativePopupClass);
        Plugin.Call("showAlertBox", context, msg);
    }
}
