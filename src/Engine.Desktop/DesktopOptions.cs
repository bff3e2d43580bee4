namespace TransitDrive.Engine.Desktop;

public sealed class DesktopOptions
{
    public string Title { get; init; } = "Transit Drive";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool VSync { get; init; } = true;
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Raylib offers 4× multisampling or none: any value of 2 or more asks for 4×. None unless
    /// asked: a software renderer pays for it at window creation and on every frame.
    /// </summary>
    public int MsaaSamples { get; init; }

    /// <summary>
    /// Frames a second the window is held to, vsync or not: unset, the display's refresh rate
    /// (60 where it reports none); 0 for no cap.
    /// </summary>
    public int? TargetFps { get; init; }

    /// <summary>Texts at least this large (reference pixels) are drawn bold.</summary>
    public float BoldFontFromSize { get; init; } = 40f;

    public string RegularFontPath { get; init; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public string BoldFontPath { get; init; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Opens the sound card when there is one; off gives the silent backend.</summary>
    public bool Audio { get; init; } = true;
}
