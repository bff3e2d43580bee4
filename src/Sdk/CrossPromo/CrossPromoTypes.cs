using System.Numerics;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>One promoted game: its store page, its package name and the picture of the form the list serves.</summary>
public sealed class AppDetails
{
    public string url;
    public string packageName;
    public Sprite? icon;

    public AppDetails(string url, Sprite? icon, string packageName)
    {
        this.url = url;
        this.icon = icon;
        this.packageName = packageName;
    }

    public override string ToString() => packageName;
}

/// <summary>The screens for which the cross-promotion icons are placed; the value is the placement's index.</summary>
public enum ScreeName
{
    MainMenu = 0,
    Loading = 1,
    GamePlay = 2,
    ItemSelection = 3,
}

public enum StatusOfCrossButtonShow
{
    NO = 0,
    YES = 1,
}

public enum StatusOfDisplay
{
    OFF = 0,
    ON = 1,
}

/// <summary>Where the icons sit on one screen, how large they are and whether they carry the hide control.</summary>
public sealed class CrossPromoModel
{
    public ScreeName _screenName;
    public StatusOfCrossButtonShow hideButtonShowstatus;
    public Vector3 iconPosition;
    public Vector2 iconSize;

    public CrossPromoModel() { }

    public CrossPromoModel(ScreeName screen, StatusOfCrossButtonShow hide, Vector3 position, Vector2 size)
    {
        _screenName = screen;
        hideButtonShowstatus = hide;
        iconPosition = position;
        iconSize = size;
    }
}
