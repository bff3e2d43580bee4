namespace TransitDrive.Engine.Rendering;

/// <summary>Scene-wide look: ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(95, 100, 115);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(180, 200, 220);
    public float FogDensity { get; set; } = 0.004f;

    /// <summary>
    /// Whether a host draws the frames (false headless): what changes only the picture, such as
    /// fading what comes between the camera and the vehicle, is left undone when nothing is drawn.
    /// </summary>
    public bool Drawn { get; set; } = true;

    /// <summary>
    /// Another runtime whose 3D world (cameras, lights, renderers, its look) a window shows in place
    /// of this one's, under this one's UI: a replay simulated beside the game. Null shows this one's.
    /// </summary>
    public Core.GameRuntime? World { get; set; }
}
