using TransitDrive.Sdk.Platform.NativeBridge;

namespace TransitDrive.Sdk.Platform.ZarnNativePopup;

/// <summary>A native alert box with a message.</summary>
public static class ZarnNativeAlert
{
    /// <exception cref="JavaBridgeException">The platform lacks the plug-in class or its method.</exception>
    #pragma warning disable IDE1006 // the design's names
    public static void showAlertBox(string msg) => ZarnNativeAlertAndroid.showAlertBox(msg);
    #pragma warning restore IDE1006
}
