using System.Numerics;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>Where the icons sit on one screen, how large they are and whether they carry the hide control.</summary>
public sealed class CrossPromoModel
{
    #pragma warning disable IDE1006 // the design's names
    public ScreeName _screenName;
    public StatusOfCrossButtonShow hideButtonShowstatus;
    public Vector3 iconPosition;
    public Vector2 iconSize;
    #pragma warning restore IDE1006

    public CrossPromoModel() { }

    public CrossPromoModel(ScreeName screen, StatusOfCrossButtonShow hide, Vector3 position, Vector2 size)
    {
        _screenName = screen;
        hideButtonShowstatus = hide;
        iconPosition = position;
        iconSize = size;
    }
}
