using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Rendering;

public sealed class Camera : Behaviour, ILiveListed
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(135, 190, 235);

    /// <summary>Cameras draw from low depth to high; the lowest clears the screen.</summary>
    public float Depth { get; set; }

    /// <summary>Drawn only into the <see cref="UI.SceneView"/> rectangles that show it, not over the screen.</summary>
    public bool Offscreen { get; set; }

    /// <summary>The enabled camera with the highest depth, if any.</summary>
    public static Camera? Main(GameRuntime runtime)
    {
        Camera? best = null;
        foreach (var cam in runtime.FindObjectsOfType<Camera>())
            if (!cam.Offscreen && (best is null || cam.Depth >= best.Depth)) best = cam;
        return best;
    }

    // Its place in the runtime's list of what to draw, kept as it comes and goes.
    private long _drawOrder;
    long ILiveListed.DrawOrder => _drawOrder;
    Listing ILiveListed.Listing { get; set; }
    internal override void OnAttached() => _drawOrder = Runtime.Local<DrawList>().OrderFor(GameObject);
    internal override void OnLiveChanged(bool live) => Runtime.Local<DrawList>().Cameras.SetLive(this, live);
}
