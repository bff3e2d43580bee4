namespace TransitDrive.Engine.Platform;

/// <summary>
/// What the game asks of the window and the renderer beyond full screen: the window's size, the
/// frame cap, vsync, the share of the window the 3D scene is drawn at, and how far it is drawn.
/// A desktop host follows them every frame; a headless one has nothing to follow. The defaults
/// are the window as it was always made.
/// </summary>
public sealed class DisplayChoices
{
    private float _renderScale = 1f;
    private float _drawDistance = float.PositiveInfinity;

    /// <summary>The window's size in screen pixels, or null to leave it as it is (outside full screen).</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Frames a second to hold the window to; null: the display's refresh rate; 0: no cap.</summary>
    public int? FrameCap { get; set; }

    /// <summary>Whether the window waits for the display's refresh; null: as the window was made.</summary>
    public bool? VSync { get; set; }

    /// <summary>The 3D scene's picture as a share of the window's (0.25 to 1), scaled up to fill it.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>Metres beyond which nothing of the 3D scene is drawn; infinite: as far as each camera sees.</summary>
    public float DrawDistance
    {
        get => _drawDistance;
        set => _drawDistance = float.IsNaN(value) || value <= 1f ? float.PositiveInfinity : value;
    }
}
