using TransitDrive.Engine.Core;

namespace TransitDrive.Sdk.Platform.NativeBridge;

/// <summary>The application context: the runtime the native dialogs are drawn in.</summary>
public sealed class ApplicationContextPeer(GameRuntime runtime) : IJavaPeer
{
    public GameRuntime Runtime { get; } = runtime;

    public bool TryCall(string method, object?[] args, out object? result)
    {
        result = null;
        return false;
    }
}
