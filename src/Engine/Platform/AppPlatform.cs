using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Platform;

/// <summary>Whether the game may reach a network at all.</summary>
public enum NetworkReachability
{
    /// <summary>Offline: requests fail at once without a socket.</summary>
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>What the game knows about the application and the machine it runs on.</summary>
public sealed class AppPlatform(string identifier, string version, UrlOpener urlOpener, Log log)
{
    public string Identifier { get; } = identifier;

    public string Version { get; } = version;

    public string PlatformName { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, on the first <see cref="Quit"/>; the host ends the frame loop.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>Desktop builds have no motor; counted so tests and the log can see the game asked.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>
    /// Whether the game asks for full screen; a desktop host follows it every frame, a headless
    /// one has nothing to switch.
    /// </summary>
    public bool FullScreen { get; set; }

    /// <summary>
    /// Set by a host with a window: run while the main thread blocks (a start-up download), so
    /// the window keeps handling its events and showing its picture. It runs no game frame.
    /// </summary>
    public Action? WhileBlocked { get; set; }

    /// <summary>
    /// NotReachable when the player chose to play offline: downloads fail at once as "no network"
    /// and no connection is tried. Set before the SDK starts.
    /// </summary>
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool OpenURL(string url) => urlOpener.Open(url);

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    public void Vibrate()
    {
        VibrationCount++;
        log.Info("Vibrate");
    }
}
