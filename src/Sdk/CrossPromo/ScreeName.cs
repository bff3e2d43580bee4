namespace TransitDrive.Sdk.CrossPromo;

/// <summary>The screens for which the cross-promotion icons are placed; the value is the placement's index.</summary>
public enum ScreeName
{
    MainMenu = 0,
    Loading = 1,
    GamePlay = 2,
    ItemSelection = 3,
}
