using System.Numerics;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.UI;

/// <summary>
/// A UI rectangle that shows what a camera sees, drawn in the UI's order so panels beneath it
/// never cover it. Give it an <see cref="Camera.Offscreen"/> camera, or that camera also draws
/// over the whole screen. A small or slow picture (a mirror) may render at a size of its own and
/// only every few frames, the last picture standing in between.
/// </summary>
public sealed class SceneView : Graphic
{
    private int _interval = 1;

    public SceneView() => RaycastTarget = false;

    public Camera? Camera { get; set; }

    /// <summary>Rounded corners in reference pixels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The picture's size in pixels, stretched over the rectangle; the rectangle's own when zero.</summary>
    public Vector2 RenderSize { get; set; }

    /// <summary>Renders once every this many frames (1: every frame).</summary>
    public int RenderInterval
    {
        get => _interval;
        set => _interval = Math.Max(1, value);
    }

    /// <summary>Which frame of each interval it renders on, so several slow views share out the frames.</summary>
    public int RenderPhase { get; set; }

    /// <summary>Shown left for right, as a mirror shows.</summary>
    public bool FlipHorizontal { get; set; }

    /// <summary>How many times the host has rendered the picture.</summary>
    public long Renders { get; private set; }

    /// <summary>Whether a picture is due on frame <paramref name="frame"/>, given whether one is already there.</summary>
    public bool DueAt(long frame, bool hasPicture) =>
        !hasPicture || _interval == 1 || ((frame + RenderPhase) % _interval + _interval) % _interval == 0;

    /// <summary>Called by the host each time it renders the picture.</summary>
    public void NoteRendered() => Renders++;
}
