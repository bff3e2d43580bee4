using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Diagnostics;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Input;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Runs a <see cref="GameRuntime"/> in a native window: real-time frames, keyboard, mouse, touch
/// and gamepad input, the 3D and UI renderers, and sound when a device exists.
/// </summary>
public sealed class DesktopHost : IHost
{
    private readonly DesktopOptions _options;
    private readonly DesktopInput _input = new();
    private EvdevRumble? _rumble;
    private TextureCache? _sceneTextures;
    private TextureCache? _uiTextures;
    private Renderer3D? _renderer;
    private UiRenderer? _ui;
    private SceneViewTargets? _sceneViews;

    /// <summary>The pictures of the UI's scene views, once the window is open.</summary>
    public SceneViewTargets? SceneViews => _sceneViews;
    private readonly ScaledSceneTarget _scaledScene = new();
    private Action? _drawScene;
    private readonly ScenePicture _scenePicture = new();
    private UiFont? _regular;
    private UiFont? _bold;
    private RaylibAudioBackend? _audio;
    private bool _open;
    private bool _disposed;

    private DesktopWindow? _window;

    public DesktopHost(GameRuntime runtime, DesktopOptions? options = null)
    {
        Runtime = runtime;
        _options = options ?? new DesktopOptions();
    }

    /// <summary>A host for a window opened ahead (<see cref="DesktopWindow.Open"/>), with that window's options.</summary>
    public DesktopHost(GameRuntime runtime, DesktopWindow window) : this(runtime, window.Options) => _window = window;

    public GameRuntime Runtime { get; }
    public bool IsOpen => _open;

    /// <summary>The 3D renderer while the window is open and once a scene has had a camera, for its figures (draw calls, merged meshes).</summary>
    public Renderer3D? Renderer => _renderer;

    /// <summary>Whether sound goes to a real device (false: the runtime keeps its silent backend); known from the second frame on.</summary>
    public bool HasAudio => _audio is not null;

    /// <summary>The texture the 3D scene was last drawn into below full render scale; zero at full scale.</summary>
    public (int Width, int Height) SceneTargetSize => _scaledScene.Size;

    /// <summary>Render size in pixels, which is what the UI lays out against.</summary>
    public Vector2 RenderSize { get; private set; }

    public const string FirstFrameLine = "Window: first frame drawn";

    public bool ShouldClose => !_open || Runtime.Application.QuitRequested;

    public const string CloseLine = "Window: closed; quitting";

    /// <summary>
    /// Raylib keeps a close request only until its next event poll, and a blocked frame polls many
    /// times: each poll's request is turned into the game's quit at once, which also ends the wait.
    /// </summary>
    private void TakeCloseRequest()
    {
        if (!Raylib.WindowShouldClose() || Runtime.Application.QuitRequested) return;
        Runtime.Log.Info(CloseLine);
        Runtime.Application.Quit();
    }

