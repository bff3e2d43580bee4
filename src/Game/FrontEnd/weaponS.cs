namespace TransitDrive.Game.FrontEnd;

/// <summary>An item's two stats; 5 fills a bar.</summary>
public readonly record struct weaponS(int damage, int staminaCost);
