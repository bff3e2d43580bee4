/*
 * Answers the single bridge call showAlertBox by unwrapping the runtime from its context argument
 * and opening the alert box on it.
 */
namespace TransitDrive.Sdk.Platform.NativeBridge;

/// <summary>The native pop-up plug-in: "showAlertBox"(context, message) opens a modal message box.</summary>
public sealed class NativePopupPeer : IJavaPeer
{
    public bool TryCall(string method, object?[] args, out object? result)
    {
        result = null;
        if (method != "showAlertBox" || args.Length != 2) return false;
        if (args[0] is not JavaObject { Peer: ApplicationContextPeer context })
            throw new JavaBridgeException("java.lang.IllegalArgumentException: showAlertBox needs an application context");
        // A message that is null or not a string shows as empty text.
        NativeAlertBox.Show(context.Runtime, args[1] as string ?? "");
        return true;
    }
}