    /// <summary>Opens the window (or takes the one given), renderers and audio; check <see cref="IsOpen"/> afterwards.</summary>
    public void Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_open) return;
        var window = _window ?? DesktopWindow.Open(_options);
        _window = null;
        if (!window.IsOpen)
        {
            Runtime.Log.Error(window.Problem);
            return;
        }
        var (regular, bold) = window.Adopt();
        _open = true;
        FollowRefreshRate();
        if (!PointerEvents.Install(out var why)) Runtime.Log.Info($"Window: clicks shorter than a frame may be missed ({why})");
        // Escape belongs to the game (pause, back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen) Runtime.Application.FullScreen = true;
        FollowFullScreen();
        if (EvdevRumble.Supported)
        {
            _rumble = new EvdevRumble(Runtime.Log, () => Raylib.IsGamepadAvailable(0) ? Raylib.GetGamepadName_(0) : null);
            Runtime.Input.Rumble = _rumble;
        }

        _sceneTextures = new TextureCache(repeat: true);
        _uiTextures = new TextureCache(repeat: false);
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
        _regular = regular.Upload();
        if (_regular is null) Runtime.Log.Info($"Font '{_options.RegularFontPath}' not found; using the built-in font");
        _bold = bold.Upload();
        if (_regular is null)
        {
            _bold?.Dispose();
            _bold = null;
        }
        _ui = new UiRenderer(_uiTextures, _regular ?? UiFont.BuiltIn(), _bold, _options.BoldFontFromSize);
        _sceneViews = new SceneViewTargets();
        _ui.SceneViews = _sceneViews;

        StartupTrace.Mark("fonts");
        // The device opens as the second frame begins (the first plays nothing): it costs a few
        // milliseconds here and far more with a desktop's sound server.
        _audioPending = _options.Audio;
        StartupTrace.Mark("host-open");
        UpdateRenderSize();
        Runtime.Application.WhileBlocked = KeepAnswering;
        Runtime.Application.ShowNow = ShowNow;
        XErrorGuard.Install(WindowLost, ConnectionLost);
        XErrorGuard.Watch();
    }

    /// <summary>
    /// Run when the connection to the display is lost (the window manager killed it), from
    /// inside Xlib, which cannot be returned to: it ends the process itself, after whatever of
    /// the program's shutdown does without a window. By then the host has logged the loss, asked
    /// for the quit and sent the quit hooks (with the last save). Without it Xlib exits with 1.
    /// </summary>
    public Action? DisplayLost { get; set; }

    /// <summary>The window went away under the game (destroyed by another client): ends the game as a close does.</summary>
    private void WindowLost(string what)
    {
        if (Runtime.Application.QuitRequested) return;
        Runtime.Log.Error($"Window: lost ({what}); quitting");
        // Nothing more is drawn to it, and it is not closed: the GL driver's teardown of a window
        // another client destroyed can corrupt the process's memory. The quit still runs its hooks
        // and the last save; the process's exit takes the window with it.
        _open = false;
        Runtime.Application.Quit();
    }

    private void ConnectionLost(string what)
    {
        Runtime.Log.Error($"Window: lost ({what}); quitting");
        // Nothing may reach Xlib from here on.
        _open = false;
        XErrorGuard.Closed();
        Runtime.Application.Quit();
        Runtime.Quit();
        DisplayLost?.Invoke();
    }

    private int _blockedInFrame = -1;
    private bool _firstDrawn;

    /// <summary>
    /// While a frame blocks (the SDK's start-up downloads), draws the scene as it stands, which
    /// also handles the window's events, so the system never takes the game for hung. Runs no
    /// game frame: nothing updates, no input reaches the game.
    /// </summary>
    private void KeepAnswering()
    {
        if (!_open) return;
        if (_blockedInFrame != Runtime.Time.FrameCount)
        {
            _blockedInFrame = Runtime.Time.FrameCount;
            Runtime.Log.Info($"Window: frame {_blockedInFrame} waits; the window keeps answering meanwhile");
        }
        // The caller's wait paces these pictures.
        Draw(null, paced: false);
        _input.DropPresses();
        // The game stood still while blocked: its next frame counts from this picture, not the whole wait.
        if (!double.IsNaN(_lastFrameAt)) _lastFrameAt = Runtime.Time.RealClock.Now;
    }

    /// <summary>The picture as the scene stands, mid-frame; what the player presses meanwhile is the next frame's.</summary>
    private void ShowNow()
    {
        if (!_open) return;
        Draw(null, paced: false);
    }

    private bool _audioPending;
    private int _framesRun;

    private void OpenAudio()
    {
        _audioPending = false;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Runtime.Log.Info("No audio device; sound stays silent");
            return;
        }
        _audio = new RaylibAudioBackend();
        Runtime.Audio.UseBackend(_audio);
    }

    /// <summary>Switches between a window and borderless full screen, which works on every desktop.</summary>
    public void ToggleFullscreen() => Runtime.Application.FullScreen = !Runtime.Application.FullScreen;

    private bool _fullScreen;

    /// <summary>Switches the window to what the game asks for, once per change.</summary>
    private void FollowFullScreen()
    {
        if (!_open || Runtime.Application.FullScreen == _fullScreen) return;
        _fullScreen = Runtime.Application.FullScreen;
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// The frame cap: the display's refresh rate, or 60 where it reports none believable. Vsync
    /// alone is not enough: software renderers, virtual machines and some compositors ignore it,
    /// and an uncapped idle menu then draws as fast as the processor allows.
    /// </summary>
    public static int FrameCapFor(int refreshRate) => refreshRate is >= MinRefreshRate and <= MaxRefreshRate ? refreshRate : DefaultFrameCap;

    public const int DefaultFrameCap = 60;
    private const int MinRefreshRate = 24;
    private const int MaxRefreshRate = 1000;

    /// <summary>The frames a second the window is held to; 0 for none.</summary>
    public int FrameCap { get; private set; }

    // The window may move to a display of another rate; asking costs a round trip to the X server.
    private const int RefreshCheckFrames = 120;

    private void FollowRefreshRate()
    {
        var cap = Runtime.Application.Display.FrameCap is { } asked ? Math.Max(0, asked)
            : _options.TargetFps ?? FrameCapFor(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        if (cap == FrameCap) return;
        FrameCap = cap;
        // 0 lifts the cap.
        Raylib.SetTargetFPS(Math.Max(0, cap));
    }

    public void PollInput()
    {
        if (!_open) return;
        _input.TakeKeyPresses();
        if (_input.Struck(KeyboardKey.F11)) ToggleFullscreen();
        FollowFullScreen();
        FollowDisplayChoices();
        var capAsked = Runtime.Application.Display.FrameCap;
        if (capAsked != _capAsked || (capAsked is null && _options.TargetFps is null && _framesRun % RefreshCheckFrames == 0))
        {
            _capAsked = capAsked;
            FollowRefreshRate();
        }
        UpdateRenderSize();
        // Away from the window the game is silent; the game decides whether it also pauses. A
        // window never given the focus (a display without a window manager) counts as having it.
        var focused = Raylib.IsWindowFocused();
        _focusSeen |= focused;
        Runtime.Application.HasFocus = focused || !_focusSeen;
        Runtime.Audio.Muted = !Runtime.Application.HasFocus;
        _input.Poll(Runtime.Input, PixelScale());
    }

    private int? _capAsked;
    private bool? _vsyncAsked;
    private (int Width, int Height)? _sizeAsked;

    /// <summary>The window's size and vsync as the game asks, once per change; a size waits while in full screen.</summary>
    private void FollowDisplayChoices()
    {
        var display = Runtime.Application.Display;
        if (display.VSync is { } vsync && vsync != _vsyncAsked)
        {
            _vsyncAsked = vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (display.WindowSize is { } size && size != _sizeAsked && !_fullScreen)
        {
            _sizeAsked = size;
            Raylib.SetWindowSize(Math.Max(1, size.Width), Math.Max(1, size.Height));
            Runtime.Log.Info($"Window: size {size.Width}x{size.Height}");
        }
    }

    private double _lastFrameAt = double.NaN;
    private bool _focusSeen;

    /// <summary>
    /// One frame: input, the runtime's frame, drawing (unless not wanted). The frame lasts the
    /// runtime's real time since the last one, the clock real-time waits and the script read,
    /// unless a length is given; the first lasts nothing.
    /// </summary>
    public void RunFrame(float? fixedDelta = null, bool draw = true)
    {
        if (!_open) return;
        if (!_firstDrawn) StartupTrace.Mark("frame-begin");
        var began = FrameTrace.On ? Stopwatch.GetTimestamp() : 0;
        _handOverAt = 0;
        if (_audioPending && _framesRun > 0) OpenAudio();
        _framesRun++;
        PollInput();
        var now = Runtime.Time.RealClock.Now;
        var measured = double.IsNaN(_lastFrameAt) ? 0f : (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        Runtime.RunFrame(fixedDelta ?? measured);
        if (!_firstDrawn) StartupTrace.Mark("frame-run");
        if (draw) Draw();
        if (FrameTrace.On)
        {
            var workEnd = _handOverAt != 0 ? _handOverAt : Stopwatch.GetTimestamp();
            FrameTrace.Frame(Runtime.Scenes.ActiveSceneName, _loadedInFrame, (long)Stopwatch.GetElapsedTime(began, workEnd).TotalMicroseconds);
            _loadedInFrame = false;
        }
    }

    private bool _loadedInFrame;

    // When this frame's picture went to the display (0: none yet), for the frame trace.
    private long _handOverAt;

    void IHost.Frame() => RunFrame();

    bool IHost.Screenshot(string path) => SaveScreenshot(path);

    public void Draw() => Draw(null);

    /// <summary>
    /// Writes the current frame as a PNG. The back buffer is gone once a frame is shown, so this
    /// draws the same state again and reads it before presenting.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!_open)
        {
            Runtime.Log.Error($"Screenshot '{path}' failed: no window");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Error($"Screenshot '{path}' failed: {ex.Message}");
            return false;
        }
        var ok = Draw(path);
        if (ok) Runtime.Log.Info($"Screenshot saved to '{path}'");
        else Runtime.Log.Error($"Screenshot '{path}' could not be written");
        return ok;
    }

    /// <summary>
    /// The 3D renderer comes with the first camera: compiling its shaders costs a software
    /// renderer tens of milliseconds, which a first picture of flat UI (the splash) need not wait for.
    /// </summary>
    private void MakeRendererOnceNeeded()
    {
        if (_renderer is not null || (Runtime.Rendering.World ?? Runtime).FindObjectOfType<Rendering.Camera>() is null) return;
        MakeRenderer();
    }

    private void MakeRenderer()
    {
        _renderer = new Renderer3D(_sceneTextures!);
        if (!_renderer.ShaderReady) Runtime.Log.Error("The lit shader did not compile; drawing with Raylib's default shader");
    }

    private bool _warmUpPending;
    private bool _warmedUp;
    private RenderTexture2D _warmTarget;
    private static readonly Rendering.Texture2D WarmPicture = new(8, 8, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray(), "warm-up");

    /// <summary>
    /// Once, in the first frame of the first scene with a camera, shown or not yet (the shop's
    /// turning bus): the 3D renderer is made and Mesa's variants for scene views built, so the
    /// frame a view first shows does not pay for them. The scene's own first frame pays instead,
    /// behind the loading picture or as the menu comes. Returns the picture to paste, or null.
    /// </summary>
    private RlTexture? WarmUpOnce()
    {
        if (!_warmUpPending || _warmedUp) return null;
        _warmUpPending = false;
        if (Runtime.FindObjectOfType<Rendering.Camera>(includeInactive: true) is null) return null;
        _warmedUp = true;
        if (_renderer is null) MakeRenderer();
        _warmTarget = Raylib.LoadRenderTexture(16, 16);
        _renderer!.WarmUp(_warmTarget, WarmPicture, Runtime.Rendering);
        return _warmTarget.Texture;
    }

    /// <summary>Nothing of the warm-up stays but Mesa's variants: a scene's pictures are its own.</summary>
    private void EndWarmUp()
    {
        Raylib.UnloadRenderTexture(_warmTarget);
        _warmTarget = default;
        _sceneTextures!.Drop(WarmPicture);
    }

    /// <summary>Pictures drawn and shown (frames whose picture had not changed show none).</summary>
    public int PicturesDrawn { get; private set; }

    /// <summary>Pictures of the 3D scene drawn by the renderer (a scene standing still is drawn once and kept).</summary>
    public int ScenesDrawn { get; private set; }

    /// <summary>
    /// True (the default): a 3D scene that stands still is drawn once and its picture kept; false
    /// draws it every frame, as before, for comparing pictures and processor time.
    /// </summary>
    public bool KeepStillScene { get; set; } = true;

    // What the picture on screen was drawn from, and what this frame's would be.
    private List<long> _shown = [];
    private List<long> _next = [];
    private bool _shownKnown;
    private long _shownAt;
    private long _frameEndedAt;

    // Raylib is not told when the window system loses what is on screen (a window uncovered
    // without a compositor), so an unchanged picture is still drawn again now and then.
    private static readonly TimeSpan RedrawAtLeastEvery = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Whether this frame's picture would be the one on screen. Drawing it again costs a software
    /// renderer far more than a bare window's frame, which an idle menu or a paused level would pay
    /// every frame. Flat pictures that stand still count, over a 3D scene and scene views that
    /// stand still too; a focus ring (it pulses) draws.
    /// </summary>
    private bool SameAsShown(bool capturing, bool sceneStill)
    {
        if (FrameCap <= 0 || !_firstDrawn || !sceneStill || !UiRenderer.Describe(Runtime.UI, _next, scenesStill: true))
        {
            _shownKnown = false;
            return false;
        }
        _next.Add((long)RenderSize.X << 32 | (long)RenderSize.Y);
        _next.Add(Raylib.IsWindowFocused() ? 1 : 0);
        if (!capturing && _shownKnown && Stopwatch.GetElapsedTime(_shownAt) < RedrawAtLeastEvery && _next.SequenceEqual(_shown)) return true;
        (_shown, _next) = (_next, _shown);
        _shownKnown = true;
        return false;
    }

    /// <summary>A frame without a new picture: waits out the frame as the cap would (if paced), then takes the window's events.</summary>
    private void ShowNothingNew(bool paced)
    {
        if (FrameTrace.On) _handOverAt = Stopwatch.GetTimestamp();
        var wait = paced ? 1.0 / FrameCap - Stopwatch.GetElapsedTime(_frameEndedAt).TotalSeconds : 0;
#pragma warning disable RS0030 // The host, not game logic, paces the loop.
        // Whole milliseconds, rounded up: rounded down, the frames would come faster than the cap.
        if (wait > 0) Thread.Sleep((int)Math.Ceiling(wait * 1000));
#pragma warning restore RS0030
        Raylib.PollInputEvents();
        TakeCloseRequest();
        _frameEndedAt = Stopwatch.GetTimestamp();
    }

    private bool Draw(string? capturePath, bool paced = true)
    {
        if (!_open || _ui is null) return false;
        // Asked before any GL call: a destroyed window met first by the GL driver corrupts memory.
        if (XErrorGuard.Gone()) return false;
        UpdateRenderSize();
        Runtime.UI.Layout();
        MakeRendererOnceNeeded();
        // A replay's world is drawn under the game's own UI.
        var world = Runtime.Rendering.World ?? Runtime;
        _renderer?.Collect(world);
        // Uncapped (the window benchmarks), every frame draws everything.
        var sceneStill = _renderer is null;
        var keep = _renderer is not null && FrameCap > 0 && KeepStillScene;
        if (_renderer is not null && keep)
        {
            _scenePicture.Update(_renderer, world.Rendering, Runtime.UI, (int)RenderSize.X, (int)RenderSize.Y,
                Runtime.Application.Display.RenderScale, Runtime.Application.Display.DrawDistance);
            sceneStill = _scenePicture.Still;
        }
        var warm = WarmUpOnce();
        if (SameAsShown(capturePath is not null, sceneStill))
        {
            if (warm is not null) EndWarmUp();
            ShowNothingNew(paced);
            return false;
        }
        if (_renderer is not null)
        {
            _renderer.DrawDistance = Runtime.Application.Display.DrawDistance;
            if (!sceneStill) _sceneViews?.Render(Runtime.UI, _renderer, world.Rendering, Runtime.Time.FrameCount);
        }

        // A scene that stands still is drawn once: its scene views keep their pictures, and the
        // window's 3D pass is copied aside the first time and pasted from then on.
        if (!_firstDrawn) StartupTrace.Mark("draw-begin");
        var cams = _renderer?.Cameras;
        var held = keep && cams is { Count: > 0 } && _scenePicture.Held;
        var background = cams is { Count: > 0 } ? Renderer3D.ToRaylib(cams[0].BackgroundColor) : Color.Black;
        var scale = Runtime.Application.Display.RenderScale;
        var scaled = scale < 1f && cams is { Count: > 0 };
        if (scaled && !held)
        {
            var (w, h) = ScaledSceneTarget.SizeFor((int)RenderSize.X, (int)RenderSize.Y, scale);
            _scaledScene.Render(w, h, background, _drawScene ??= () => _renderer!.Draw((Runtime.Rendering.World ?? Runtime).Rendering));
        }
        else if (!scaled) _scaledScene.Release();
        Raylib.BeginDrawing();
        // Cleared at once: only Mesa's variants stay.
        if (warm is { } pasted) _ui.WarmUp(pasted);
        Raylib.ClearBackground(background);
        if (held)
        {
            Rlgl.LoadIdentity();
            _scenePicture.Draw(RenderSize);
        }
        else
        {
            if (scaled)
            {
                Rlgl.LoadIdentity();
                _scaledScene.Paste((int)RenderSize.X, (int)RenderSize.Y);
            }
            else _renderer?.Draw(world.Rendering);
            if (cams is { Count: > 0 })
            {
                ScenesDrawn++;
                // Rlgl's framebuffer size was seen to stay behind after a resize (Xvfb, no window manager); the render size follows.
                if (keep && _scenePicture.Still) _scenePicture.Capture((int)RenderSize.X, (int)RenderSize.Y);
            }
        }
        // Draw the UI in render pixels: drop the HiDPI scale Raylib applies to 2D drawing.
        Rlgl.LoadIdentity();
        _ui.Draw(Runtime.UI, (int)RenderSize.Y);

        var saved = false;
        if (capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            saved = image.Width > 0 && Raylib.ExportImage(image, capturePath);
            Raylib.UnloadImage(image);
        }
        if (FrameTrace.On) _handOverAt = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        // A window another client destroyed is reported during the swap: from then on no GL call
        // may follow (freeing the warm-up's target or aged textures there corrupted the heap).
        if (!_open) return saved;
        if (warm is not null) EndWarmUp();
        TakeCloseRequest();
        _frameEndedAt = _shownAt = Stopwatch.GetTimestamp();
        PicturesDrawn++;
        // A pasted scene used none of its textures, which must not age out meanwhile.
        if (!held) _sceneTextures!.EndFrame();
        _uiTextures!.EndFrame();
        if (!_firstDrawn)
        {
            _firstDrawn = true;
            StartupTrace.Mark("first-frame");
            // Start-up benchmarks wait for this line.
            Runtime.Log.Info($"{FirstFrameLine} (scene '{Runtime.Scenes.ActiveSceneName}')");
            StartupTrace.Flush();
        }
        return saved;
    }

    private void UpdateRenderSize()
    {
        RenderSize = new Vector2(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        Runtime.UI.ScreenSize = RenderSize;
    }

    private Vector2 PixelScale()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        return w > 0 && h > 0 ? new Vector2(RenderSize.X / w, RenderSize.Y / h) : Vector2.One;
    }

    private void OnSceneLoaded(string name)
    {
        _loadedInFrame = true;
        _warmUpPending = true;
        _sceneTextures?.DropUnusedAfterNextFrame();
        _uiTextures?.DropUnusedAfterNextFrame();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Runtime.Application.WhileBlocked == KeepAnswering) Runtime.Application.WhileBlocked = null;
        if (Runtime.Application.ShowNow == ShowNow) Runtime.Application.ShowNow = null;
        if (_audio is not null)
        {
            // The runtime outlives the device: hand it a silent backend before closing ours.
            Runtime.Audio.UseBackend(new SilentAudioBackend());
            _audio.Dispose();
            _audio = null;
            Raylib.CloseAudioDevice();
        }
        FrameTrace.Flush();
        if (!_open) return;
        if (_rumble is not null)
        {
            Runtime.Input.Rumble = NoRumble.Instance;
            _rumble.Dispose();
        }
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        PointerEvents.Closed();
        _ui?.Dispose();
        _sceneViews?.Dispose();
        _scaledScene.Dispose();
        _scenePicture.Dispose();
        _regular?.Dispose();
        _bold?.Dispose();
        _renderer?.Dispose();
        _sceneTextures?.Dispose();
        _uiTextures?.Dispose();
        Raylib.CloseWindow();
        _open = false;
        XErrorGuard.Closed();
    }
}
