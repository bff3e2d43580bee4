namespace TransitDrive.Game.FrontEnd;

/// <summary>An item's two stats; 5 fills a bar.</summary>
#pragma warning disable IDE1006 // the design's names
public readonly record struct weaponS(int damage, int staminaCost);
#pragma warning restore IDE1006
