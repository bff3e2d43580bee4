namespace TransitDrive.Sdk.Platform.NativeBridge;

/// <summary>The platform side of an object reached through the bridge: answers calls by method name.</summary>
public interface IJavaPeer
{
    /// <returns>False when the object has no such method.</returns>
    bool TryCall(string method, object?[] args, out object? result);
}
