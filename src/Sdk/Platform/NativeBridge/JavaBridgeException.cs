namespace TransitDrive.Sdk.Platform.NativeBridge;

/// <summary>A bridge failure: a class, field or method that the platform does not have.</summary>
public sealed class JavaBridgeException(string message) : Exception(message);
