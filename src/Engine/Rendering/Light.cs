using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Rendering;

public sealed class Light : Behaviour, ILiveListed
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    // Its place in the runtime's list of what to draw, kept as it comes and goes.
    private long _drawOrder;
    long ILiveListed.DrawOrder => _drawOrder;
    Listing ILiveListed.Listing { get; set; }
    internal override void OnAttached() => _drawOrder = Runtime.Local<DrawList>().OrderFor(GameObject);
    internal override void OnLiveChanged(bool live) => Runtime.Local<DrawList>().Lights.SetLive(this, live);
}
