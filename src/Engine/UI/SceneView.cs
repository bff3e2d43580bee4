using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.UI;

/// <summary>
/// A UI rectangle that shows what a camera sees, drawn in the UI's order so panels beneath it
/// never cover it. Give it an <see cref="Camera.Offscreen"/> camera, or that camera also draws
/// over the whole screen.
/// </summary>
public sealed class SceneView : Graphic
{
    public SceneView() => RaycastTarget = false;

    public Camera? Camera { get; set; }

    /// <summary>Rounded corners in reference pixels.</summary>
    public float CornerRadius { get; set; }
}
