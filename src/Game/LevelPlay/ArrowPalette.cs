using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.LevelPlay;

/// <summary>Keeps the guidance arrow in the palette's colours, so a change made while paused shows on resuming.</summary>
public sealed class ArrowPalette : Behaviour
{
    public Material? Body, Top, Rim;

    protected override void LateUpdate()
    {
        var p = GamePalette.For(Runtime);
        if (Body is not null && Body.Color != p.ArrowBody) Body.Color = p.ArrowBody;
        if (Top is not null && Top.Color != p.ArrowTop) Top.Color = p.ArrowTop;
        if (Rim is not null && Rim.Color != p.ArrowRim) Rim.Color = p.ArrowRim;
    }
}
