using Raylib_cs;
using TransitDrive.Engine.Diagnostics;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// The native window, opened before the host that will run in it. Creating a window takes a
/// software renderer well over a tenth of a second and needs nothing of the game, so a program
/// can open it on the main thread while another thread makes the game's world, then hand it to
/// <see cref="DesktopHost"/>. Main thread only; the font atlases render on the pool meanwhile.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private UiFont.PreparedAtlas? _regular;
    private UiFont.PreparedAtlas? _bold;
    private bool _adopted;

    private DesktopWindow(DesktopOptions options) => Options = options;

    public DesktopOptions Options { get; }

    public bool IsOpen { get; private set; }

    /// <summary>Why the window did not open, as one log line; empty when it did.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>Opens a window as <paramref name="options"/> say; check <see cref="IsOpen"/> afterwards.</summary>
    public static DesktopWindow Open(DesktopOptions options)
    {
        var window = new DesktopWindow(options);
        if (!DisplayProbe.CanOpenWindow(out var why, out var displayHold))
        {
            window.Problem = $"Could not open a window: {why}";
            return window;
        }
        using var hold = displayHold;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The atlases render on the thread pool while the window is created.
        var regular = UiFont.Prepare(options.RegularFontPath);
        var bold = UiFont.Prepare(options.BoldFontPath);
        JitWarmUp.Start(FirstFrameTypes);
        PointerEvents.Prepare();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.MsaaSamples >= 2) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        StartupTrace.Mark("window-begin");
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        StartupTrace.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            regular.Discard();
            bold.Discard();
            window.Problem = "Could not open a window (is a display available?)";
            return window;
        }
        window.IsOpen = true;
        window._regular = regular;
        window._bold = bold;
        return window;
    }

    /// <summary>What the first drawn frame runs: the UI and 3D drawing and the UI's layout.</summary>
    private static readonly Type[] FirstFrameTypes =
    [
        typeof(UiRenderer), typeof(TextLayout), typeof(FillGeometry), typeof(TextureCache), typeof(MipChain), typeof(UiFont),
        typeof(Renderer3D), typeof(SceneViewTargets), typeof(DesktopInput), typeof(DesktopHost),
        typeof(UI.UiSystem), typeof(UI.RectTransform),
    ];

    /// <summary>Hands the window and its atlases to the host, which closes them from then on.</summary>
    internal (UiFont.PreparedAtlas Regular, UiFont.PreparedAtlas Bold) Adopt()
    {
        if (!IsOpen || _adopted) throw new InvalidOperationException("The window is not open or already has a host");
        _adopted = true;
        return (_regular!, _bold!);
    }

    /// <summary>Closes a window no host took.</summary>
    public void Dispose()
    {
        if (!IsOpen || _adopted) return;
        IsOpen = false;
        _regular?.Discard();
        _bold?.Discard();
        Raylib.CloseWindow();
    }
}
