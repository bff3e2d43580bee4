using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Platform;

/// <summary>What the game knows about the application and the machine it runs on.</summary>
public sealed class AppPlatform(string identifier, string version, UrlOpener urlOpener, Log log)
{
    public string Identifier { get; } = identifier;

    public string Version { get; } = version;

    public string PlatformName { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    private readonly CancellationTokenSource _quitting = new();
    private int _quit;

    public bool QuitRequested => Volatile.Read(ref _quit) != 0;

    /// <summary>
    /// Cancelled by the first <see cref="Quit"/>, from whichever thread asked: a wait that blocks
    /// the main thread (a start-up download) gives up on it rather than hold the quit back.
    /// </summary>
    public CancellationToken Quitting => _quitting.Token;

    /// <summary>Raised once, on the first <see cref="Quit"/>, on the thread that asked; the host ends the frame loop.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>Desktop builds have no motor; counted so tests and the log can see the game asked.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>
    /// Whether the game asks for full screen; a desktop host follows it every frame, a headless
    /// one has nothing to switch.
    /// </summary>
    public bool FullScreen { get; set; }

    /// <summary>The window's size, frame cap, vsync and the 3D picture's scale and reach, which a desktop host follows.</summary>
    public DisplayChoices Display { get; } = new();

    /// <summary>
    /// Set by a host with a window: run while the main thread blocks (a start-up download), so
    /// the window keeps handling its events and showing its picture. It runs no game frame.
    /// </summary>
    public Action? WhileBlocked { get; set; }

    /// <summary>
    /// Set by a host with a window: draws the scene as it stands, in the middle of a frame about to
    /// take long (a level built behind its loading picture), so that picture is on screen
    /// meanwhile. It runs no game frame; without a window there is nothing to show.
    /// </summary>
    public Action? ShowNow { get; set; }

    /// <summary>
    /// Whether the game's window has the keyboard focus; a desktop host sets it each frame, and
    /// without a window it stays true.
    /// </summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>
    /// NotReachable when the player chose to play offline: downloads fail at once as "no network"
    /// and no connection is tried. Set before the SDK starts.
    /// </summary>
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Opens a page in the player's browser; false (and <see cref="UrlOpenFailed"/>) when it could not.</summary>
    public bool OpenURL(string url)
    {
        if (urlOpener.Open(url)) return true;
        log.Raise(UrlOpenFailed, h => h(url), static h => $"Exception in a failed-open handler ({h.Method.Name})");
        return false;
    }

    /// <summary>An address could not be opened, with the address asked for: the game tells the player on screen.</summary>
    public event Action<string>? UrlOpenFailed;

    /// <summary>Asks for the end of the game; any thread may ask (a signal's does), any number of times.</summary>
    public void Quit()
    {
        if (Interlocked.Exchange(ref _quit, 1) != 0) return;
        _quitting.Cancel();
        QuitRequestedEvent?.Invoke();
    }

    public void Vibrate()
    {
        VibrationCount++;
        log.Info("Vibrate");
    }
}
