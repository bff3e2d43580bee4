using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Rendering;

/// <summary>Draws one primitive shape with a material, sized by the object's scale.</summary>
public sealed class MeshRenderer : Behaviour, ILiveListed
{
    public PrimitiveType Primitive { get; set; } = PrimitiveType.Box;

    /// <summary>The shared material; assigning replaces it for this renderer only.</summary>
    public Material Material { get; set; } = new();

    /// <summary>
    /// Scenery that stays where it was built: the renderer may merge it with its neighbours into
    /// one mesh. Builders set it on what never moves; clear it to draw the object on its own (for
    /// example before something starts to move it). Moving, hiding or destroying a merged object
    /// is still drawn correctly, at the cost of rebuilding its merged mesh once.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>The renderer's own bookkeeping for this object (its merged mesh), opaque to the engine.</summary>
    internal object? DrawState { get; set; }

    // Its place in the runtime's list of what to draw, kept as it comes and goes.
    private long _drawOrder;
    long ILiveListed.DrawOrder => _drawOrder;
    Listing ILiveListed.Listing { get; set; }
    internal override void OnAttached() => _drawOrder = Runtime.Local<DrawList>().OrderFor(GameObject);
    internal override void OnLiveChanged(bool live) => Runtime.Local<DrawList>().Renderers.SetLive(this, live);
}
